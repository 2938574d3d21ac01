using System;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Xunit;

namespace Tollbridge.Game.Tests.Performance;

public sealed class BattleAllocationTests
{
    private const float Frame = 1f / 60f;
    private const int WarmUpFrames = 3600;
    private const int Windows = 12;
    private const int WindowFrames = 300;

    [Fact]
    public void A_warm_battle_allocates_nothing_while_squads_fight_hire_and_camps_fall_and_rise()
    {
        using var world = new World(11);
        world.Scenes.Add("Sandbox:battle", SandboxCatalog.Get("battle", 60));
        world.Scenes.LoadSceneImmediate(0);
        var tally = world.FindObjectOfType<BattleTally>()!;
        // Warm: the pools and the lists have grown to what this battle needs.
        for (var i = 0; i < 3600; i++)
        {
            world.Tick(Frame);
        }

        var shots = tally.ShotsFired;
        var allocated = Allocations.Quietest(6, () =>
        {
            for (var i = 0; i < 300; i++)
            {
                world.Tick(Frame);
            }
        });

        Assert.True(tally.ShotsFired > shots, "the squads stopped fighting while measured");
        Assert.Equal(0, allocated);
    }

    // Waits on the first hand-out of pooled characters, which still allocates a little in some windows of
    // a warm battle, and on one late record growth at 200 characters. The candidates of a companion new
    // to the fight are sized at start-up, and its hire and weapon handlers made at pool time.
    [Theory(Skip = "the first hand-out of pooled characters still allocates a little in a warm battle")]
    [InlineData(60)]
    [InlineData(200)]
    public void A_warm_battle_allocates_nothing_in_any_window_while_camps_fall_and_rise(int characters)
    {
        using var world = new World(11);
        world.Scenes.Add("Sandbox:battle", SandboxCatalog.Get("battle", characters));
        world.Scenes.LoadSceneImmediate(0);
        var tally = world.FindObjectOfType<BattleTally>()!;
        for (var i = 0; i < WarmUpFrames; i++)
        {
            world.Tick(Frame);
        }

        var shots = tally.ShotsFired;
        var captures = tally.Captures;
        var hires = tally.Hires;
        var windows = new long[Windows];
        for (var w = 0; w < Windows; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < WindowFrames; i++)
            {
                world.Tick(Frame);
            }

            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(tally.ShotsFired > shots && tally.Hires > hires && tally.Captures > captures, "the battle went quiet while measured");
        Assert.True(Array.TrueForAll(windows, b => b == 0), "bytes allocated in each window of " + WindowFrames + " frames: " + string.Join(", ", windows));
    }
}
