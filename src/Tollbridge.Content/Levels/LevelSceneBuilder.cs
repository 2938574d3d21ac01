using System;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;

namespace Tollbridge.Content.Levels;

/// <summary>
/// Builds a level's scene from its definition: ground first (islands and bridges as walkable surfaces,
/// baked into the navigation grid), then scenery, the player with its joystick, and the camera. Each kind
/// of piece has one build step below; a kind whose recipe is not in this build is refused by
/// <see cref="CheckBuildable"/> before anything is built, naming the piece, so nothing silently vanishes.
/// </summary>
public static class LevelSceneBuilder
{
    private const float PieceHeight = 0f;

    public static Action<Scene> For(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return scene => Build(scene, level);
    }

    /// <summary>
    /// Throws a <see cref="LevelFileException"/> for the first piece of <paramref name="level"/> that this
    /// build cannot make yet. When a recipe lands, its line here goes and its build step below is filled.
    /// </summary>
    public static void CheckBuildable(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        foreach (var bridge in level.Bridges)
        {
            NotYet(level, bridge.Zone is not null, bridge.Path + ".zone", "a bridge opened by a pay zone");
        }

        NotYet(level, level.PayZones.Count > 0, level.PayZones.Count > 0 ? level.PayZones[0].Path : "$", "pay zones");
        NotYet(level, level.Stores.Count > 0, level.Stores.Count > 0 ? level.Stores[0].Path : "$", "stores");
        NotYet(level, level.Hospitals.Count > 0, level.Hospitals.Count > 0 ? level.Hospitals[0].Path : "$", "hospitals");
        NotYet(level, level.Gates.Count > 0, level.Gates.Count > 0 ? level.Gates[0].Path : "$", "gates");
        NotYet(level, level.Barricades.Count > 0, level.Barricades.Count > 0 ? level.Barricades[0].Path : "$", "barricades");
        NotYet(level, level.Vaults.Count > 0, level.Vaults.Count > 0 ? level.Vaults[0].Path : "$", "vaults");
        NotYet(level, level.WeaponFactories.Count > 0, level.WeaponFactories.Count > 0 ? level.WeaponFactories[0].Path : "$", "weapon factories");
        NotYet(level, level.CompanionSpawners.Count > 0, level.CompanionSpawners.Count > 0 ? level.CompanionSpawners[0].Path : "$", "companion spawners");
        NotYet(level, level.EnemySpawners.Count > 0, level.EnemySpawners.Count > 0 ? level.EnemySpawners[0].Path : "$", "enemy spawners");
        NotYet(level, level.SpawnerGroups.Count > 0, level.SpawnerGroups.Count > 0 ? level.SpawnerGroups[0].Path : "$", "spawner groups");
        foreach (var piece in level.Scenery)
        {
            NotYet(level, piece.SeeThrough, piece.Path + ".seeThrough", "see-through scenery");
        }

        NotYet(level, level.Player.Paying != PayingComponentKind.None, level.Player.Path + ".paying", "the player's paying component");
        NotYet(level, level.Tutorial is not null, "$.tutorial", "the tutorial arrow");
        NotYet(level, level.Goals is not null, "$.goals", "the goals and the HUD");
    }

    /// <summary>Builds <paramref name="level"/> into <paramref name="scene"/>; refuses an unbuildable level before making anything.</summary>
    public static void Build(Scene scene, LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(level);
        CheckBuildable(level);
        var world = scene.World;
        var looks = new LevelLooks();
        foreach (var island in level.Islands)
        {
            BuildIsland(world, looks, island);
        }

        foreach (var bridge in level.Bridges)
        {
            BuildBridge(world, looks, bridge);
        }

        foreach (var piece in level.Scenery)
        {
            BuildScenery(world, looks, piece);
        }

        var channels = RunAssets.Channels(world);
        var playerData = CreatePlayerData(level.Tuning);
        world.Spawn(JoystickPrefab.Build(channels));
        var start = Ground(level.Player.At);
        var player = PlayerPrefab.Spawn(world, start, level.Player.Yaw, playerData, channels, new CharacterAssets());
        BuildCamera(world, level.Tuning, player.Transform, start);
    }

