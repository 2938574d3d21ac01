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
        // A first run in another world brings the code in (compiled, types loaded): what the second run
        // allocates is its own buffers growing for the agents that came out late.
        _ = Walk(early, late, out _);
        var allocated = Walk(early, late, out var walked);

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
