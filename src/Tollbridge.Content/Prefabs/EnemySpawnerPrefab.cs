using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// A raiders' camp: the enemy spawner with its player detector on the same object, the factory that
/// pools its raiders, the capture zone that captures it when the last raider falls, a red war banner
/// on a scorched ring, and a golden burst that goes off on capture.
/// </summary>
public static class EnemySpawnerPrefab
{
    public const string ObjectName = "EnemySpawner";
    public const string CaptureZoneName = "CaptureZone";

    private static readonly Material Scorch = new("CampGround", new ColorRgba(0.46f, 0.36f, 0.3f));
    private static readonly Material Pole = new("BannerPole", new ColorRgba(0.32f, 0.22f, 0.16f));
    private static readonly Material Banner = new("Banner", new ColorRgba(0.72f, 0.08f, 0.12f));
    private static readonly Material Skull = new("BannerSkull", new ColorRgba(0.95f, 0.92f, 0.84f));

    public static SceneObject Build(
        EntityData enemyData,
        PlayerData playerData,
        EventChannels channels,
        CharacterAssets assets,
        int enemyCount = 3,
        float timeBetweenSpawns = EnemyTuning.TimeBetweenSpawns,
        WeaponFactory? weaponFactory = null,
        float detectionRange = EnemyTuning.DetectionRange,
        float aggroRange = EnemyTuning.AggroDetectionRange,
        float exitAggroTime = EnemySpawner.DefaultExitAggroTime,
        float? spawnShiftAngle = null,
        int? poolSize = null)
    {
        ArgumentNullException.ThrowIfNull(enemyData);
        ArgumentNullException.ThrowIfNull(channels);
        var root = new SceneObject(ObjectName);
        var template = SceneObject.FromRecipe(() => EnemyPrefab.Build(enemyData, playerData, assets)).GetComponent<Enemy>();
        var factory = PrefabParts.Child(root, "EnemyFactory", Vector3.Zero)
            .AddComponent(new EnemyFactory { NpcTemplate = template, StartSize = poolSize ?? enemyCount + 1 });
        var origin = PrefabParts.Child(root, "SpawnOrigin", Vector3.Zero);
        var dust = PrefabParts.Child(root, "SpawnSmoke", Vector3.Zero).AddComponent(new ParticleEffect
        {
            PlayOnAwake = false,
            Color = new ColorRgba(0.3f, 0.26f, 0.26f, 0.85f),
            BurstCount = 14,
            Size = 0.3f,
            Speed = 2f,
            Gravity = -0.5f,
            Duration = 0.7f,
        });

        // The player's recipe puts it on its own layer: the camp never has to ask its raiders whether they are the player.
        root.AddComponent(new PlayerDetector
        {
            StartRange = detectionRange,
            AggroDetectionRange = MathF.Max(detectionRange, aggroRange),
            SearchMask = LayerMask.FromLayer(PrefabLayers.Player),
        });
        var spawner = root.AddComponent(new EnemySpawner
        {
            NpcFactory = factory,
            EnemyData = enemyData,
            PlayerData = playerData,
            PositionEventMediator = channels.SpawnerCapturedAt,
            SpawnCount = enemyCount,
            SpawnOrigin = origin.Transform,
            // Round the banner by default, so the raiders stand guard on every side.
            SpawnShiftAngle = spawnShiftAngle ?? (360f / Math.Max(1, enemyCount)),
            TimeBetweenSpawns = timeBetweenSpawns,
            WeaponFactory = weaponFactory,
            ExitAggroTime = exitAggroTime,
            Particles = dust,
        });

        var captureZone = PrefabParts.Child(root, CaptureZoneName, Vector3.Zero).AddComponent(new SpawnPointCaptureController { EnemySpawner = spawner });
        // The red ring marks the camp's ground and fills as its raiders fall.
        WorldLabelPrefabs.ZoneCircle(spawner, captureZone, 2.8f).Transform.SetParent(root.Transform, false);
        var burst = PrefabParts.Child(root, "CaptureBurst", new Vector3(0f, 2.6f, 0f)).AddComponent(new ParticleEffect
        {
            PlayOnAwake = false,
            Color = new ColorRgba(1f, 0.84f, 0.3f),
            BurstCount = 40,
            Size = 0.22f,
            Speed = 5f,
            Gravity = 5f,
            Duration = 1.4f,
        });
        root.AddComponent(new EnemySpawnerParticleController { EnemySpawner = spawner, ParticleTemplate = burst });

        PrefabParts.Mesh(root, "Ground", PrimitiveShape.Cylinder, new Vector3(0f, 0.015f, 0f), new Vector3(5.6f, 0.03f, 5.6f), Scorch, shadows: false);
        PrefabParts.Mesh(root, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 1.4f, 0f), new Vector3(0.14f, 2.8f, 0.14f), Pole);
        PrefabParts.Mesh(root, "Banner", PrimitiveShape.Box, new Vector3(0.5f, 2.25f, 0f), new Vector3(0.9f, 0.95f, 0.05f), Banner);
        PrefabParts.Mesh(root, "Skull", PrimitiveShape.Sphere, new Vector3(0.5f, 2.3f, 0.04f), new Vector3(0.3f, 0.3f, 0.04f), Skull, shadows: false);
        return root;
    }
}
