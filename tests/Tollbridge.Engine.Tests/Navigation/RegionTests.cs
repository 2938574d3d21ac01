/*
 * Checks route planning over islands joined by bridges: paths planned through the region graph
 * must be about as short as searches of the whole grid, a closed bridge must leave a goal out of
 * reach at little cost, and the nearest reachable ground must be found correctly. Tests make a
 * NavFixture, lay out ground and obstacles directly or by a layout name passed to Build, then
 * query the navigation, an agent or a NavRegions. Expected answers come from slower ways to the
 * same result: a search with the region graph off, or a scan of the cells by hand.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

public sealed class RegionTests
{
    /// <summary>
    /// Each row is a layout name that Build turns into ground, then the start and the goal. Names
    /// are matched as plain strings, so one changed here must change in Build and in the inline
    /// data below as well.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Layouts => new()
    {
        { "one bridge", new Vector3(-7, 0, -7), new Vector3(37, 0, 5) },
        { "two bridges, the far one shorter", new Vector3(-5, 0, 8), new Vector3(35, 0, 8) },
        { "four islands in a ring", new Vector3(-5, 0, -5), new Vector3(35, 0, 35) },
        { "ring with one side walled", new Vector3(-5, 0, -5), new Vector3(35, 0, 35) },
        { "barricade on one of two bridges", new Vector3(-5, 0, -8), new Vector3(35, 0, -8) },
        { "same island round a wall", new Vector3(-7, 0, 0), new Vector3(7, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Paths_planned_through_the_region_graph_are_as_short_as_searches_of_the_whole_grid(string layout, Vector3 from, Vector3 to)
    {
        using var f = new NavFixture();
        Build(f, layout);
        var corners = new List<Vector3>();

        // The whole-grid answer is the yardstick. Both calls fill the same list, so its length is
        // taken before the second one.
        f.Nav.UseRegionGraph = false;
        var wholeStatus = f.Nav.CalculatePath(from, to, corners);
        var whole = Length(from, corners);
        f.Nav.UseRegionGraph = true;
        var status = f.Nav.CalculatePath(from, to, corners);
        var planned = Length(from, corners);

        Assert.Equal(NavPathStatus.Complete, wholeStatus);
        Assert.Equal(NavPathStatus.Complete, status);
        // The slack is 1 % plus 5 cm: where the whole grid gives 40 m, up to 40.45 m passes. An
        // empty list would measure 0 and pass too, so the status checks before this matter.
        Assert.True(planned <= (whole * 1.01f) + 0.05f, $"{layout}: {planned} m through the regions, {whole} m over the whole grid");
        var p = from;
        foreach (var c in corners)
        {
            Assert.True(f.Nav.IsLineWalkable(p, c), $"segment {p} -> {c} crosses blocked cells");
            p = c;
        }
    }

    [Theory]
    // island A, the bridge north of it and island B; a closed bridge leaves two pieces that never join
    [InlineData(true, 3, NavPathStatus.Complete)]
    [InlineData(false, 2, NavPathStatus.Partial)]
    public void Islands_and_bridge_decks_are_regions_and_a_closed_bridge_shows_as_unreachable(bool open, int regions, NavPathStatus expected)
    {
        using var f = NavFixture.TwoIslands(open, out _);
        var corners = new List<Vector3>();

        var status = f.Nav.CalculatePath(new Vector3(0, 0, -3), new Vector3(0, 0, 20), corners);

        Assert.Equal(regions, f.Nav.RegionCount);
        Assert.Equal(expected, status);
        // Unreachable, the path still goes to the ground nearest the goal: the north shore of island A.
        Assert.InRange(corners[^1].Z, open ? 19.9f : 4.4f, open ? 20.1f : 5f);
    }

    [Fact]
    public void A_goal_across_a_closed_bridge_does_not_flood_the_island()
    {
        using var f = new NavFixture();
        f.Ground("island A", 0, 0, 60, 60);
        // The deck spans z = 30 to 40 and touches both islands, so switching off its owner cuts
        // the only link.
        var bridge = f.Ground("bridge", 0, 35, 2, 10, NavArea.Bridge).Owner;
        f.Ground("island B", 0, 50, 20, 20);
        bridge.SetActive(false);
        f.Box(0, 0, 16, 1); // a wall between the agent and the north shore
        var agent = f.Agent(0, -25);
        agent.SetDestination(new Vector3(0, 0, 50));
        var expanded = 0;

        // ExpandedLastFrame covers one frame, so the callback adds it up until the agent has an
        // answer.
        Assert.True(f.RunUntil(() => agent.PathStatus != NavPathStatus.None, 600, () => expanded += f.Nav.ExpandedLastFrame));

        // The island has 14 400 cells; a search that floods it to learn the goal is out of reach costs them all.
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(expanded < 3000, $"expanded {expanded} cells");
        Assert.InRange(agent.PathCorners[^1].Z, 29.4f, 30f);

        // No new destination is given: the partial path has to turn complete just because the goal
        // came within reach.
        bridge.SetActive(true);
        Assert.True(f.RunUntil(() => agent.PathStatus == NavPathStatus.Complete, 600));
        Assert.Equal(3, f.Nav.RegionCount);
    }

    private static float Length(Vector3 from, List<Vector3> corners)
    {
        // The parameter doubles as the previous corner, so the sum includes the leg from the start
        // to the first corner.
        var length = 0f;
        foreach (var c in corners)
        {
            length += NavFixture.Flat(from, c);
            from = c;
        }

        return length;
    }

    [Theory]
    [InlineData("one bridge")]
    [InlineData("four islands in a ring")]
    [InlineData("barricade on one of two bridges")]
    public void The_ground_nearest_to_any_spot_is_the_nearest_open_cell_the_start_can_reach_while_obstacles_come_and_go(string layout)
    {
        using var f = new NavFixture();
        Build(f, layout);
        // Covers the north shore of island A (z = 10) from x = -7 to -1, so the nearest open cell
        // of some spots changes once it is gone.
        var shore = f.Box(-4, 9.6f, 6, 1).Owner;
        var grid = f.Nav.Grid!;
        var regions = new NavRegions();
        regions.Ensure(grid);
        // The component is the one island A belongs to; open cells of another component are no
        // valid answer.
        var component = regions.ComponentOf(regions.RegionAt(grid.IndexOf(-5, -5)));
        for (var round = 0; round < 2; round++)
        {
            // Every seventh cell serves as a goal, which takes in blocked cells as well as open
            // ones.
            for (var goal = 0; goal < grid.CellCount; goal += 7)
            {
                Assert.Equal(NearestByHand(grid, regions, component, goal), regions.NearestWalkableCell(grid, component, goal));
            }

            // The answers remembered for each spot must not outlive the obstacle that shaped them.
            shore.SetActive(false);
            // One frame lets the switched-off box leave the grid. Ensure is not called again, so
            // the same NavRegions must give fresh answers in the second round.
            f.Frames(1);
        }
    }

    /// <summary>Every open cell of the component looked at, the nearest in grid steps taken, the lower index on a tie.</summary>
    private static int NearestByHand(NavGrid grid, NavRegions regions, int component, int goal)
    {
        // Stays -1 if the component has no open cell.
        var best = -1;
        var bestD = float.MaxValue;
        for (var c = 0; c < grid.CellCount; c++)
        {
            var r = regions.RegionAt(c);
            // A negative region means the cell has none; testing that first keeps such a value out
            // of ComponentOf.
            if (grid.Walk[c] == 0 || r < 0 || regions.ComponentOf(r) != component)
            {
                continue;
            }

            var dx = System.Math.Abs((c % grid.Width) - (goal % grid.Width));
            var dz = System.Math.Abs((c / grid.Width) - (goal / grid.Width));
            // Walls are ignored: the shorter axis is covered by diagonal steps and the rest by
            // straight ones. For dx = 5 and dz = 2 that is 5 + 0.414 * 2, about 5.83.
            var d = dx > dz ? dx + ((1.41421356f - 1f) * dz) : dz + ((1.41421356f - 1f) * dx);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }

        return best;
    }

    /// <summary>
    /// Ground and Box take a centre in x and z, then full side lengths. A spans x = -10 to 10, the
    /// bridge 10 to 20 and B 20 to 40, so they meet edge to edge; keep that contact when moving a
    /// piece, since routes cross there.
    /// </summary>
    private static void Build(NavFixture f, string layout)
    {
        switch (layout)
        {
            case "one bridge":
                f.Ground("A", 0, 0, 20, 20);
                f.Ground("bridge", 15, 0, 10, 2, NavArea.Bridge);
                f.Ground("B", 30, 0, 20, 20);
                // Reaches from z = -6 to 6, across the straight line from the start at (-7, -7) to
                // the bridge, so the path must bend round its south end.
                f.Box(0, 0, 1, 12);
                break;
            case "two bridges, the far one shorter":
                f.Ground("A", 0, 0, 20, 20);
                f.Ground("south bridge", 15, -8, 10, 2, NavArea.Bridge);
                // Start and goal of this layout both lie at z = 8, so this bridge offers a
                // straight way of 40 m.
                f.Ground("north bridge", 15, 8, 10, 2, NavArea.Bridge);
                f.Ground("B", 30, 0, 20, 20);
                break;
            case "four islands in a ring":
            case "ring with one side walled":
                f.Ground("A", 0, 0, 20, 20);
                f.Ground("B", 30, 0, 20, 20);
                f.Ground("C", 30, 30, 20, 20);
                f.Ground("D", 0, 30, 20, 20);
                f.Ground("A-B", 15, 0, 10, 2, NavArea.Bridge);
                f.Ground("B-C", 30, 15, 2, 10, NavArea.Bridge);
                f.Ground("C-D", 15, 30, 10, 2, NavArea.Bridge);
                f.Ground("D-A", 0, 15, 2, 10, NavArea.Bridge);
                if (layout == "ring with one side walled")
                {
                    f.Box(30, 0, 18, 1); // island B's way north is a long detour round this
                }

                break;
            case "barricade on one of two bridges":
                f.Ground("A", 0, 0, 20, 20);
                f.Ground("south bridge", 15, -8, 10, 2, NavArea.Bridge);
                f.Ground("north bridge", 15, 8, 10, 2, NavArea.Bridge);
                f.Ground("B", 30, 0, 20, 20);
                // Blocks the full 2 m width of the south deck. Start and goal both lie at z = -8,
                // so the path must detour over the north bridge.
                f.Box(15, -8, 1, 3);
                break;
            default:
                // Any name without a case above gets this single island, "same island round a
                // wall" among them. Its start and goal are 14 m apart with the wall between them.
                f.Ground("island", 0, 0, 24, 24);
                f.Box(0, 0, 1, 12);
                break;
        }
    }
}
