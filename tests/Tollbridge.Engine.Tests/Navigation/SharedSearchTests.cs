/*
 * Checks how path requests from many agents are answered when the work is spread over frames. Each
 * test lays out islands and walls in a NavFixture, sets the search budget or sharing threshold on
 * f.Nav, gives agents destinations, and then runs frames until PathPending or PathStatus shows
 * that all are served. Covered are one flood shared by a crowd, the order of answers, a search
 * that goes on while distant ground changes, and a route closed halfway through. The crowd tests
 * share the scene built by Crossing.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

public sealed class SharedSearchTests
{
    /// <summary>Island A with a wall across it, a long bridge, and island B where the crowd is sent.</summary>
    private static NavFixture Crossing(int count, out List<NavAgent> agents)
    {
        var f = new NavFixture();
        // Along Z, island A covers -20 to 20, the bridge 20 to 40 and island B 40 to 60. The wall
        // at Z 5 spans X -15 to 15, which leaves 5 m to pass at either end.
        f.Ground("island A", 0, 0, 40, 40);
        f.Ground("bridge", 0, 30, 2, 20, NavArea.Bridge);
        f.Ground("island B", 0, 50, 20, 20);
        f.Box(0, 5, 30, 1);
        agents = new List<NavAgent>();
        for (var i = 0; i < count; i++)
        {
            // Rows of 20 starting at Z -18: 160 agents fill eight rows up to Z -5.4, all on the
            // far side of the wall from the bridge.
            agents.Add(f.Agent(-18 + (i % 20 * 1.8f), -18 + (i / 20 * 1.8f), 0.3f));
        }

        return f;
    }

    [Theory]
    // waiting requests that make a flood pay, frames the whole crowd may wait for its paths at most
    [InlineData(0, 400)]
    [InlineData(8, 60)]
    public void A_crowd_sent_to_one_spot_gets_its_paths_and_sharing_one_flood_gets_them_sooner(int threshold, int maxFrames)
    {
        using var f = Crossing(160, out var agents);
        f.Nav.SharedTargetThreshold = threshold;
        var goal = new Vector3(0, 0, 52);
        foreach (var a in agents)
        {
            // The goals differ by less than 0.2 m from the common spot, so sharing has to work for
            // destinations that are close but not identical.
            a.SetDestination(goal + new Vector3((a.Position.X % 1f) * 0.2f, 0, 0));
        }

        var frames = 0;
        var shared = 0;
        Assert.True(f.RunUntil(() => agents.TrueForAll(a => !a.PathPending), maxFrames, () =>
        {
            frames++;
            shared += f.Nav.SharedLastFrame;
        }), $"not every agent had a path after {maxFrames} frames");

        // Compares two truths: with a threshold more than half of the agents must be served by
        // sharing, and with 0 they must not be.
        Assert.Equal(threshold > 0, shared > agents.Count / 2);
        var corners = new List<Vector3>();
        // Samples agents 0, 17, 34 and so on up to 153, ten of the 160.
        for (var i = 0; i < agents.Count; i += 17)
        {
            var a = agents[i];
            Assert.Equal(NavPathStatus.Complete, a.PathStatus);
            var from = a.SteeringTarget;
            Assert.True(f.Nav.IsLineWalkable(a.Position, from));
            // Corners before CornerIndex are already behind the agent, so the check goes from its
            // position to the steering target and on through the corners left.
            foreach (var c in a.PathCorners[a.Solver.CornerIndex..])
            {
                Assert.True(f.Nav.IsLineWalkable(from, c), $"segment {from} -> {c} crosses blocked cells");
                from = c;
            }

            var length = a.RemainingDistance;

            f.Nav.CalculatePath(a.Position, a.Destination, corners);
            var searched = 0f;
            var p = a.Position;
            foreach (var c in corners)
            {
                searched += NavFixture.Flat(p, c);
                p = c;
            }

            // A shared path may be slightly longer than one searched for this agent alone: against
            // 60 m searched, up to 61.3 m passes.
            Assert.True(length <= (searched * 1.02f) + 0.1f, $"a shared way of {length} m against a searched one of {searched} m from {a.Position}: {string.Join(" ", a.PathCorners.ToArray())} vs {string.Join(" ", corners)}");
        }
    }

    [Fact]
    public void Requests_are_answered_oldest_first_and_their_agents_head_for_the_goal_meanwhile()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 60, 60);
        // The wall spans Z -25 to 25 on ground that ends at 30, so every agent has to go round one
        // of its ends.
        f.Box(0, 0, 1, 50);
        f.Nav.ExpansionBudget = 200;
        f.Nav.SharedTargetThreshold = 0;
        var agents = new List<NavAgent>();
        for (var i = 0; i < 8; i++)
        {
            var a = f.Agent(-20, -20 + (i * 5));
            a.SetDestination(new Vector3(20, 0, 20 - (i * 5)));
            agents.Add(a);
            // One frame between requests gives each a different age, which the order check below
            // relies on.
            f.Frames(1);
        }

        var starts = agents.ConvertAll(a => a.Position);
        var answered = new int[agents.Count];
        var whereAnswered = new Vector3[agents.Count];
        var frame = 0;
        Assert.True(f.RunUntil(() => agents.TrueForAll(a => !a.PathPending), 600, () =>
        {
            frame++;
            for (var i = 0; i < agents.Count; i++)
            {
                // Zero means not answered yet; frame is raised before this loop, so the first
                // possible answer is 1.
                if (answered[i] == 0 && !agents[i].PathPending)
                {
                    answered[i] = frame;
                    whereAnswered[i] = agents[i].Position;
                }
            }
        }));

        for (var i = 1; i < agents.Count; i++)
        {
            // Equal frames are allowed, since one frame's budget may finish several requests.
            Assert.True(answered[i] >= answered[i - 1], $"agent {i} got its path in frame {answered[i]}, before agent {i - 1} in frame {answered[i - 1]}");
        }

        // The last one waited many frames, walking towards its goal rather than standing.
        Assert.True(answered[^1] > 10, $"the last path came in frame {answered[^1]}");
        var goal = agents[^1].Destination;
        Assert.True(NavFixture.Flat(whereAnswered[^1], goal) < NavFixture.Flat(starts[^1], goal) - 1f, $"it stood at {whereAnswered[^1]} when its path came");
    }

    [Fact]
    public void A_long_search_ends_while_an_obstacle_it_never_looked_at_comes_and_goes_every_frame()
    {
        using var f = new NavFixture();
        f.Ground("island A", 0, 0, 40, 40);
        f.Ground("island B", 60, 0, 20, 20);
        f.Box(0, 0, 1, 36);
        // A small budget stretches the search over many frames, so the obstacle is toggled while
        // it runs. If every such change started the search over, it could not finish within the
        // 600 frames.
        f.Nav.ExpansionBudget = 60;
        var fighter = f.Box(60, 0, 1, 1).Owner;
        var agent = f.Agent(-10, 0);
        agent.SetDestination(new Vector3(10, 0, 1));

        // A fighter on the other island keeps standing still and walking on.
        Assert.True(f.RunUntil(() => !agent.PathPending, 600, () => fighter.SetActive(!fighter.ActiveSelf)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(f.Nav.IsWalkable(agent.Position));
    }

    [Fact]
    public void Closing_the_bridge_while_a_shared_flood_fills_gives_every_waiting_agent_a_partial_path()
    {
        using var f = Crossing(60, out var agents);
        var bridge = f.World.FindObjectsOfType<NavSurface>(true).Find(s => s.Owner.Name == "bridge")!.Owner;
        // These settings keep the flood slow enough that after three frames more than half of the
        // crowd still has no path, so the bridge closes in the middle of it.
        f.Nav.ExpansionBudget = 64;
        f.Nav.BacklogBudgetScale = 1;
        foreach (var a in agents)
        {
            a.SetDestination(new Vector3(0, 0, 52));
        }

        f.Frames(3);
        Assert.True(agents.FindAll(a => a.PathStatus == NavPathStatus.None).Count > agents.Count / 2, "most should still wait for the flood");
        bridge.SetActive(false);

        Assert.True(f.RunUntil(() => agents.TrueForAll(a => a.PathStatus != NavPathStatus.None), 60 * 20));
        foreach (var a in agents)
        {
            Assert.Equal(NavPathStatus.Partial, a.PathStatus);
            // Island A ends at Z 20; the extra 0.1 allows for rounding.
            Assert.True(a.PathCorners[^1].Z < 20.1f, $"a path ends at {a.PathCorners[^1]}, beyond the closed bridge");
        }
    }
}
