using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Autoplay;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Tests.Autoplay;

/// <summary>The bot's routes keep out of a camp it is not ready for, unless there is no other way or it means to go there.</summary>
public sealed class BotPathfinderTests
{
    private static readonly Vector3 Camp = new(0f, 0f, 0f);
    private const float Reach = 5f;

    [Theory]
    // Open ground: round the camp, never through it.
    [InlineData(-10f, 0f, 10f, 0f, false, Reach, false)]
    [InlineData(-9f, -3f, 8f, 4f, false, Reach, false)]
    // Going to the camp itself: straight in.
    [InlineData(-10f, 0f, 1f, 0f, false, 0f, true)]
    // The camp sits on the only bridge: through it all the same, rather than nowhere.
    [InlineData(0f, -20f, 0f, 20f, true, 0f, false)]
    public void A_route_keeps_out_of_a_camp_unless_it_must_go_in(float fromX, float fromZ, float toX, float toZ, bool bridge, float keepsOut, bool straight)
    {
        using var world = new World(1);
        if (bridge)
        {
            Ground(world, 0f, -20f, 20f, 20f, NavArea.Island);
            Ground(world, 0f, 0f, 2f, 22f, NavArea.Bridge);
            Ground(world, 0f, 20f, 20f, 20f, NavArea.Island);
        }
        else
        {
            Ground(world, 0f, 0f, 30f, 30f, NavArea.Island);
        }

        world.Tick(1f / 60f);
        var paths = new BotPathfinder();
        paths.Avoid(Camp, Reach);
        var from = new Vector3(fromX, 0f, fromZ);
        var corners = new List<Vector3>();

        Assert.True(paths.FindPath(world.Navigation, from, new Vector3(toX, 0f, toZ), corners));

        Assert.True(Vector3.Distance(corners[^1], new Vector3(toX, 0f, toZ)) < 0.5f);
        var closest = float.MaxValue;
        var at = from;
        foreach (var corner in corners)
        {
            closest = MathF.Min(closest, DistanceToSegment(at, corner, Camp));
            at = corner;
        }

        Assert.True(closest >= keepsOut - 0.01f, $"came within {closest} m of the camp");
        Assert.Equal(straight, corners.Count == 1);
    }

    [Fact]
    public void The_buffers_fit_the_grid_of_the_scene_that_comes_in_and_go_with_a_grid_that_goes()
    {
        using var large = new World(1);
        Ground(large, 0f, 0f, 60f, 60f, NavArea.Island);
        large.Tick(1f / 60f);
        using var small = new World(2);
        Ground(small, 0f, 0f, 20f, 20f, NavArea.Island);
        small.Tick(1f / 60f);
        using var bare = new World(3);
        bare.Tick(1f / 60f);
        var paths = new BotPathfinder();
        var corners = new List<Vector3>();
        var largeCells = large.Navigation.GridWidth * large.Navigation.GridHeight;
        var smallCells = small.Navigation.GridWidth * small.Navigation.GridHeight;
        Assert.True(smallCells > 0 && largeCells > smallCells);

        Assert.True(paths.FindPath(large.Navigation, new Vector3(-25f, 0f, -25f), new Vector3(25f, 0f, 25f), corners));
        Assert.Equal(largeCells, paths.BufferCells);

        // Fitted before any route on the new grid: the large level's buffers are gone at once.
        paths.FitTo(small.Navigation);
        Assert.Equal(smallCells, paths.BufferCells);
        paths.FitTo(bare.Navigation);
        Assert.Equal(0, paths.BufferCells);

        // And routes are found as before once there is a grid again.
        Assert.True(paths.FindPath(small.Navigation, new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, 8f), corners));
        Assert.Equal(smallCells, paths.BufferCells);
        Assert.True(Vector3.Distance(corners[^1], new Vector3(8f, 0f, 8f)) < 0.5f);
    }

    private static void Ground(World world, float x, float z, float sizeX, float sizeZ, NavArea area)
    {
        var obj = world.CreateObject("ground");
        obj.Transform.Position = new Vector3(x, 0f, z);
        var surface = obj.AddComponent<NavSurface>();
        surface.Area = area;
        surface.Size = new Vector3(sizeX, 0f, sizeZ);
    }

    private static float DistanceToSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return (ap - (ab * t)).Length();
    }
}
