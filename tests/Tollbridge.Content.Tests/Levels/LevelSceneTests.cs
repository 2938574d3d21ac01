using System;
using System.Numerics;
using Tollbridge.Content.Levels;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;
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

    [Fact]
    public void A_level_with_a_kind_this_build_cannot_make_is_refused_before_anything_is_built()
    {
        var level = LevelLoader.Load(LevelFixtures.Shipped("levels/01-first-steps.json"), "levels/01-first-steps.json");
        using var world = new World(5);
        world.Scenes.Add(LevelCatalog.SceneName(level), LevelSceneBuilder.For(level));

        var error = Assert.Throws<LevelFileException>(() => world.Scenes.LoadSceneImmediate(0));

        Assert.Equal("levels/01-first-steps.json: $.bridges[1].zone: a bridge opened by a pay zone cannot be built yet in this build of the game", error.Message);
        Assert.Empty(world.FindObjectsOfType<NavSurface>());
    }

    [Theory]
    [InlineData("\"yaw\": 0 }", "\"paying\": \"purchaseHandler\" }", "$.player.paying: the player's paying component")]
    [InlineData("{ \"id\": \"ab\", \"from\": \"a\", \"to\": \"b\" }", "{ \"id\": \"ab\", \"from\": \"a\", \"to\": \"b\", \"zone\": \"z\" }], \"payZones\": [{ \"id\": \"z\", \"at\": [0, 0], \"kind\": \"default\", \"price\": 5 }", "$.bridges[0].zone: a bridge opened by a pay zone")]
    [InlineData("{ \"kind\": \"rock\", \"at\": [-5, -2] }", "{ \"kind\": \"rock\", \"at\": [-5, -2], \"seeThrough\": true }", "$.scenery[2].seeThrough: see-through scenery")]
    [InlineData("\"scenery\": [", "\"goals\": { \"controller\": \"goals\", \"enemySpawnersToCaptureCount\": 0, \"moneyToSpendAmount\": 100 }, \"scenery\": [", "$.goals: the goals and the HUD")]
    public void Each_kind_not_yet_buildable_is_named_with_its_place_in_the_file(string from, string to, string expected)
    {
        // Pay zones need a paying component on the player, so the file names one whenever it has zones.
        var text = LevelFixtures.Replace(LevelFixtures.Sketch, from, to);
        text = to.Contains("payZones", StringComparison.Ordinal) ? LevelFixtures.Replace(text, "\"yaw\": 0 }", "\"paying\": \"playerPurchase\" }") : text;
        var level = LevelLoader.Load(text, "sketch.json");

        var error = Assert.Throws<LevelFileException>(() => LevelSceneBuilder.CheckBuildable(level));

        Assert.Equal("sketch.json: " + expected + " cannot be built yet in this build of the game", error.Message);
    }
}