    /// <summary>The level's player record, at its base values until a save handler restores the saved ones.</summary>
    private static PlayerData CreatePlayerData(GameTuning tuning)
    {
        var data = new PlayerData
        {
            Name = "PlayerData",
            BaseHealth = tuning.PlayerBaseHealth,
            DamageMultiplier = tuning.PlayerDamageMultiplier,
            BaseCompanionCount = tuning.BaseCompanionCount,
            BaseMaxMoneyCount = tuning.BaseMaxMoneyCount,
            MaxResourceCount = tuning.MaxResourceCount,
        };
        data.Init(0, tuning.BaseMaxMoneyCount, 0, 0, tuning.BaseCompanionCount, tuning.PlayerBaseHealth);
        return data;
    }

    private static void BuildIsland(World world, LevelLooks looks, IslandDefinition island)
    {
        var root = world.CreateObject("Island " + island.Id);
        root.Transform.Position = Ground(island.Center);
        var ground = root.AddComponent<NavSurface>();
        ground.Area = NavArea.Island;

        // The walkable part stops short of the grass edge, so nobody walks on the beach into the sea.
        const float rim = 0.8f;
        if (island.Shape == GroundShape.Circle)
        {
            ground.Shape = NavShape.Circle;
            ground.Radius = island.Radius - rim;
            var d = island.Radius * 2f;
            PrefabParts.Mesh(root, "Grass", PrimitiveShape.Cylinder, new Vector3(0f, -0.5f, 0f), new Vector3(d, 1f, d), looks.Grass, shadows: false);
            PrefabParts.Mesh(root, "Beach", PrimitiveShape.Cylinder, new Vector3(0f, -0.62f, 0f), new Vector3(d + 2.4f, 1f, d + 2.4f), looks.Sand, shadows: false);
            PrefabParts.Mesh(root, "Shore", PrimitiveShape.Cylinder, new Vector3(0f, -1.1f, 0f), new Vector3(d + 4.5f, 1f, d + 4.5f), looks.Shallows, shadows: false);
        }
        else
        {
            ground.Shape = NavShape.Box;
            ground.Size = new Vector3(island.Size.X - (2f * rim), 0f, island.Size.Y - (2f * rim));
            PrefabParts.Mesh(root, "Grass", PrimitiveShape.Box, new Vector3(0f, -0.5f, 0f), new Vector3(island.Size.X, 1f, island.Size.Y), looks.Grass, shadows: false);
            PrefabParts.Mesh(root, "Beach", PrimitiveShape.Box, new Vector3(0f, -0.62f, 0f), new Vector3(island.Size.X + 2.4f, 1f, island.Size.Y + 2.4f), looks.Sand, shadows: false);
            PrefabParts.Mesh(root, "Shore", PrimitiveShape.Box, new Vector3(0f, -1.1f, 0f), new Vector3(island.Size.X + 4.5f, 1f, island.Size.Y + 4.5f), looks.Shallows, shadows: false);
        }
    }

    /// <summary>An open plank bridge from rim to rim, its deck a little above the grass so the two never flicker.</summary>
    private static void BuildBridge(World world, LevelLooks looks, BridgeDefinition bridge)
    {
        var start = Ground(bridge.Start);
        var along = Ground(bridge.End) - start;
        var length = along.Length();
        var root = world.CreateObject("Bridge " + bridge.Id);
        root.Transform.Position = start;
        root.Transform.Rotation = MathUtil.LookRotation(along / length);

        var width = bridge.Width;
        var deck = root.AddComponent<NavSurface>();
        deck.Shape = NavShape.Box;
        deck.Area = NavArea.Bridge;
        deck.Center = new Vector3(0f, 0f, length * 0.5f);
        deck.Size = new Vector3(MathF.Max(1f, width - 1f), 0f, length);
        PrefabParts.Mesh(root, "Beam", PrimitiveShape.Box, new Vector3((-width * 0.5f) + 0.15f, -0.1f, length * 0.5f), new Vector3(0.3f, 0.3f, length), looks.Post, shadows: false);
        PrefabParts.Mesh(root, "Beam", PrimitiveShape.Box, new Vector3((width * 0.5f) - 0.15f, -0.1f, length * 0.5f), new Vector3(0.3f, 0.3f, length), looks.Post, shadows: false);
        var planks = Math.Max(1, (int)(length / 0.75f));
        for (var i = 0; i < planks; i++)
        {
            var z = (i + 0.5f) * length / planks;
            PrefabParts.Mesh(root, "Plank", PrimitiveShape.Box, new Vector3(0f, 0.06f, z), new Vector3(width, 0.12f, 0.62f), i % 3 == 0 ? looks.PlankDark : looks.Plank, shadows: false);
        }

        var posts = Math.Max(2, (int)(length / 3f));
        for (var i = 0; i <= posts; i++)
        {
            var z = i * length / posts;
            for (var side = -1; side <= 1; side += 2)
            {
                PrefabParts.Mesh(root, "Post", PrimitiveShape.Cylinder, new Vector3(side * width * 0.5f, 0.55f, z), new Vector3(0.22f, 1.1f, 0.22f), looks.Post, shadows: false);
            }
        }
    }

