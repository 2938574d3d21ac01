/*
 * Checks how agents share space: they keep about two radii apart at a common goal or after
 * starting in a pile, walk round or push past one another, and ignore agents that are switched
 * off. Each test lays one island, places its agents and steps whole frames. The spacing tests then
 * compare all pairs for the smallest flat distance, while the others sample positions during the
 * walk through the callback of RunUntil.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

public sealed class CrowdTests
{
    [Theory]
    [InlineData(20, 0.5f)]
    [InlineData(20, 0.3f)]
    [InlineData(40, 0.4f)]
    public void Agents_sent_to_one_point_end_about_two_radii_apart(int count, float radius)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 30, 30);
        var agents = new List<NavAgent>();
        for (var i = 0; i < count; i++)
        {
            // The agents start evenly spread on a circle of 10 m and all head for its centre, so
            // they arrive together from every side.
            var angle = i * MathF.Tau / count;
            var a = f.Agent(MathF.Cos(angle) * 10f, MathF.Sin(angle) * 10f, radius);
            agents.Add(a);
            a.SetDestination(Vector3.Zero);
        }

        f.Frames(60 * 12);

        var closest = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(Vector3.Zero, agents[i].Velocity);
            Assert.True(f.Nav.IsWalkable(agents[i].Position));
            // Starting at i + 1 visits each pair once and never compares an agent with itself.
            for (var j = i + 1; j < count; j++)
            {
                closest = MathF.Min(closest, NavFixture.Flat(agents[i].Position, agents[j].Position));
            }
        }

        // A tenth of overlap is allowed: with a radius of 0.5 the limit is 0.9 m and not 1 m.
        Assert.True(closest >= 2f * radius * 0.9f, $"two agents ended {closest} apart");

        // And they did crowd round the point rather than scatter.
        var packed = radius * 2f * MathF.Sqrt(count);
        // For 40 agents of radius 0.4 the limit is 0.8 x 6.32 + 1, about 6.1 m. That is well
        // inside the 10 m starting circle, so agents that never set off would fail.
        foreach (var a in agents)
        {
            Assert.True(a.Position.Length() < packed + 1f, $"an agent stopped at {a.Position}");
        }
    }

    /// <summary>A pile-up on one spot, far more than any agent settles in a frame, still spreads out to two radii apart.</summary>
    [Theory]
    [InlineData(60)]
    [InlineData(200)]
    public void A_pile_of_agents_on_one_spot_spreads_out(int count)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 40, 40);
        var agents = new List<NavAgent>();
        for (var i = 0; i < count; i++)
        {
            // Seven columns and as many rows as needed, 1 cm apart, so even 200 agents start
            // within about 0.3 m. No two share the exact same point, and none has a goal, so only
            // the spacing between agents moves them.
            agents.Add(f.Agent(0.01f * (i % 7), 0.01f * (i / 7), 0.4f));
        }

        f.Frames(60 * 10);

        var closest = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            Assert.True(f.Nav.IsWalkable(agents[i].Position));
            for (var j = i + 1; j < count; j++)
            {
                closest = MathF.Min(closest, NavFixture.Flat(agents[i].Position, agents[j].Position));
            }
        }

        Assert.True(closest >= 2f * 0.4f * 0.85f, $"two agents ended {closest} apart");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_agent_switched_off_neither_moves_nor_blocks(bool otherIsOn)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 20, 20);
        var other = f.Agent(0, 0);
        other.Enabled = otherIsOn;
        var walker = f.Agent(-5, 0);
        walker.SetDestination(new Vector3(5, 0, 0));
        var closest = float.MaxValue;

        // The result of the wait is not checked here; a walker that runs out of time fails the
        // position check below.
        f.RunUntil(() => !walker.HasPath && !walker.PathPending, 60 * 10, () =>
            closest = MathF.Min(closest, NavFixture.Flat(walker.Position, other.Transform.Position)));

        Assert.True(NavFixture.Flat(walker.Position, new Vector3(5, 0, 0)) < 0.1f);
        if (otherIsOn)
        {
            Assert.True(closest > 0.85f, $"the walker went through a standing agent ({closest})");
        }
        else
        {
            Assert.True(closest < 0.1f, "a switched-off agent should not be in the way");
            Assert.Equal(Vector3.Zero, other.Transform.Position);
            // A switched-off agent refuses a goal by returning false, and the frames after Move
            // show that the shift is not applied later either.
            Assert.False(other.SetDestination(new Vector3(3, 0, 3)));
            other.Move(new Vector3(1, 0, 0));
            f.Frames(30);
            Assert.Equal(Vector3.Zero, other.Transform.Position);
        }
    }

    [Fact]
    public void An_agent_shoved_off_the_spot_it_reached_walks_back()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 20, 20);
        // The stander first walks 0.3 m to its goal, so that it has a reached spot to come back to
        // when the walker crosses it.
        var stander = f.Agent(0, 0.3f);
        stander.SetDestination(Vector3.Zero);
        f.Frames(30);
        var walker = f.Agent(-5, 0);
        walker.SetDestination(new Vector3(5, 0, 0));
        var shoved = 0f;

        f.RunUntil(() => !walker.HasPath && !walker.PathPending, 60 * 10, () => shoved = MathF.Max(shoved, stander.Position.Length()));
        // Once the walker has passed, the stander gets a second to walk back without a new order.
        f.Frames(60);

        Assert.True(shoved > 0.3f, $"the walker should have pushed its way past ({shoved})");
        Assert.True(stander.Position.Length() < 0.1f, $"the stander stayed shoved off, at {stander.Position}");
        Assert.True(NavFixture.Flat(walker.Position, new Vector3(5, 0, 0)) < 0.1f);
    }
}
