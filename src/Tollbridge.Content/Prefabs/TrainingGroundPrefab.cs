/*
 * Builds a yard that produces practice targets from a template. Build turns the BuildDummy recipe
 * into that template, gives it to a factory on a child object, then adds a PlayerDetector and a
 * TrainingGround to the root. The TrainingGround receives the factory, the spawn origin, a fresh
 * health record and the count, angle and delay to spawn by; Build itself places no dummy. The root
 * is returned for the caller to place and spawn.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// A practice yard: straw dummies on posts round a sand ring, the factory that pools them, and the
/// player detector that tells the squad when to fight them.
/// </summary>
public static class TrainingGroundPrefab
{
    public const string ObjectName = "TrainingGround";
    public const float DummyHealth = 12f;
    public const float DetectionRange = 7f;
    public const float AggroRange = 13f;

    /// <summary>
    /// These materials are static, so the same objects are handed to the meshes of each dummy and
    /// yard; don't edit one to restyle a single dummy.
    /// </summary>
    private static readonly Material Straw = new("Straw", new ColorRgba(0.9f, 0.74f, 0.36f));
    private static readonly Material Post = new("DummyPost", new ColorRgba(0.5f, 0.33f, 0.2f));
    private static readonly Material Target = new("DummyTarget", new ColorRgba(0.86f, 0.22f, 0.2f));
    private static readonly Material Ring = new("TrainingRing", new ColorRgba(0.93f, 0.83f, 0.6f));

    public static SceneObject BuildDummy()
    {
        var root = new SceneObject("TrainingDummy") { Layer = PrefabLayers.Enemy };
        // Centred at half its height, so the capsule runs from 0 to 1.7 and the root's origin lies
        // at the dummy's feet.
        root.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.7f, Center = new Vector3(0f, 0.85f, 0f) });
        var obstacle = root.AddComponent(new NavObstacle { Shape = NavShape.Circle, Radius = 0.35f });
        root.AddComponent(new TrainingDummy { Obstacle = obstacle });
        PrefabParts.Mesh(root, "Post", PrimitiveShape.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.14f, 0.9f, 0.14f), Post);
        PrefabParts.Mesh(root, "Body", PrimitiveShape.Capsule, new Vector3(0f, 1.1f, 0f), new Vector3(0.62f, 0.95f, 0.5f), Straw);
        PrefabParts.Mesh(root, "Head", PrimitiveShape.Sphere, new Vector3(0f, 1.72f, 0f), new Vector3(0.42f, 0.42f, 0.42f), Straw);
        PrefabParts.Mesh(root, "Arms", PrimitiveShape.Box, new Vector3(0f, 1.3f, 0f), new Vector3(1.2f, 0.12f, 0.12f), Post);
        // The body is 0.5 deep, so its front lies at 0.25; the disc is 0.03 thick and centred at
        // 0.26, so it spans 0.245 to 0.275 and stands just proud of the straw. The quarter turn
        // about X tips the flat cylinder up to face along Z.
        PrefabParts.Mesh(root, "Target", PrimitiveShape.Cylinder, new Vector3(0f, 1.15f, 0.26f), new Vector3(0.34f, 0.03f, 0.34f), Target, shadows: false)
            .Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        return root;
    }

    public static SceneObject Build(int dummyCount = 3, float timeBetweenSpawns = 3f)
    {
        var root = new SceneObject(ObjectName);
        var template = SceneObject.FromRecipe(BuildDummy).GetComponent<TrainingDummy>();
        // StartSize is two above the dummies asked for, so the default 3 gives 5.
        var factory = PrefabParts.Child(root, "DummyFactory", Vector3.Zero)
            .AddComponent(new TrainingDummyFactory { NpcTemplate = template, StartSize = dummyCount + 2 });
        var origin = PrefabParts.Child(root, "SpawnOrigin", Vector3.Zero);
        root.AddComponent(new PlayerDetector { StartRange = DetectionRange, AggroDetectionRange = AggroRange });
        // The shift angle divides the full circle by the count: 3 dummies give 120 degrees, 4 give
        // 90.
        root.AddComponent(new TrainingGround
        {
            NpcFactory = factory,
            DummyData = new EntityData { Name = "TrainingDummyData", BaseHealth = DummyHealth },
            SpawnCount = dummyCount,
            SpawnOrigin = origin.Transform,
            SpawnShiftAngle = 360f / dummyCount,
            TimeBetweenSpawns = timeBetweenSpawns,
        });
        // Raised by half its 0.03 thickness, so the disc's underside rests at the root's ground
        // level.
        PrefabParts.Mesh(root, "Ring", PrimitiveShape.Cylinder, new Vector3(0f, 0.015f, 0f), new Vector3(6.2f, 0.03f, 6.2f), Ring, shadows: false);
        return root;
    }
}
