using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

/// <summary>
/// What a fight first asks of the navigation in the middle of play (the first shared flood, a crowd
/// waiting on it and changing its mind, obstacles coming out of pools) finds its buffers made when the
/// ground was baked and the agents and obstacles were made. Each case runs in worlds of their own and
/// the quietest of three counts: the runtime may allocate on the thread once in a while (code compiled
/// as it warms), a buffer growing would show in every run.
/// </summary>
public sealed class FightAllocationTests
{
    [Theory]
    // agents sent to one spot, of them asking again every frame while their flood fills
    [InlineData(40, 0)]
    [InlineData(160, 0)]
    [InlineData(40, 2)]
    [InlineData(160, 6)]
    public void A_crowd_sharing_its_first_flood_allocates_nothing(int count, int askingAgain)
    {
        var allocated = long.MaxValue;
        for (var run = 0; run < 3 && allocated != 0; run++)
        {
            allocated = Math.Min(allocated, SendCrowd(count, askingAgain));
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Obstacles_coming_out_of_their_pool_in_a_fight_allocate_nothing_and_block_at_once()
    {
        var allocated = long.MaxValue;
        for (var run = 0; run < 3 && allocated != 0; run++)
        {
            allocated = Math.Min(allocated, BringOutObstacles(120));
        }

        Assert.Equal(0, allocated);
    }

    private static long SendCrowd(int count, int askingAgain)
    {
        using var f = new NavFixture();
        f.Ground("island A", 0, 0, 40, 40);
        f.Ground("bridge", 0, 30, 2, 20, NavArea.Bridge);
        f.Ground("island B", 0, 50, 20, 20);
        f.Box(0, 5, 30, 1);

        // A thin budget keeps the flood filling for many frames, while those that ask again wait on it.
        f.Nav.ExpansionBudget = 96;
        var agents = new List<NavAgent>();
        for (var i = 0; i < count; i++)
        {
            agents.Add(f.Agent(-18 + (i % 20 * 1.8f), -18 + (i / 20 * 1.8f), 0.3f));
        }

        f.Frames(10);
        var goal = new Vector3(0, 0, 52);
        var frame = 0;
        var shared = 0;
        Func<bool> allHavePaths = () => agents.TrueForAll(a => !a.PathPending);
        Action eachFrame = () =>
        {
            frame++;
            shared += f.Nav.SharedLastFrame;
            if (shared == 0)
            {
                for (var k = 0; k < askingAgain; k++)
                {
                    var a = agents[((frame * askingAgain) + k) % count];
                    a.ResetPath();
                    a.SetDestination(goal);
                }
            }
        };
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var a in agents)
        {
            a.SetDestination(goal);
        }

        var done = f.RunUntil(allHavePaths, 2000, eachFrame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(done, "not every agent had a path");
        Assert.True(shared > count / 2, $"only {shared} of {count} ways were read off the shared flood");
        Assert.True(agents.TrueForAll(a => a.PathStatus == NavPathStatus.Complete));
        return allocated;
    }

    private static long BringOutObstacles(int count)
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 80, 80);
        var walker = f.Agent(-30, -30);
        var obstacles = new NavObstacle[count];
        for (var i = 0; i < count; i++)
        {
            obstacles[i] = f.Circle(-25 + (i % 12 * 4.5f), -20 + (i / 12 * 4.5f), 0.4f);
            obstacles[i].Owner.SetActive(false);
        }

        walker.SetDestination(new Vector3(30, 0, 30));
        f.Frames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            obstacles[i].Owner.SetActive(true);
        }

        f.Frames(10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(count, f.Nav.ObstacleCount);
        Assert.All(obstacles, o => Assert.False(f.Nav.IsWalkable(o.Transform.Position)));
        return allocated;
    }
}
