/*
 * Builds three siblings under one root, the planks, a splinter burst and a pay zone, and hands
 * them to a Barricade component that reacts to the purchase. The navigation obstacle sits on the
 * planks object, so the blocked ground goes away together with the visible barrier. The burst is
 * kept outside that object so it can still play once the planks are gone.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>Crossed planks nailed between two logs, with a red warning board; paid, it bursts into splinters and is gone. Its pay zone lies in front (+Z).</summary>
public static class BarricadePrefab
{
    public const float Width = 3.2f;
    public const float ZoneDistance = 2.4f;

    public static SceneObject Build(EconomyAssets assets, PlayerData? playerData, int price, AbstractPurchaseController? controller = null)
    {
        System.ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject("Barricade");
        var building = PrefabParts.Child(root, "Planks", Vector3.Zero);
        // Side takes the values -1 and 1, which puts the logs at X -1.6 and 1.6.
        for (var side = -1; side <= 1; side += 2)
        {
            PrefabParts.Mesh(building, "Log", PrimitiveShape.Cylinder, new Vector3(side * Width * 0.5f, 0.8f, 0f), new Vector3(0.32f, 1.6f, 0.32f), assets.WoodDark);
        }

        for (var i = 0; i < 2; i++)
        {
            // The two planks lie at Z 0.1 and -0.1, each 0.1 thick, so they cross without cutting
            // into each other. The tilts of 22 and -22 degrees make the X.
            var plank = PrefabParts.Mesh(building, "Cross", PrimitiveShape.Box, new Vector3(0f, 0.8f, 0.1f - (i * 0.2f)), new Vector3(Width * 1.05f, 0.28f, 0.1f), assets.Wood);
            plank.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, i == 0 ? 22f : -22f);
        }

        PrefabParts.Mesh(building, "Rail", PrimitiveShape.Box, new Vector3(0f, 1.35f, 0f), new Vector3(Width, 0.22f, 0.12f), assets.Plank);
        PrefabParts.Mesh(building, "Rail", PrimitiveShape.Box, new Vector3(0f, 0.3f, 0f), new Vector3(Width, 0.22f, 0.12f), assets.Plank);
        PrefabParts.Mesh(building, "Board", PrimitiveShape.Box, new Vector3(0f, 0.85f, 0.2f), new Vector3(0.9f, 0.5f, 0.05f), assets.Warning, shadows: false);
        // At 3.5 wide the obstacle covers the logs nearly to their outer faces, which are 3.52
        // apart.
        building.AddComponent(new NavObstacle { Shape = NavShape.Box, Size = new Vector3(Width + 0.3f, 0f, 0.5f) });

        var splinters = PrefabParts.Child(root, "Splinters", new Vector3(0f, 0.8f, 0f));
        var burst = splinters.AddComponent(new Tollbridge.Engine.Rendering.ParticleEffect
        {
            PlayOnAwake = false,
            Color = assets.Wood.Color,
            BurstCount = 26,
            Size = 0.28f,
            Speed = 5f,
            Gravity = 9f,
            Duration = 1.2f,
        });

        // A controller passed in replaces the default one, and price and playerData are then not
        // used here.
        var zone = PayZonePrefab.Build(controller ?? new DefaultPurchaseController { FullPrice = price, PlayerData = playerData }, "BARRICADE", assets);
        zone.Transform.SetParent(root.Transform, false);
        // Set after parenting, so the distance is measured from the barricade's root.
        zone.Transform.LocalPosition = new Vector3(0f, 0f, ZoneDistance);

        root.AddComponent(new Barricade
        {
            PurchaseController = zone.GetComponent<AbstractPurchaseController>(),
            Building = building,
            BreakEffect = burst,
        });
        return root;
    }
}
