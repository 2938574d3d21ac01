/*
 * Sends agents round obstacles and checks the shape of their paths, when they search again, and
 * how searches share a frame's budget. A destination set on an agent becomes a path during later
 * ticks, so the tests step the world before reading PathStatus or PathCorners, whereas
 * CalculatePath answers at once without an agent. Build turns the layout names of the first test
 * into obstacles, and that test judges the planned corners first and then the walk itself.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

public sealed class PathTests
{
    /// <summary>
    /// Each name must have a case in Build. An unknown one would leave the ground empty, and the
    /// check that the path turns would fail.
    /// </summary>
    public static TheoryData<string> Layouts => new() { "box", "turned box", "pillar", "wall with a gap", "pocket" };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_path_around_obstacles_arrives_and_every_segment_is_walkable(string layout)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 24, 24);
        var obstacles = Build(f, layout);
        var start = new Vector3(-7, 0, 0);
        var goal = new Vector3(7, 0, 0);
        var agent = f.Agent(start.X, start.Z);
        Assert.True(agent.SetDestination(goal));
        f.Frames(1);

        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.PathCorners.Length > 1, "an obstacle stands on the straight line, so the path must turn");
        // The corners do not include the starting point, so the first segment has to be measured
        // from here.
        var from = start;
        var length = 0f;
        foreach (var corner in agent.PathCorners)
        {
            Assert.True(f.Nav.IsLineWalkable(from, corner), $"segment {from} -> {corner} crosses blocked cells");
            length += NavFixture.Flat(from, corner);
            from = corner;
        }

        var walked = 0f;
        var last = agent.Position;
        // Having no path is not enough to count as arrived, because an agent still waiting for its
        // search may have none either.
        var arrived = f.RunUntil(() => !agent.HasPath && !agent.PathPending, 60 * 15, () =>
        {
            var p = agent.Position;
            Assert.True(f.Nav.IsWalkable(p), $"agent left the ground at {p}");
            foreach (var o in obstacles)
            {
                Assert.False(NavFixture.Touches(o, p, 0.1f), $"agent's centre came within 0.1 of an obstacle at {p}");
            }

            walked += NavFixture.Flat(last, p);
            last = p;
        });

        Assert.True(arrived);
        Assert.True(NavFixture.Flat(agent.Position, goal) < 0.1f, $"ended at {agent.Position}");
        // Local steering may stray a little from the plan: a path of 20 m allows up to 22.5 m
        // walked.
        Assert.True(walked < length * 1.1f + 0.5f, $"walked {walked} m along a path of {length} m");
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Paths_are_shortened_to_their_corners()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 24, 24);
        f.Box(0, 0, 1, 6);
        var corners = new List<Vector3>();

        var status = f.Nav.CalculatePath(new Vector3(-7, 0, 0), new Vector3(7, 0, 0), corners);

        // Around one wall: over one end of it, so two corners and the goal at most.
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.InRange(corners.Count, 2, 3);
        // The last corner must equal the goal exactly, not the centre of the cell it lies in.
        Assert.Equal(new Vector3(7, 0, 0), corners[^1]);
    }

    [Theory]
    [InlineData(0.1f, false)] // nudges of the destination only move the path's end
    [InlineData(2.0f, true)]  // a real move searches again
    public void A_destination_is_searched_again_only_when_it_moved_more_than_a_little(float shift, bool searchesAgain)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 24, 24);
        f.Box(0, 0, 1, 8);
        var agent = f.Agent(-7, 0);
        var goal = new Vector3(7, 0, 3);
        agent.SetDestination(goal);
        // Lets the first search finish, so that it is not counted among those below.
        f.Frames(2);
        var searches = 0;

        // Followers hand in their target every frame.
        for (var i = 0; i < 30; i++)
        {
            // The destination alternates between two spots, so each request lies one shift from
            // the one before and the total never drifts.
            agent.SetDestination(goal + new Vector3(0, 0, i % 2 == 0 ? shift : 0f));
            f.World.Tick(NavFixture.Dt);
            // The counter covers one frame only, so it has to be added up after every tick.
            searches += f.Nav.SearchesLastFrame;
        }

        Assert.Equal(searchesAgain, searches > 0);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The last request, at i = 29, is the goal itself, but after small nudges the path may end
        // up to one shift away.
        Assert.True(NavFixture.Flat(agent.PathCorners[^1], goal) <= shift + 1e-3f);
    }

    [Fact]
    public void Searches_that_do_not_fit_the_frame_wait_while_their_agents_keep_walking()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 40, 40);
        f.Box(0, 0, 1, 30); // a long wall: every path below needs a real search
        f.Nav.ExpansionBudget = 150;
        var walker = f.Agent(-10, -17);
        // This line passes 2 m beyond the wall's end, which is at z -15, so the walker gets its
        // path even on the small budget, before the others ask.
        walker.SetDestination(new Vector3(10, 0, -17));
        f.Frames(3);
        Assert.True(walker.HasPath);
        var agents = new List<NavAgent>();
        for (var i = 0; i < 6; i++)
        {
            // Starts and goals run from z -8 to 7 on opposite sides of the wall, so each of the
            // six has to go round an end.
            var a = f.Agent(-8, -8 + (i * 3));
            a.SetDestination(new Vector3(8, 0, -8 + (i * 3)));
            agents.Add(a);
        }

        // The walker now needs a way round the wall as well, and joins six agents already asking
        // for one.
        walker.SetDestination(new Vector3(10, 0, 10));
        var before = walker.Position;
        f.Frames(1);

        // At least 1 shows that searching went on in this frame, and at most 150 that it kept to
        // the budget.
        Assert.InRange(f.Nav.ExpandedLastFrame, 1, 150);
        // Which agent has to wait is left open; the test only needs one search to be unfinished.
        Assert.True(walker.PathPending || agents.Exists(a => a.PathPending), "the budget should not fit every search in one frame");
        Assert.True(NavFixture.Flat(before, walker.Position) > 0.01f, "an agent waiting for its search keeps walking its old path");

        Assert.True(f.RunUntil(() => agents.TrueForAll(a => !a.PathPending && !a.HasPath) && !walker.HasPath && !walker.PathPending, 60 * 30));
        foreach (var a in agents)
        {
            Assert.True(NavFixture.Flat(a.Position, a.Destination) < 0.1f);
        }
    }

    [Fact]
    public void A_destination_off_the_ground_is_moved_to_the_nearest_ground()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 10, 10);
        var agent = f.Agent(0, 0);
        agent.SetDestination(new Vector3(7, 0, 0)); // 2 m out in the water

        // Before the first search the agent has no path either, so without the status check the
        // wait would end at once.
        Assert.True(f.RunUntil(() => agent.PathStatus != NavPathStatus.None && !agent.HasPath, 600));
        // The status is Complete although the spot asked for lies in the water, because the path
        // reaches the ground nearest to it.
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.InRange(agent.Position.X, 4.7f, 5f);
    }

    private static List<NavObstacle> Build(NavFixture f, string layout)
    {
        var list = new List<NavObstacle>();
        switch (layout)
        {
            case "box":
                list.Add(f.Box(0, 0, 2, 6));
                break;
            case "turned box":
                list.Add(f.Box(0, 0, 1, 8, 45f));
                break;
            case "pillar":
                list.Add(f.Circle(0, 0, 2f));
                break;
            case "wall with a gap":
                // The two boxes cover z -12 to 1 and 3 to 12. On an island ending at 12 either
                // way, the 2 m gap between them is the only way through.
                list.Add(f.Box(0, -5.5f, 1, 13));
                list.Add(f.Box(0, 7.5f, 1, 9));
                break;
            case "pocket":
                // A cup open to the west, round the start: the way out is back past the agent.
                list.Add(f.Box(-3, 0, 1, 8));
                // The side walls reach from x -9.5 to -2.5, so the start at -7 lies inside and the
                // agent must first go 2.5 m west, away from its goal.
                list.Add(f.Box(-6f, 4.5f, 7, 1));
                list.Add(f.Box(-6f, -4.5f, 7, 1));
                break;
        }

        return list;
    }
}
