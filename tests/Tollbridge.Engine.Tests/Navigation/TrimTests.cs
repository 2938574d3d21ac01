/*
 * Checks that navigation buffers grown for a 300 m level shrink once a 20 m level replaces it.
 * Level builds the content of both scenes; after each load two ticks let the search run, and then
 * BufferCells is read.
 */
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

public sealed class TrimTests
{
    [Fact]
    public void Unloading_a_big_level_gives_its_search_buffers_back_to_the_small_one_after_it()
    {
        using var world = new World(1);
        NavAgent? agent = null;
        // Both scene callbacks write the same captured variable, so after the second load agent is
        // the one in the small level.
        world.Scenes.Add("big", _ => Level(world, 300f, out agent));
        world.Scenes.Add("small", _ => Level(world, 20f, out agent));

        world.Scenes.LoadSceneImmediate(0);
        world.Tick(NavFixture.Dt);
        world.Tick(NavFixture.Dt);
        var big = world.Navigation.BufferCells;
        world.Scenes.LoadSceneImmediate(1);
        world.Tick(NavFixture.Dt);
        world.Tick(NavFixture.Dt);
        var small = world.Navigation.BufferCells;

        var cells = world.Navigation.GridWidth * world.Navigation.GridHeight;
        // With half-metre cells, a square metre holds four, so this asks for more than two buffer
        // cells per grid cell, 720,000 in all.
        Assert.True(big > 300L * 300L * 4L * 2L, $"the big level searched with {big} cells of buffers");
        Assert.InRange(small, 1, cells * 4L);
        Assert.True(world.Scenes.ActiveScene.Name == "small");
        Assert.True(world.Navigation.RegionCount == 1);
        Assert.True(agent!.PathStatus == NavPathStatus.Complete, "paths are still found on the rebuilt grid");
    }

    /// <summary>Square ground of the given side with a wall, and an agent that needs a real search across it.</summary>
    private static void Level(World world, float side, out NavAgent agent)
    {
        var ground = world.CreateObject("ground").AddComponent<NavSurface>();
        ground.Size = new Vector3(side, 0f, side);
        var wall = world.CreateObject("wall");
        var obstacle = wall.AddComponent<NavObstacle>();
        obstacle.Shape = NavShape.Box;
        // The wall covers the middle 60% of the depth at X 0, right across the straight line from
        // start to goal.
        obstacle.Size = new Vector3(1f, 1f, side * 0.6f);
        var obj = world.CreateObject("agent");
        obj.Transform.Position = new Vector3(-side * 0.3f, 0f, 0f);
        agent = obj.AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(side * 0.3f, 0f, 0f));
    }
}
