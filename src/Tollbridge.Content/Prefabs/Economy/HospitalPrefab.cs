using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>
/// A white clinic with a teal roof and a red cross, standing on its foundation only once bought. Then
/// its green heal zone appears beside it, where each unit paid heals a step. Its pay zone lies in front (+Z).
/// </summary>
public static class HospitalPrefab
{
    public const float ZoneDistance = 3.2f;
    public static readonly Vector3 HealZoneOffset = new(3.6f, 0f, 1.2f);

    public static SceneObject Build(EconomyAssets assets, PlayerData? playerData, int price, float healAmount, bool hideBuilding = true)
    {
        System.ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject("Hospital");
        PrefabParts.Mesh(root, "Foundation", PrimitiveShape.Box, new Vector3(0f, 0.06f, 0f), new Vector3(4.2f, 0.12f, 3.6f), assets.Stone, shadows: false);
        var building = EconomyParts.House(root, "Clinic", new Vector3(0f, 0.1f, 0f), new Vector3(3.6f, 2.4f, 3f), assets.WallWhite, assets.RoofTeal, assets);
        PrefabParts.Mesh(building, "CrossBar", PrimitiveShape.Box, new Vector3(0f, 2.0f, 1.53f), new Vector3(0.9f, 0.28f, 0.06f), assets.Cross, shadows: false);
        PrefabParts.Mesh(building, "CrossBar", PrimitiveShape.Box, new Vector3(0f, 2.0f, 1.53f), new Vector3(0.28f, 0.9f, 0.06f), assets.Cross, shadows: false);

        var heal = PayZonePrefab.Build(new HealthPurchaseController { PlayerData = playerData, HealAmount = healAmount }, "HEAL", assets, heal: true, fixedText: "$1 / STEP");
        heal.Transform.SetParent(root.Transform, false);
        heal.Transform.LocalPosition = HealZoneOffset;

        var zone = PayZonePrefab.Build(new HospitalPurchaseController { FullPrice = price, PlayerData = playerData }, "HOSPITAL", assets);
        zone.Transform.SetParent(root.Transform, false);
        zone.Transform.LocalPosition = new Vector3(0f, 0f, ZoneDistance);

        root.AddComponent(new Hospital
        {
            PurchaseController = zone.GetComponent<AbstractPurchaseController>(),
            Building = building,
            HideBuilding = hideBuilding,
            HealZone = heal,
        });
        return root;
    }
}
