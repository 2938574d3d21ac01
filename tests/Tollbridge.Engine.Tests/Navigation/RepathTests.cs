/*
 * Checks when a new destination, or an obstacle going away, leads to a new search and when the
 * path an agent has is kept or adjusted. Each test builds its own NavFixture, lays out ground and
 * boxes, and hands out destinations with SetDestination. PathPending read straight after that call
 * shows whether the agent asks for a path; the per-frame counters of the navigation, read once
 * frames have run, show how much work was done. Several tests stop the agent, so that its position
 * stays fixed while its path is examined.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

/// <summary>Destinations that keep moving, as followers and chasers hand them in every frame: when a search is worth it.</summary>
public sealed class RepathTests
{
    [Theory]
    // metres the destination slides each frame
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    public void A_destination_sliding_in_plain_sight_is_followed_without_a_single_search(float step)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 60, 60);
        var agent = f.Agent(-10, -10);
        var goal = new Vector3(10, 0, -10);
        agent.SetDestination(goal);
        // The first destination costs one search, which gives the agent the path that the later
        // moves build on.
        f.Frames(1);
        Assert.Equal(1, f.Nav.SearchesLastFrame);

        var searches = 0;
        for (var i = 0; i < 90; i++)
        {
            // Over 90 frames the goal slides 4.5 m or 27 m, to z = -5.5 or 17, and so stays on the
            // island, whose edge is at z = 30.
            goal += new Vector3(0, 0, step);
            agent.SetDestination(goal);
            Assert.False(agent.PathPending, $"frame {i}: the new spot can be walked to straight, yet the agent waits for a path");
            f.Frames(1);
            searches += f.Nav.SearchesLastFrame;
        }

        Assert.Equal(0, searches);
        // The last spot is handed in again while the agent walks. HasPath turning false marks the
        // end of the walk, and only then is the distance to the goal measured.
        Assert.True(f.RunUntil(() => !agent.HasPath, 60 * 10, () => agent.SetDestination(goal)));
        Assert.True(NavFixture.Flat(agent.Position, goal) < 0.1f, $"stopped at {agent.Position}, short of {goal}");
    }

    /// <summary>
    /// The threshold is the larger of the distance and the share of the way: 0.5 m against 0.1 of
    /// 10 m gives 1 m, so 0.9 m does not ask and 1.1 m does. A distance of -1 leaves only the
    /// share, here 0.1 m.
    /// </summary>
    [Theory]
    // re-plan distance, re-plan share of the distance (about 10 m here), metres moved, whether that asks for a search
    [InlineData(0.5f, 0f, 0.45f, false)]
    [InlineData(0.5f, 0f, 0.55f, true)]
    [InlineData(0.5f, 0.1f, 0.9f, false)]
    [InlineData(0.5f, 0.1f, 1.1f, true)]
    [InlineData(-1f, 0.01f, 0.5f, true)]
    public void A_destination_behind_a_wall_asks_for_a_search_once_it_moved_past_the_threshold(float distance, float share, float move, bool asks)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 40, 40);
        f.Box(0, 0, 1, 20);
        f.Nav.RepathDistance = distance;
        f.Nav.RepathFraction = share;
        var agent = f.Agent(-5, 0);
        // Standing still keeps the agent about 10 m from its destination, on which the share
        // depends.
        agent.IsStopped = true;
        agent.SetDestination(new Vector3(5, 0, 0));
        Assert.True(f.RunUntil(() => !agent.PathPending, 60));
        // In plain sight the move would be followed without a search and the threshold would not
        // be put to the test.
        Assert.True(agent.PathCorners.Length > 1, "the wall stands on the straight line");

        agent.SetDestination(new Vector3(5, 0, move));

        // No frame runs in between, so the decision has to fall within SetDestination itself.
        Assert.Equal(asks, agent.PathPending);
    }

    [Theory]
    // metres the destination behind the wall moves, and whether that is worth a new search
    [InlineData(1.5f, false)]
    [InlineData(6f, true)]
    public void A_destination_behind_a_wall_that_moves_a_little_keeps_the_path_and_only_its_end_moves(float move, bool searched)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 40, 40);
        f.Box(0, 0, 1, 20);
        var agent = f.Agent(-5, 0);
        agent.IsStopped = true;
        agent.SetDestination(new Vector3(5, 0, 0));
        Assert.True(f.RunUntil(() => !agent.PathPending, 60));
        // A copy, to hold against the corners the agent has after the next frame.
        var before = agent.PathCorners.ToArray();
        Assert.True(before.Length > 1, "the wall stands on the straight line");

        // With the destination at z = 0 the ways round the wall's ends at z = -10 and 10 are
        // equally long. At z = 6 the north way is clearly shorter, so the old path may lead round
        // the wrong end.
        var goal = new Vector3(5, 0, move);
        agent.SetDestination(goal);
        Assert.True(agent.PathPending, "a move this far always asks whether the path still serves");
        f.Frames(1);

        Assert.False(agent.PathPending);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        var after = agent.PathCorners.ToArray();
        Assert.True(NavFixture.Flat(after[^1], goal) < 0.01f, $"the path ends at {after[^1]}, not at {goal}");
        // Up to 8 expanded cells pass as checking and mending the old path; more count as a new
        // search.
        Assert.Equal(searched, f.Nav.ExpandedLastFrame > 8);
        if (!searched)
        {
            Assert.Equal(before.Length, after.Length);
            Assert.True(after.AsSpan(0, after.Length - 1).SequenceEqual(before.AsSpan(0, before.Length - 1)), "the corners before the end changed");
        }
        // Starting at the agent itself puts the first leg under the check too.
        var from = agent.Position;
        foreach (var c in after)
        {
            Assert.True(f.Nav.IsLineWalkable(from, c), $"segment {from} -> {c} crosses the wall");
            from = c;
        }
    }

    /// <summary>
    /// The first box lies inland, and removing it opens nothing nearer to the spot. The second
    /// covers the north shore from x = -4 to 4: with it the nearest ground is at best about 10.8 m
    /// from the spot (4 m aside, 10 m along), without it about 10 m.
    /// </summary>
    [Theory]
    // where an obstacle is taken away while the agent heads for the shore nearest to a spot out at sea
    [InlineData(-4f, -7f, false)]
    [InlineData(0f, 9.5f, true)]
    public void A_path_to_the_shore_is_searched_again_only_when_ground_opens_nearer_to_its_spot(float x, float z, bool nearer)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 20, 20);
        var box = f.Box(x, z, 8, 1).Owner;
        var agent = f.Agent(0, -5);
        agent.IsStopped = true;
        var sea = new Vector3(0, 0, 20);
        agent.SetDestination(sea);
        Assert.True(f.RunUntil(() => !agent.PathPending, 60));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var end = agent.PathCorners[^1];
        Assert.True(end.Z > 8f, $"the path ends at {end}, not by the shore");

        box.SetActive(false);
        var searches = 0;
        // The agent gets no new destination, so a search counted here was set off by the box going
        // away.
        f.Frames(30, () => searches += f.Nav.SearchesLastFrame);

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.Equal(nearer, searches > 0);
        var now = agent.PathCorners[^1];
        if (nearer)
        {
            Assert.True(NavFixture.Flat(now, sea) < NavFixture.Flat(end, sea) - 0.5f, $"the path still ends at {now}");
        }
        else
        {
            Assert.Equal(end, now);
        }
    }

    [Fact]
    public void A_crowd_sharing_a_flood_on_its_island_does_not_flood_the_far_island_beyond_the_bridge()
    {
        using var f = new NavFixture();
        f.Ground("island A", 0, 0, 20, 20);
        f.Ground("bridge", 0, 15, 2, 10, NavArea.Bridge);
        f.Ground("island C", 0, 60, 80, 80);
        // Leaves 2 m free at either end, so the destination can be reached but not in a straight
        // line from where the agents stand.
        f.Box(0, -4, 16, 1);
        var agents = new List<NavAgent>();
        for (var i = 0; i < 40; i++)
        {
            // Four rows of ten, 1.5 m apart. The division i / 10 is a whole-number one: agent 13
            // stands at x = -2.5, z = 2.5.
            agents.Add(f.Agent(-7 + (i % 10 * 1.5f), 1 + (i / 10 * 1.5f), 0.3f));
        }

        foreach (var a in agents)
        {
            a.SetDestination(new Vector3(0, 0, -8));
        }

        var expanded = 0;
        var shared = 0;
        // Both counters cover a single frame, so they are summed until no agent waits for a path.
        Assert.True(f.RunUntil(() => agents.TrueForAll(a => !a.PathPending), 600, () =>
        {
            expanded += f.Nav.ExpandedLastFrame;
            shared += f.Nav.SharedLastFrame;
        }));

        // At least 21 of the 40 ways have to come from sharing.
        Assert.True(shared > agents.Count / 2, $"only {shared} ways were read off a shared flood");

        // Island C alone has 25 600 cells; island A and the bridge under 2 000.
        Assert.True(expanded < 6000, $"{expanded} cells expanded for a crowd on a 20 m island");
        foreach (var a in agents)
        {
            Assert.Equal(NavPathStatus.Complete, a.PathStatus);
        }
    }
}
