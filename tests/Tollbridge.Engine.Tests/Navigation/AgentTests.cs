/*
 * Checks how one agent behaves on its ground: warping, being moved from outside, turning, speeding
 * up, stopping and being switched off. NavFixture supplies the world, the ground and the agents; a
 * test lays ground, adds an agent, gives it a goal and then steps with Frames or RunUntil. Ground
 * takes a centre and a size, so a 10 by 10 island at the origin ends 5 m out on each side. The
 * last test steps navigation directly with 60 agents to measure its allocations.
 */
using System;
using System.Numerics;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

public sealed class AgentTests
{
    [Theory]
    [InlineData(7f, 0f, true, 4.9f, 5f)]    // in the water near the shore: onto the shore
    [InlineData(2f, 3f, true, 2f, 2f)]      // on the ground: exactly there
    [InlineData(60f, 0f, false, 1f, 1f)]    // far out at sea: refused, the agent stays
    public void Warp_puts_the_agent_on_the_nearest_ground_or_refuses(float x, float z, bool accepted, float minX, float maxX)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 10, 10);
        var agent = f.Agent(1, 1);
        // The walk under way gives an accepted warp a path to drop, and a refused one a position
        // to keep.
        agent.SetDestination(new Vector3(-4, 0, -4));
        f.Frames(5);
        var before = agent.Position;

        Assert.Equal(accepted, agent.Warp(new Vector3(x, 0, z)));

        if (accepted)
        {
            Assert.InRange(agent.Position.X, minX, maxX);
            Assert.Equal(z, agent.Position.Z, 3);
            Assert.False(agent.HasPath);
            Assert.Equal(agent.Position, agent.Transform.Position);
            // More frames show that the old goal no longer pulls the agent away.
            f.Frames(5);
            Assert.InRange(agent.Position.X, minX, maxX);
            Assert.Equal(Vector3.Zero, agent.Velocity);
        }
        else
        {
            Assert.Equal(before, agent.Position);
        }
    }

    [Fact]
    public void Moving_the_transform_from_outside_moves_the_agent_there()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 10, 10);
        var agent = f.Agent(0, 0);
        f.Frames(2);

        agent.Transform.Position = new Vector3(3, 0, -2);
        // The agent takes up the new transform position during a frame, so one must run before it
        // is read.
        f.Frames(1);
        Assert.Equal(new Vector3(3, 0, -2), agent.Position);

        agent.Transform.Position = new Vector3(9, 0, -2); // off the island: the nearest ground
        f.Frames(1);
        Assert.InRange(agent.Position.X, 4.9f, 5f);
        Assert.Equal(agent.Position, agent.Transform.Position);
    }

    [Fact]
    public void Agents_turn_to_face_their_walk_and_stop_short_by_the_stopping_distance()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 20, 20);
        var agent = f.Agent(0, 0);
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(8, 0, 0));

        f.Frames(30);
        Assert.True(MathUtil.Angle(agent.Transform.Forward, Vector3.UnitX) < 5f, $"facing {agent.Transform.Forward}");
        Assert.True(f.RunUntil(() => !agent.HasPath, 60 * 5));
        // The goal at 8 less the stopping distance of 2 leaves the agent at 6.
        Assert.Equal(6f, agent.Position.X, 1);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Speed_and_acceleration_shape_the_walk()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 40, 40);
        var agent = f.Agent(-15, 0, speed: 4f);
        agent.Acceleration = 8f;
        agent.SetDestination(new Vector3(15, 0, 0));

        f.Frames(6);
        // Six frames at 8 m/s² give about 0.8 m/s, the middle of the range.
        Assert.InRange(agent.Velocity.Length(), 0.4f, 1.2f); // about a tenth of a second of speeding up
        f.Frames(60);
        // Full speed takes 4 / 8 = 0.5 s, or 30 frames. After 66 frames the agent has gone under 5
        // m of its 30 m, so it is not yet slowing down to arrive.
        Assert.Equal(4f, agent.Velocity.Length(), 2);
    }

    [Fact]
    public void Stopping_keeps_the_path_and_a_switched_off_agent_forgets_it()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 20, 20);
        var agent = f.Agent(-5, 0);
        agent.SetDestination(new Vector3(5, 0, 0));
        f.Frames(30);

        agent.IsStopped = true;
        f.Frames(30);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        var remaining = agent.RemainingDistance;
        // The way is open and straight along X, so the rest of the path is simply the difference
        // in X.
        Assert.Equal(5f - agent.Position.X, remaining, 3);

        agent.IsStopped = false;
        f.Frames(10);
        Assert.True(agent.RemainingDistance < remaining);

        agent.Enabled = false;
        Assert.False(agent.HasPath);
        agent.Enabled = true;
        // These frames would show the old goal being taken up again after the agent is switched
        // on.
        f.Frames(10);
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.None, agent.PathStatus);
    }

    [Fact]
    public void Without_any_ground_agents_move_freely()
    {
        using var f = new NavFixture();
        var agent = f.Agent(0, 0);
        agent.Move(new Vector3(100, 0, 0));
        Assert.Equal(100f, agent.Position.X, 3);
        agent.SetDestination(new Vector3(100, 0, 5));
        // HasPath alone could be false while the path is still being worked out, so PathPending is
        // checked too, or the wait might end before the walk begins.
        Assert.True(f.RunUntil(() => !agent.HasPath && !agent.PathPending, 600));
        Assert.Equal(5f, agent.Position.Z, 1);
        Assert.False(f.Nav.HasGrid);
    }

    [Fact]
    public void A_warm_navigation_frame_allocates_nothing()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 40, 40);
        // The wall across the middle makes many agents path round it, so the measured frames cover
        // more than straight lines.
        f.Box(0, 0, 1, 20);
        var agents = new NavAgent[60];
        for (var i = 0; i < agents.Length; i++)
        {
            // Ten columns 1 m apart and six rows 4 m apart; i / 10 is a whole-number division.
            // Agent 37 gets x = -12 + 7 = -5 and z = -12 + 12 = 0.
            agents[i] = f.Agent(-12 + (i % 10), -12 + (i / 10 * 4));
        }

        var frame = 0;
        // Each step moves every agent's goal a little, so path work goes on in all frames. Calling
        // Nav.Step directly keeps the rest of the world out of the count.
        void Chase()
        {
            frame++;
            for (var i = 0; i < agents.Length; i++)
            {
                var t = (frame * 0.02f) + i;
                agents[i].SetDestination(new Vector3(MathF.Cos(t) * 12f, 0, MathF.Sin(t * 0.7f) * 12f));
            }

            f.Nav.Step(NavFixture.Dt);
        }

        // Warm-up steps let buffers grow to their working size before the count is taken.
        for (var i = 0; i < 300; i++)
        {
            Chase();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            Chase();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
