/*
 * Checks that level files turn into scenes holding the right objects in the right places, and that
 * those scenes run. Each test loads a level, builds it into a fresh world, ticks it and compares
 * what the world contains with the level definition or with known coordinates. Objects are mostly
 * identified by where they stand, since map points in the file become X and Z in the world.
 * `NewLevelWorld` does the common set-up, and the nested `Towards` steers the player in the one
 * test that needs walking.
 */
using System;
using System.IO;
using System.Numerics;
using Tollbridge.Content.Levels;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Input;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.UI.Screens;
using Tollbridge.Game.UI.Tutorial;
using Xunit;

namespace Tollbridge.Content.Tests.Levels;

public sealed class LevelSceneTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_level_of_ground_and_scenery_becomes_a_walkable_scene_with_the_player_at_its_start()
    {
        var level = LevelLoader.Load(LevelFixtures.Sketch, "sketch.json");
        using var world = new World(5);
        world.Scenes.Add(LevelCatalog.SceneName(level), LevelSceneBuilder.For(level));
        world.Scenes.LoadSceneImmediate(0);
        // Ten frames let the scene settle; the player is then expected to be still within 0.1
        // units of its start.
        for (var i = 0; i < 10; i++)
        {
            world.Tick(Frame);
        }

        Assert.Equal(3, world.FindObjectsOfType<NavSurface>().Count);
        Assert.Equal(3, world.FindObjectsOfType<NavObstacle>().Count);
        var player = Assert.Single(world.FindObjectsOfType<Player>());
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -3f), player.Transform.Position) < 0.1f);
        Assert.NotNull(Camera.Main);

        // The bridge deck joins the two islands: island, bridge and island again along the way north.
        Assert.Equal(NavArea.Island, world.Navigation.AreaAt(new Vector3(0f, 0f, 5f)));
        Assert.Equal(NavArea.Bridge, world.Navigation.AreaAt(new Vector3(0f, 0f, 17f)));
        Assert.Equal(NavArea.Island, world.Navigation.AreaAt(new Vector3(0f, 0f, 28f)));
        // As far north as the deck point above but six units to the side, so this fails if the
        // walkable strip is far too wide.
        Assert.False(world.Navigation.IsWalkable(new Vector3(6f, 0f, 17f)));
    }

    /// <summary>
    /// Two stages: everything is first checked as built, with the rewards still off, and then the
    /// group's two camps are captured to see the rewards switch on.
    /// </summary>
    [Fact]
    public void Every_kind_of_piece_is_built_where_the_file_puts_it_and_a_captured_group_pays_out()
    {
        var level = LevelLoader.Load(LevelFixtures.EveryKind, "every-kind.json");
        using var world = NewLevelWorld(level);
        world.Tick(Frame);

        var spawners = world.FindObjectsOfType<EnemySpawner>();
        Assert.Equal(3, spawners.Count);
        // Camps are picked by map position, so the test does not depend on the order in which the
        // search returns them.
        var north = SpawnerAt(spawners, new Vector2(35f, 38f));
        var south = SpawnerAt(spawners, new Vector2(34f, 23f));
        Assert.Equal(WeaponFactoryPrefabs.CrowbarFactoryName, north.WeaponFactory?.Owner.Name);
        Assert.Equal(WeaponFactoryPrefabs.GunFactoryName, south.WeaponFactory?.Owner.Name);
        var east = SpawnerAt(spawners, new Vector2(38f, -4f));
        Assert.Equal(8f, east.GetComponent<PlayerDetector>()!.AggroDetectionRange);

        var rack = Assert.Single(world.FindObjectsOfType<WeaponPurchaseController>());
        Assert.True(Near(rack.Transform.Position, new Vector2(-2f, 43f)));
        Assert.Equal(WeaponFactoryPrefabs.CrowbarFactoryName, rack.WeaponSpawner?.WeaponFactory?.Owner.Name);
        // A limited spawner is a companion spawner too, so it has to be ruled out by type as well
        // as by place.
        var barracks = Assert.Single(world.FindObjectsOfType<CompanionSpawner>(), c => c is not LimitedCompanionSpawner && Near(c.Transform.Position, new Vector2(8f, 40f)));
        Assert.Equal(WeaponFactoryPrefabs.CrowbarFactoryName, barracks.WeaponFactory?.Owner.Name);

        // The reward's free zone and freed companions wait, switched off, where the file puts them.
        var armory = Assert.Single(world.FindObjectsOfType<FreeWeaponPurchaseController>(true));
        var rescued = Assert.Single(world.FindObjectsOfType<LimitedCompanionSpawner>(true));
        Assert.True(Near(armory.Transform.Position, new Vector2(27f, 30f)));
        Assert.True(Near(rescued.Transform.Position, new Vector2(38f, 34f)));
        Assert.False(armory.Owner.ActiveInHierarchy);
        Assert.False(rescued.Owner.ActiveInHierarchy);

        var group = Assert.Single(world.FindObjectsOfType<EnemySpawnersController>());
        var vault = Assert.IsType<Vault>(group.Vault);
        // Two of the three camps belong to the group. The eastern one is never captured here, and
        // the group must still report itself complete.
        Assert.Equal(2, group.AttachedSpawners!.Count);
        var arrow = Assert.Single(world.FindObjectsOfType<TutorialArrowController>());
        Assert.Same(arrow, Assert.Single(world.FindObjectsOfType<TutorialSaveProgressHandler>()).TutorialArrowController);
        Assert.Single(world.FindObjectsOfType<WinScreenController>());
        Assert.Single(world.FindObjectsOfType<DeathScreenController>());

        north.SetCaptured(true, false);
        south.SetCaptured(true, false);
        // Half a second of game time for the group to notice the captures and hand out its
        // rewards.
        for (var i = 0; i < 30; i++)
        {
            world.Tick(Frame);
        }

        Assert.True(group.AllCaptured);
        Assert.True(vault.IsOpen);
        Assert.True(armory.Owner.ActiveInHierarchy);
        Assert.True(rescued.Owner.ActiveInHierarchy);
        // A freed companion may be still to come or already out by now, so the two counts are
        // added; only their sum is fixed.
        Assert.Equal(2, rescued.RemainingCount + rescued.Companions.Count);
    }

    /// <summary>
    /// Takes the cases from the levels folder, so a new level file is tested without being listed
    /// here. The paths are sorted because the file system promises no order, and the names are
    /// joined with a forward slash on every platform.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var files = Directory.GetFiles(Path.Combine(LevelFixtures.ContentFolder, LevelCatalog.LevelsFolder), "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var data = new TheoryData<string>();
        foreach (var path in files)
        {
            data.Add(LevelCatalog.LevelsFolder + "/" + Path.GetFileName(path));
        }

        return data;
    }

    /// <summary>
    /// Runs 3600 frames, one minute, with no input source set by the test, and then counts the
    /// objects. Things a level needs once must exist exactly once, and the rest must match the
    /// lists in its file.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_is_built_whole_and_runs_a_minute_without_an_error(string file)
    {
        var level = LevelLoader.Load(LevelFixtures.Shipped(file), file, LevelFixtures.ShippedTuning);
        using var world = NewLevelWorld(level);
        for (var i = 0; i < 3600; i++)
        {
            world.Tick(Frame);
        }

        Assert.Single(world.FindObjectsOfType<Player>());
        Assert.Single(world.FindObjectsOfType<GameManager>());
        Assert.Single(world.FindObjectsOfType<LevelDataSaveProgressHandler>());
        Assert.Single(world.FindObjectsOfType<PlayerStatsSaveProgressHandler>());
        Assert.Single(world.FindObjectsOfType<AbstractLevelProgressController>());
        Assert.Single(world.FindObjectsOfType<SceneLoader>());
        Assert.Equal(level.Stores.Count, world.FindObjectsOfType<Store>().Count);
        // The four kinds share one base type, so they are counted together: 2 gates, 1 barricade,
        // 1 hospital and 3 stores must give 7.
        Assert.Equal(level.Gates.Count + level.Barricades.Count + level.Hospitals.Count + level.Stores.Count, world.FindObjectsOfType<AbstractPurchasablePlace>().Count);
        // A `Bridge` object is expected just for bridges with a pay zone; the others are plain
        // deck.
        Assert.Equal(CountPaidBridges(level), world.FindObjectsOfType<Bridge>().Count);
        Assert.Equal(level.EnemySpawners.Count, world.FindObjectsOfType<EnemySpawner>().Count);
        Assert.Equal(level.SpawnerGroups.Count, world.FindObjectsOfType<EnemySpawnersController>().Count);
        // The arrow may be switched off by the end of the minute, so inactive ones are counted
        // too.
        Assert.Equal(level.Tutorial is null ? 0 : 1, world.FindObjectsOfType<TutorialArrowController>(true).Count);
        Assert.Single(world.FindObjectsOfType<TutorialSaveProgressHandler>());
        Assert.Single(world.FindObjectsOfType<WinScreenController>());
        // Every pay zone lies where the file puts it, whichever recipe made it; a heal zone waits, switched off, for its hospital.
        foreach (var zone in level.PayZones)
        {
            // Free weapon zones are left out along with heal zones: they can be a camp group's
            // reward and then stay switched off, where this search would miss them.
            if (zone.Kind is PayZoneKind.Heal or PayZoneKind.FreeWeapon)
            {
                continue;
            }

            // The layer is tested with the place, so a controller standing on the right spot but
            // on another layer does not count as the zone.
            Assert.Contains(world.FindObjectsOfType<AbstractPurchaseController>(), c => c.Owner.Layer == Tollbridge.Content.Prefabs.PrefabLayers.PayZone && Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Z), zone.At) < 0.01f);
        }

        Assert.False(world.FindObjectsOfType<Player>()[0].IsDead);
    }

    /// <summary>
    /// Walks the player in two stages, first onto the pad and then over the dropped packs. Each
    /// loop stops on success, and its bound of 600 or 900 frames allows 10 or 15 seconds.
    /// </summary>
    [Fact]
    public void In_the_first_level_the_free_store_opens_underfoot_and_its_money_is_picked_up()
    {
        const string file = "levels/01-first-steps.json";
        var level = LevelLoader.Load(LevelFixtures.Shipped(file), file, LevelFixtures.ShippedTuning);
        using var world = NewLevelWorld(level);
        world.Tick(Frame);
        var player = world.FindObjectsOfType<Player>()[0];
        var store = world.FindObjectsOfType<Store>()[0];
        var data = world.Services.Get<PlayerData>()!;
        // Relies on the first pay zone in the file being the pad of the first store found.
        var pad = level.PayZones[0].At;
        world.Input.Source = new Towards(player.Transform, new Vector3(pad.X, 0f, pad.Y));
        for (var i = 0; i < 600 && !store.IsOpen; i++)
        {
            world.Tick(Frame);
        }

        Assert.True(store.IsOpen);
        Assert.Equal(1000, data.MaxMoneyCount);

        // The packs drop in front of the store; walking over them fills the carried money.
        world.Input.Source = new Towards(player.Transform, store.Transform.Position + (store.Transform.Forward * 3.5f));
        for (var i = 0; i < 900 && data.MoneyCount == 0; i++)
        {
            world.Tick(Frame);
        }

        // The loop ends on the first frame with any money, so that first pick-up must already
        // bring at least 100.
        Assert.True(data.MoneyCount >= 100);
    }

    /// <summary>
    /// Static save state is reset before the world exists, so a level starts without progress from
    /// an earlier test. The level sits at index 1 behind an empty boot scene. The world is returned
    /// before its first tick, and the caller must dispose of it.
    /// </summary>
    private static World NewLevelWorld(LevelDefinition level)
    {
        AbstractSaveProgressHandler.ForgetSaveData();
        BriskJSONSerializer.Path = null;
        var world = new World(5);
        world.Scenes.Add("Boot", _ => { });
        world.Scenes.Add(LevelCatalog.SceneName(level), LevelSceneBuilder.For(level));
        world.Scenes.LoadSceneImmediate(1);
        return world;
    }

    /// <summary>
    /// Fails when no camp stands at the point, and also when two do.
    /// </summary>
    private static EnemySpawner SpawnerAt(System.Collections.Generic.List<EnemySpawner> spawners, Vector2 at) =>
        Assert.Single(spawners, s => Near(s.Transform.Position, at));

    /// <summary>
    /// Compares on the ground plane only: the map's Y is matched with the world's Z, and height is
    /// ignored.
    /// </summary>
    private static bool Near(Vector3 position, Vector2 at) => Vector2.Distance(new Vector2(position.X, position.Z), at) < 0.01f;

    private static int CountPaidBridges(LevelDefinition level)
    {
        var count = 0;
        foreach (var bridge in level.Bridges)
        {
            count += bridge.Zone is null ? 0 : 1;
        }

        return count;
    }

    /// <summary>Pushes the stick towards a point on the map (the level camera looks north, so the stick's axes are the map's).</summary>
    private sealed class Towards : IJoystickSource
    {
        /// <summary>
        /// The transform is kept rather than a position, so each read sees where the player is now.
        /// </summary>
        private readonly Transform _player;
        private readonly Vector3 _point;

        public Towards(Transform player, Vector3 point)
        {
            _player = player;
            _point = point;
        }

        /// <summary>
        /// Stops within 0.3 units of the point. Beyond that the push equals the distance, held
        /// between 0.4 and 1, so the player slows on arrival but does not stall.
        /// </summary>
        public JoystickState Read()
        {
            var away = _point - _player.Position;
            var d = MathF.Sqrt((away.X * away.X) + (away.Z * away.Z));
            return d < 0.3f ? default : new JoystickState(new Vector2(away.X, away.Z) / d * MathF.Min(1f, MathF.Max(0.4f, d)));
        }
    }
}
