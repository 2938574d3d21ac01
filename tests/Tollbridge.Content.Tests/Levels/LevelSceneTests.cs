using System;
using System.Numerics;
using Tollbridge.Content.Levels;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Input;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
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
        Assert.False(world.Navigation.IsWalkable(new Vector3(6f, 0f, 17f)));
    }

    [Theory]
    [InlineData("every-kind", "$.payZones[5].kind: a weapon zone")]
    [InlineData("tiny", "$.enemySpawners[0]: enemy spawners")]
    public void A_level_with_a_kind_this_build_cannot_make_is_refused_before_anything_is_built(string fixture, string expected)
    {
        var name = fixture + ".json";
        var level = LevelLoader.Load(fixture == "tiny" ? LevelFixtures.Tiny : LevelFixtures.EveryKind, name);
        using var world = new World(5);
        world.Scenes.Add(LevelCatalog.SceneName(level), LevelSceneBuilder.For(level));

        var error = Assert.Throws<LevelFileException>(() => world.Scenes.LoadSceneImmediate(0));

        Assert.Equal(name + ": " + expected + " cannot be built yet in this build of the game", error.Message);
        Assert.Empty(world.FindObjectsOfType<NavSurface>());
    }

    [Theory]
    [InlineData("levels/01-first-steps.json")]
    [InlineData("levels/02-twin-tolls.json")]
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
        Assert.Single(world.FindObjectsOfType<LevelProgressController>());
        Assert.Single(world.FindObjectsOfType<SceneLoader>());
        Assert.Equal(level.Stores.Count, world.FindObjectsOfType<Store>().Count);
        Assert.Equal(level.Gates.Count + level.Barricades.Count + level.Hospitals.Count + level.Stores.Count, world.FindObjectsOfType<AbstractPurchasablePlace>().Count);
        Assert.Equal(CountPaidBridges(level), world.FindObjectsOfType<Bridge>().Count);
        // Every pay zone lies where the file puts it, whichever recipe made it; a heal zone waits, switched off, for its hospital.
        foreach (var zone in level.PayZones)
        {
            if (zone.Kind == PayZoneKind.Heal)
            {
                continue;
            }

            Assert.Contains(world.FindObjectsOfType<AbstractPurchaseController>(), c => c.Owner.Layer == Tollbridge.Content.Prefabs.PrefabLayers.PayZone && Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Z), zone.At) < 0.01f);
        }

        Assert.False(world.FindObjectsOfType<Player>()[0].IsDead);
    }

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

        Assert.True(data.MoneyCount >= 100);
    }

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
        private readonly Transform _player;
        private readonly Vector3 _point;

        public Towards(Transform player, Vector3 point)
        {
            _player = player;
            _point = point;
        }

        public JoystickState Read()
        {
            var away = _point - _player.Position;
            var d = MathF.Sqrt((away.X * away.X) + (away.Z * away.Z));
            return d < 0.3f ? default : new JoystickState(new Vector2(away.X, away.Z) / d * MathF.Min(1f, MathF.Max(0.4f, d)));
        }
    }
}
