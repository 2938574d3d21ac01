/*
 * Runs one crowd twice, on a single thread and spread over several, and demands identical
 * positions; a second test checks that a spread frame allocates nothing once warm. In Run the
 * layout and goals depend only on the agent's index and the frame number, so the threading setting
 * is the sole difference between the two runs. ParallelAgents selects it: 0 spreads the agents,
 * int.MaxValue keeps them on one thread.
 */
using System;
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

public sealed class ParallelCrowdTests
{
    /// <summary>
    /// Two crowds walking through each other round pillars, a third piling onto one spot and a few chasing
    /// moving targets: pushes, sidesteps, crowd arrivals and re-plans every frame. With
    /// <paramref name="childEvery"/> above 0 every so many agents walk as children of a turned carrier, and
    /// with <paramref name="carriedEvery"/> every so many ride on the agent before them (placed after or
    /// before it in the agent list).
    /// </summary>
    private static Vector3[] Run(int count, bool parallel, int frames, int childEvery = 0, int carriedEvery = 0)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 60, 60);
        f.Circle(-6, 4, 1.5f);
        f.Circle(6, -4, 1.5f);
        f.Box(0, 12, 8, 1);
        f.Nav.ParallelAgents = parallel ? 0 : int.MaxValue;
        var carrier = f.World.CreateObject("carrier").Transform;
        // The carrier is both shifted and turned, so a child's local position differs from its
        // world position and mixing up the two would show.
        carrier.Position = new Vector3(2f, 0f, 1f);
        carrier.EulerAngles = new Vector3(0f, 30f, 0f);
        var agents = new NavAgent[count];
        for (var i = 0; i < count; i++)
        {
            var row = i / 20;
            var x = -25f + ((i % 20) * 1.1f);
            var z = -25f + (row * 1.1f);
            // Columns run from x -25 to -4.1, and every third agent is mirrored to the east side.
            // Radii vary from 0.35 to 0.5.
            agents[i] = f.Agent(i % 3 == 0 ? -x : x, z, 0.35f + ((i % 4) * 0.05f));
            if (childEvery > 0 && i % childEvery == 0)
            {
                agents[i].Transform.SetParent(carrier);
            }
        }

        // With carriedEvery 5, i = 1 divides to 0 and agent 1 rides on agent 0, its carrier
        // earlier in the array; i = 6 divides to 1 and agent 5 rides on agent 6, its carrier
        // later. The test for above 0 also keeps a step of 0 from looping forever.
        for (var i = 1; carriedEvery > 0 && i < count; i += carriedEvery)
        {
            // Odd rows ride on the agent made before them, even rows carry it.
            if ((i / carriedEvery) % 2 == 0)
            {
                agents[i].Transform.SetParent(agents[i - 1].Transform);
            }
            else
            {
                agents[i - 1].Transform.SetParent(agents[i].Transform);
            }
        }

        for (var frame = 0; frame < frames; frame++)
        {
            var t = frame * NavFixture.Dt;
            for (var i = 0; i < count; i++)
            {
                var goal = (i % 3) switch
                {
                    0 => new Vector3(20f, 0, 20f - (i % 7)),
                    1 => Vector3.Zero,
                    _ => new Vector3(MathF.Cos(t + i) * 15f, 0, MathF.Sin(t * 0.7f + i) * 15f),
                };
                // Fixed goals are handed in again every 30 frames, moving ones every frame.
                if (frame % 30 == 0 || i % 3 == 2)
                {
                    agents[i].SetDestination(goal);
                }
            }

            f.World.Tick(NavFixture.Dt);
        }

        return Array.ConvertAll(agents, a => a.Position);
    }

    [Theory]
    [InlineData(40, 0, 0)]
    [InlineData(300, 0, 0)]
    [InlineData(300, 7, 0)]
    [InlineData(300, 7, 5)]
    public void Steering_on_several_threads_gives_the_same_positions_to_the_bit_as_one_thread(int count, int childEvery, int carriedEvery)
    {
        var serial = Run(count, false, 240, childEvery, carriedEvery);
        var parallel = Run(count, true, 240, childEvery, carriedEvery);

        // On a machine with several processors there must be worker threads, or both runs would
        // have been serial and their agreement would prove nothing.
        Assert.True(NavWorkers.Shared.Threads > 0 || Environment.ProcessorCount == 1);
        var moved = 0;
        for (var i = 0; i < count; i++)
        {
            // Compared with no tolerance: a sum taken in another order could differ in the last
            // bit, and that must fail too.
            Assert.True(serial[i] == parallel[i], $"agent {i}: {serial[i]} on one thread, {parallel[i]} on several");
            // Counts agents whose position differs from that of the next agent, wrapping at the
            // end. All must, so two arrays filled with one same value cannot pass as a match.
            moved += serial[i] != parallel[(i + 1) % count] ? 1 : 0;
        }

        Assert.Equal(count, moved);
    }

    [Fact]
    public void A_warm_frame_spread_over_threads_allocates_nothing_on_the_stepping_thread()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 60, 60);
        f.Box(0, 0, 1, 30);
        f.Nav.ParallelAgents = 0;
        var agents = new NavAgent[400];
        for (var i = 0; i < agents.Length; i++)
        {
            agents[i] = f.Agent(-25 + (i % 20 * 1.2f), -25 + (i / 20 * 1.2f), 0.4f);
        }

        var frame = 0;
        void Chase()
        {
            frame++;
            for (var i = 0; i < agents.Length; i++)
            {
                // The agents chase ten moving targets, 40 to each, so destinations change in every
                // frame.
                var t = (frame * 0.01f) + (i % 10);
                agents[i].SetDestination(new Vector3(MathF.Cos(t) * 20f, 0, MathF.Sin(t * 0.7f) * 20f));
            }

            f.World.Tick(NavFixture.Dt);
        }

        // Warming up lets buffers reach their size and code get compiled before the measuring
        // starts.
        for (var i = 0; i < 400; i++)
        {
            Chase();
        }

        // This counter covers the calling thread only; what the workers allocate is not measured
        // here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            Chase();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
