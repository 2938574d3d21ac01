/*
 * Runs routines on a small world and checks when they resume and what stops them. Each test starts
 * an iterator on a Host component, advances whole frames with Run, then reads a log, flag or frame
 * number that the iterator left behind. Steps records the frame of each resumption, while WaitThen
 * does one wait followed by one action. Run steps 1/60 s at a time here, so 60 frames make a
 * second of real time.
 */
using System.Collections;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Routines;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Each pass logs before it yields, and the end is logged only once the last wait is over, so a
    /// count of 2 with null waits spans frames 0, 1 and 2.
    /// </summary>
    private static IEnumerator Steps(List<string> log, World w, object? wait, int count)
    {
        for (var i = 0; i < count; i++)
        {
            log.Add($"step{i}@{w.Time.FrameCount}");
            yield return wait;
        }

        log.Add($"end@{w.Time.FrameCount}");
    }

    [Fact]
    public void First_step_runs_at_once_and_null_waits_one_frame()
    {
        using var world = new World(1);
        var host = world.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Steps(log, world, null, 2));
        Assert.Equal(new[] { "step0@0" }, log);
        world.Run(3);
        Assert.Equal(new[] { "step0@0", "step1@1", "end@2" }, log);
        Assert.Equal(0, world.Routines.Count);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(2f, 30)]
    public void Game_time_waits_follow_the_time_scale(float scale, int expectedFrames)
    {
        using var world = new World(1);
        world.Time.TimeScale = scale;
        var host = world.CreateObject("h").AddComponent<Host>();
        var done = -1;
        host.StartRoutine(WaitThen(new WaitForSeconds(1f), () => done = world.Time.FrameCount));
        world.Run(expectedFrames + 5);
        // The wait counts scaled time, so one second at scale 0.5 takes 120 frames, with one more
        // allowed for rounding. The starting value of -1 fails the range if the action never ran.
        Assert.InRange(done, expectedFrames, expectedFrames + 1);
    }

    [Fact]
    public void Real_time_waits_go_on_at_time_scale_zero()
    {
        using var world = new World(1);
        world.Time.TimeScale = 0f;
        var host = world.CreateObject("h").AddComponent<Host>();
        var realDone = false;
        var gameDone = false;
        host.StartRoutine(WaitThen(new WaitForSecondsRealtime(0.5f), () => realDone = true));
        host.StartRoutine(WaitThen(new WaitForSeconds(0.5f), () => gameDone = true));
        // Half a real second is 30 frames, so 40 leave a margin, while game time has not moved at
        // all.
        world.Run(40);
        Assert.True(realDone);
        Assert.False(gameDone);
    }

    [Fact]
    public void Stopping_a_routine_ends_it_and_a_stale_handle_stops_nothing()
    {
        using var world = new World(1);
        var host = world.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        var first = host.StartRoutine(Steps(log, world, null, 10));
        host.StopRoutine(first);
        var second = host.StartRoutine(Steps(log, world, null, 2));
        host.StopRoutine(first);
        world.Run(3);
        Assert.NotEqual(first, second);
        // Both step0 entries come from the two starts, which run the first step at once. Only the
        // second routine goes on, so stopping the old handle again did not touch it.
        Assert.Equal(new[] { "step0@0", "step0@0", "step1@1", "end@2" }, log);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_for_good()
    {
        using var world = new World(1);
        var host = world.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        var handle = host.StartRoutine(Steps(log, world, null, 10));
        world.Run(1);
        host.Owner.SetActive(false);
        // Turning the owner on again before the next frame must not revive the routine, so step2
        // is never logged.
        host.Owner.SetActive(true);
        world.Run(3);
        Assert.Equal(new[] { "step0@0", "step1@1" }, log);
        Assert.False(world.Routines.IsRunning(handle));
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines()
    {
        using var world = new World(1);
        var host = world.CreateObject("h").AddComponent<Host>();
        var ran = false;
        host.StartRoutine(WaitThen(new WaitForSeconds(0.1f), () => ran = true));
        world.DestroyImmediate(host.Owner);
        // The 0.1 s wait would be over after about 6 frames, so 20 give a surviving routine time
        // to show itself.
        world.Run(20);
        Assert.False(ran);
    }

    [Fact]
    public void WaitUntil_resumes_once_the_condition_holds()
    {
        using var world = new World(1);
        var host = world.CreateObject("h").AddComponent<Host>();
        var open = false;
        var ran = false;
        host.StartRoutine(WaitThen(new WaitUntil(() => open), () => ran = true));
        world.Run(5);
        Assert.False(ran);
        open = true;
        world.Run(1);
        Assert.True(ran);
    }

    private static IEnumerator WaitThen(object wait, System.Action then)
    {
        yield return wait;
        then();
    }
}
