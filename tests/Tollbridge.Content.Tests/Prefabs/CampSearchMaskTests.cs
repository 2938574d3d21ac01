/*
 * Guards the match between the layers a camp's `PlayerDetector` searches and the layer a player is
 * on. Two theories build every sandbox and every shipped level and hand the world to
 * `AssertCampsSeeEveryPlayer`, which compares masks and layers without running a search. The
 * remaining test does search: it crowds a camp with raiders, then adds a player and checks that
 * the player alone is found.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Tollbridge.Content.Levels;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Content.Tests.Levels;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;
using Xunit;

namespace Tollbridge.Content.Tests.Prefabs;

/// <summary>
/// A camp looks for the player on the player's layer only: every scene the game can show must keep every
/// player there, or a camp would stop noticing it.
/// </summary>
public sealed class CampSearchMaskTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Names come from the catalog, so a sandbox added there is covered with no change here.
    /// </summary>
    public static TheoryData<string> Sandboxes()
    {
        var data = new TheoryData<string>();
        foreach (var name in SandboxCatalog.Names)
        {
            data.Add(name);
        }

        return data;
    }

    public static TheoryData<string> Levels()
    {
        // Sorted because the order of files from the disk is not guaranteed, and the cases should
        // be listed the same way everywhere.
        var files = Directory.GetFiles(Path.Combine(LevelFixtures.ContentFolder, LevelCatalog.LevelsFolder), "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var data = new TheoryData<string>();
        foreach (var path in files)
        {
            data.Add(LevelCatalog.LevelsFolder + "/" + Path.GetFileName(path));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Sandboxes))]
    public void Every_player_of_a_sandbox_is_on_a_layer_its_camps_search(string sandbox)
    {
        using var world = new World(5);
        world.Scenes.Add("Sandbox:" + sandbox, SandboxCatalog.Get(sandbox, 40));
        world.Scenes.LoadSceneImmediate(0);
        world.Tick(Frame);

        AssertCampsSeeEveryPlayer(world);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_player_of_a_shipped_level_is_on_a_layer_its_camps_search(string file)
    {
        var level = LevelLoader.Load(LevelFixtures.Shipped(file), file, LevelFixtures.ShippedTuning);
        // The save state is static and shared between tests, so it is cleared before the level is
        // built.
        AbstractSaveProgressHandler.ForgetSaveData();
        BriskJSONSerializer.Path = null;
        using var world = new World(5);
        world.Scenes.Add("Boot", _ => { });
        world.Scenes.Add(LevelCatalog.SceneName(level), LevelSceneBuilder.For(level));
        world.Scenes.LoadSceneImmediate(1);
        world.Tick(Frame);

        // Without a camp the check below would loop over nothing and pass. Sandboxes have no such
        // demand, so one without camps passes.
        Assert.NotEmpty(world.FindObjectsOfType<EnemySpawner>(true));
        AssertCampsSeeEveryPlayer(world);
    }

    [Fact]
    public void A_camp_notices_the_player_through_its_own_raiders_and_ignores_them()
    {
        using var world = new World(5);
        // No scene is loaded in this test; the world is made current by hand before prefabs are
        // built and spawned.
        world.MakeCurrent();
        var assets = new CharacterAssets();
        var camp = world.Spawn(EnemySpawnerPrefab.Build(EnemyTuning.CreateEnemyData(), PlayerTuning.CreatePlayerData(), new EventChannels(), assets, enemyCount: 1));
        var detector = camp.GetComponent<PlayerDetector>()!;
        // A mask has one bit per layer: layer 3, for example, would be 1 << 3, or 8. Equality
        // means that no other layer is searched.
        Assert.Equal(1 << PrefabLayers.Player, detector.SearchMask.Value);
        for (var i = 0; i < 4; i++)
        {
            var raider = world.Spawn(EnemyPrefab.Build(EnemyTuning.CreateEnemyData(), PlayerTuning.CreatePlayerData(), assets));
            // Places the four in a row at X offsets -1.5, -0.5, 0.5 and 1.5, one unit in front, so
            // the furthest is about 1.8 units away.
            raider.Transform.Position = camp.Transform.Position + new System.Numerics.Vector3(i - 1.5f, 0f, 1f);
        }

        world.Tick(Frame);
        world.Physics.SyncTransforms();

        // The raiders stand inside the range, and none of them passes for the player.
        var everything = new List<Collider>();
        // The same sphere searched on all layers must find a raider; otherwise the empty result
        // below could just mean that none was in range.
        world.Physics.OverlapSphere(camp.Transform.Position, detector.DetectionRange, LayerMask.Everything, everything);
        Assert.Contains(everything, c => c.GetOwnerComponent<Enemy>() is not null);
        detector.Check();
        Assert.Empty(detector.DamagablesInRange!);

        var player = world.Spawn(PlayerPrefab.Build(PlayerTuning.CreatePlayerData(), new EventChannels(), assets)).GetComponent<Player>()!;
        player.Transform.Position = camp.Transform.Position + new System.Numerics.Vector3(1f, 0f, 0f);
        // The player was moved after the last tick, so the colliders must be brought up to date
        // before the detector searches again.
        world.Physics.SyncTransforms();
        detector.Check();
        Assert.Same(player, Assert.Single(detector.DamagablesInRange!));
    }

    /// <summary>
    /// Tests each player against each detector, switched-off ones included, since either may be
    /// activated later in play.
    /// </summary>
    private static void AssertCampsSeeEveryPlayer(World world)
    {
        var detectors = world.FindObjectsOfType<PlayerDetector>(true);
        foreach (var player in world.FindObjectsOfType<Player>(true))
        {
            foreach (var detector in detectors)
            {
                Assert.True(detector.SearchMask.Contains(player.Owner.Layer), $"a camp does not search layer {player.Owner.Layer}, where a player is");
            }
        }
    }
}
