using System;
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

/// <summary>
/// Agents wait in pools long before they walk: the navigation makes room for every agent that exists,
/// so bringing a pool out in the middle of a fight grows none of its buffers.
/// </summary>
public sealed class PooledAgentTests
{
    [Theory]
    [InlineData(0, 300)]
    [InlineData(100, 200)]
    [InlineData(40, 500)]
    public void Pooled_agents_coming_out_late_allocate_nothing_to_walk(int early, int late)
    {
        // Each run is a world of its own. The runtime may allocate on the thread now and then (code compiled as
        // it warms, a type loaded late), in one run; buffers growing for the agents that came out late would
        // show in every run, so the quietest of three counts.
        var allocated = long.MaxValue;
        var walked = 0f;
        for (var run = 0; run < 3; run++)
        {
            allocated = Math.Min(allocated, Walk(early, late, out walked));
        }

        Assert.Equal(0, allocated);
        Assert.True(walked > 0.5f, "the last agent out should be walking");
    }

    private static long Walk(int early, int late, out float walked)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 80, 80);
        var agents = new NavAgent[early + late];
        for (var i = 0; i < agents.Length; i++)
        {
            agents[i] = f.Agent(-36 + (i % 40 * 1.5f), -36 + (i / 40 * 1.5f), 0.4f);
            agents[i].Owner.SetActive(i < early);
        }

        for (var i = 0; i < 30; i++)
        {
            f.Nav.Step(NavFixture.Dt);
        }

        // Handed out by the pool and walking at once.
        var start = agents[^1].Owner.Transform.Position;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = early; i < agents.Length; i++)
        {
            agents[i].Owner.SetActive(true);
        }

        for (var i = 0; i < agents.Length; i++)
        {
            agents[i].SetDestination(new Vector3(30f, 0f, 30f - (i % 60)));
        }

        for (var i = 0; i < 30; i++)
        {
            f.Nav.Step(NavFixture.Dt);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        walked = Vector3.Distance(agents[^1].Owner.Transform.Position, start);
        return allocated;
    }
}
