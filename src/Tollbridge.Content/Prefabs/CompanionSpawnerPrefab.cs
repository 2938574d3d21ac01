using System;
using System.Numerics;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// A companion hire point: a pay zone whose purchase starts the spawner and raises the squad's capacity,
/// the spawner with its pivot and a puff of dust at every spawn, and the factory that pools the companions.
/// </summary>
public static class CompanionSpawnerPrefab
{
    public const string ObjectName = "CompanionHirePoint";
    public const string PayZoneName = "HirePayZone";

    public static readonly Vector3 PayZoneSize = new(2.4f, 1f, 2.4f);

    /// <summary>Where the zone stands from the pivot of the places, in the hire point's space.</summary>
    public static readonly Vector3 PayZoneOffset = new(0f, 0f, -3.4f);

    public static SceneObject Build(
        CompanionData data,
        PlayerData playerData,
        EventChannels channels,
        CharacterAssets assets,
        int price,
        int companionBoost = CompanionSpawnerPurchaseController.DefaultCompanionBoost,
        int placeCount = 3,
        float spawnShiftAngle = 50f,
        bool spawnAtStart = false,
        float timeBetweenSpawns = CompanionTuning.TimeBetweenSpawns,
        WeaponFactory? weaponFactory = null,
        int? poolSize = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var root = new SceneObject(ObjectName);

        var factoryObject = PrefabParts.Child(root, "CompanionFactory", Vector3.Zero);
        var template = SceneObject.FromRecipe(() => CompanionPrefab.Build(data, playerData, channels, assets)).GetComponent<Companion>();
        var factory = factoryObject.AddComponent(new CompanionFactory { NpcTemplate = template, StartSize = poolSize ?? placeCount + 2 });

        var origin = PrefabParts.Child(root, "SpawnOrigin", Vector3.Zero);
        var dust = PrefabParts.Child(root, "SpawnDust", Vector3.Zero).AddComponent(new ParticleEffect
        {
            PlayOnAwake = false,
            Color = new ColorRgba(0.9f, 0.82f, 0.62f, 0.9f),
            BurstCount = 14,
            Size = 0.28f,
            Speed = 2.2f,
            Gravity = 1f,
            Duration = 0.6f,
        });
        var spawner = root.AddComponent(new CompanionSpawner
        {
            NpcFactory = factory,
            CompanionData = data,
            SpawnCount = placeCount,
            SpawnOrigin = origin.Transform,
            SpawnShiftAngle = spawnShiftAngle,
            TimeBetweenSpawns = timeBetweenSpawns,
            Particles = dust,
            SpawnAtStart = spawnAtStart,
            WeaponFactory = weaponFactory,
        });

        // The places stand on the pad's ring; the pay zone in front of them, where the player walks up.
        var pad = new Material("HirePad", new ColorRgba(0.86f, 0.8f, 0.66f));
        PrefabParts.Mesh(root, "Pad", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(5.4f, 0.04f, 5.4f), pad, shadows: false);

        var zone = PrefabParts.Child(root, PayZoneName, PayZoneOffset);
        zone.Layer = PrefabLayers.PayZone;
        zone.AddComponent(new BoxCollider { Size = PayZoneSize, Center = new Vector3(0f, 0.5f, 0f), IsTrigger = true });
        var hire = zone.AddComponent(new CompanionSpawnerPurchaseController
        {
            FullPrice = price,
            PlayerData = playerData,
            NpcSpawner = spawner,
            CompanionBoost = companionBoost,
        });
        var zoneLook = new Material("HireZone", new ColorRgba(0.3f, 0.66f, 0.95f, 0.85f));
        PrefabParts.Mesh(zone, "Plate", PrimitiveShape.Box, new Vector3(0f, 0.03f, 0f), new Vector3(PayZoneSize.X, 0.06f, PayZoneSize.Z), zoneLook, shadows: false);
        PayZonePrefab.AddLabel(zone, hire, "HIRE", PayZoneSize.X);
        return root;
    }
}
