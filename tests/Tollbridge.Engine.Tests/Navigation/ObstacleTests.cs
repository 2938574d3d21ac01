/*
 * Switches, moves and overlaps obstacles, with agents walking or standing near some of them, and
 * checks how the walkable cells, the paths and the agents respond. Making or switching an obstacle
 * must show in the very next IsWalkable query, while a moved obstacle and the agents' reactions
 * are given a frame or two. The Switch helper lets one test cover both ways of turning an obstacle
 * off.
 */
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

public sealed class ObstacleTests
{
    [Theory]
    [InlineData(NavShape.Box, false)]
    [InlineData(NavShape.Box, true)]
    [InlineData(NavShape.Circle, false)]
    [InlineData(NavShape.Circle, true)]
    public void An_obstacle_switched_on_is_never_entered_and_switched_off_the_path_is_straight_again(NavShape shape, bool bySwitchingTheObject)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 24, 24);
        var obstacle = shape == NavShape.Box ? f.Box(0, 0, 1.5f, 5) : f.Circle(0, 0, 1.5f);
        Switch(obstacle, false, bySwitchingTheObject);
        var agent = f.Agent(-8, 0.2f);
        var goal = new Vector3(8, 0, 0.2f);
        agent.SetDestination(goal);
        f.Frames(20);
        // A single corner is the goal itself, so the path is one straight line. After 20 frames
        // the agent has come at most 1.2 m and is still well short of the obstacle.
        Assert.Single(agent.PathCorners.ToArray());

        Switch(obstacle, true, bySwitchingTheObject);
        // The destination is not set again: the change of ground alone must make the agent search
        // anew.
        f.Frames(2);
        Assert.True(agent.PathCorners.Length > 1, "the agent should have searched its way round");
        var watch = () => Assert.False(NavFixture.Touches(obstacle, agent.Position, 0.1f), $"agent at {agent.Position} walked into the obstacle");
        // Stops with the agent still west of the obstacle, whose near side is at x -0.75 for the
        // box and -1.5 for the circle, so switching it off has a detour to undo.
        f.RunUntil(() => agent.Position.X > -2.5f, 60 * 5, watch);

        Switch(obstacle, false, bySwitchingTheObject);
        f.Frames(2);
        Assert.Single(agent.PathCorners.ToArray());
        Assert.True(f.Nav.IsLineWalkable(agent.Position, goal));
        Assert.True(f.RunUntil(() => !agent.HasPath, 60 * 10));
        Assert.True(NavFixture.Flat(agent.Position, goal) < 0.1f);
    }

    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.4f, 0.3f)]
    public void An_obstacle_switched_on_pushes_agents_out_of_its_cells(float dx, float dz)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 10, 10);
        var agent = f.Agent(0, 0);
        f.Frames(1);
        // With offsets of 0 the pillar lands exactly on the agent, where the two centres give no
        // direction to push in.
        var obstacle = f.Circle(dx, dz, 0.5f);

        f.Frames(1);

        Assert.True(f.Nav.IsWalkable(agent.Position));
        // Cells are blocked whole and cannot follow a circle exactly, so the clearance asked for
        // is 0.5 less three quarters of a cell.
        Assert.False(NavFixture.Touches(obstacle, agent.Position, 0.5f - (NavWorld.CellSize * 0.75f)));
        Assert.True(NavFixture.Flat(agent.Position, Vector3.Zero) < 1.6f, $"pushed too far, to {agent.Position}");
        Assert.Equal(agent.Position, agent.Transform.Position);
    }

    [Fact]
    public void Obstacles_that_overlap_keep_their_cells_blocked_until_the_last_one_goes()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 10, 10);
        var a = f.Circle(0, 0, 1f);
        var b = f.Circle(0.5f, 0, 1f);
        // The probe is 0.25 m from both centres, well inside both circles. If removing one
        // obstacle simply cleared its cells, the probe would open while the other still covers it.
        var probe = new Vector3(0.25f, 0, 0);
        Assert.False(f.Nav.IsWalkable(probe));

        a.Enabled = false;
        Assert.False(f.Nav.IsWalkable(probe));
        b.Owner.SetActive(false);
        Assert.True(f.Nav.IsWalkable(probe));
        a.Enabled = true;
        Assert.False(f.Nav.IsWalkable(probe));
    }

    [Fact]
    public void A_moved_obstacle_blocks_where_it_now_stands()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 20, 20);
        var gate = f.Box(-3, 0, 1, 4);
        f.Frames(1);
        Assert.False(f.Nav.IsWalkable(new Vector3(-3, 0, 0)));

        gate.Transform.Position = new Vector3(3, 0, 0);
        f.Frames(1);

        // Both places are checked, since an obstacle that blocked its new cells without releasing
        // the old ones would pass the second check alone.
        Assert.True(f.Nav.IsWalkable(new Vector3(-3, 0, 0)));
        Assert.False(f.Nav.IsWalkable(new Vector3(3, 0, 0)));
    }

    private static void Switch(NavObstacle obstacle, bool on, bool byObject)
    {
        if (byObject)
        {
            obstacle.Owner.SetActive(on);
        }
        else
        {
            obstacle.Enabled = on;
        }
    }
}