    private static void BuildScenery(World world, LevelLooks looks, SceneryDefinition piece)
    {
        var root = world.CreateObject(piece.Kind.ToString());
        root.Transform.Position = Ground(piece.At);
        root.Transform.Rotation = MathUtil.FromEuler(0f, piece.Yaw, 0f);
        var s = piece.Scale;
        var obstacle = root.AddComponent<NavObstacle>();
        switch (piece.Kind)
        {
            case SceneryKind.Tree:
                PrefabParts.Mesh(root, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.7f * s, 0f), new Vector3(0.4f * s, 1.4f * s, 0.4f * s), looks.Trunk);
                PrefabParts.Mesh(root, "Leaves", PrimitiveShape.Sphere, new Vector3(0f, 2f * s, 0f), new Vector3(1.9f * s, 1.7f * s, 1.9f * s), looks.Leaves, shadows: false);
                obstacle.Shape = NavShape.Circle;
                obstacle.Radius = 0.3f * s;
                break;
            case SceneryKind.Rock:
                PrefabParts.Mesh(root, "Rock", PrimitiveShape.Sphere, new Vector3(0f, 0.3f * s, 0f), new Vector3(1.4f * s, 0.9f * s, 1.1f * s), looks.Rock);
                obstacle.Shape = NavShape.Circle;
                obstacle.Radius = 0.6f * s;
                break;
            default:
                var size = new Vector3(3f * s, 2.4f * s, 3f * s);
                PrefabParts.Mesh(root, "Walls", PrimitiveShape.Box, new Vector3(0f, size.Y * 0.5f, 0f), size, looks.Wall);
                PrefabParts.Mesh(root, "Roof", PrimitiveShape.Box, new Vector3(0f, size.Y + (0.3f * s), 0f), new Vector3(size.X + 0.4f, 0.6f * s, size.Z + 0.4f), looks.Roof);
                PrefabParts.Mesh(root, "Door", PrimitiveShape.Box, new Vector3(0f, 0.6f * s, (-size.Z * 0.5f) - 0.02f), new Vector3(0.8f * s, 1.2f * s, 0.06f), looks.Door, shadows: false);
                obstacle.Shape = NavShape.Box;
                obstacle.Size = new Vector3(size.X, 1f, size.Z);
                break;
        }
    }

    private static void BuildCamera(World world, GameTuning tuning, Transform player, Vector3 start)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Transform.Position = start - tuning.CameraOffset;
        obj.Transform.LookAt(start, Vector3.UnitY);
        obj.AddComponent(new Camera { IsMain = true, FieldOfView = 50f });
        obj.AddComponent(new LevelCameraFollow { Target = player, Offset = tuning.CameraOffset, Smoothing = tuning.CameraSmoothFactor });
    }

    private static Vector3 Ground(Vector2 at) => new(at.X, PieceHeight, at.Y);

    private static void NotYet(LevelDefinition level, bool present, string path, string kind)
    {
        if (present)
        {
            throw new LevelFileException(level.FileName, path, kind + " cannot be built yet in this build of the game");
        }
    }
}
