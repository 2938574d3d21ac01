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

    // Every window of a warm battle, in which pooled characters come out for the first time, camps fall
    // and rise and companions are hired. Each run is a world of its own: the runtime may allocate on the
    // thread now and then (code compiled as it warms, a type loaded late) in one run, while an allocation
    // of the game's would show in every run, so the quietest of three counts.
    [Theory]
    [InlineData(60)]
    [InlineData(200)]
    public void A_warm_battle_allocates_nothing_in_any_window_while_camps_fall_and_rise(int characters)
    {
        long[]? quietest = null;
        for (var run = 0; run < 3 && (quietest is null || Total(quietest) > 0); run++)
        {
            var windows = Windowed(characters);
            if (quietest is null || Total(windows) < Total(quietest))
            {
                quietest = windows;
            }
        }

        Assert.True(Array.TrueForAll(quietest!, b => b == 0), "bytes allocated in each window of " + WindowFrames + " frames: " + string.Join(", ", quietest!));
    }

    private static long[] Windowed(int characters)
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
        return windows;
    }

    private static long Total(long[] windows)
    {
        var total = 0L;
        for (var i = 0; i < windows.Length; i++)
        {
            total += windows[i];
        }

        return total;
    }
}
