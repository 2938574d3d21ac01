/*
 * Checks the values tweens give over time: exact ends, eases, loops, killing, real time and
 * rotations. Each test starts tweens in a fresh world, steps it with Run and compares the result.
 * Run counts frames of a sixtieth of a second, so 0.5 s is 30 frames, and tests of an end value
 * run some more to be past it. The last test drives the same motion through a TweenAnimation
 * component.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Tweens;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

public sealed class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutBack)]
    public void Tweens_end_exactly_on_their_end_value_and_complete_once(Ease ease)
    {
        using var world = new World(1);
        var t = world.CreateObject("o").Transform;
        var completions = 0;
        t.TweenMove(new Vector3(3, 2, 1), 0.5f).SetEase(ease).OnComplete(() => completions++);
        world.Run(40);
        // The compare has no tolerance, so the last step must set the end value itself, even for
        // OutBack, which overshoots on the way.
        Assert.Equal(new Vector3(3, 2, 1), t.Position);
        // The extra frames would show an action that fires again after the end.
        world.Run(20);
        Assert.Equal(1, completions);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Linear_tween_is_half_way_at_half_time()
    {
        using var world = new World(1);
        var t = world.CreateObject("o").Transform;
        t.TweenLocalMoveY(10f, 1f).SetEase(Ease.Linear);
        world.Run(30);
        Assert.Equal(5f, t.LocalPosition.Y, 2);
    }

    [Theory]
    [InlineData(2, 0f)]   // there and back: ends at the start
    [InlineData(3, 1f)]   // there, back, there: ends at the end
    public void Yoyo_loops_go_back_and_forth(int loops, float expectedEnd)
    {
        using var world = new World(1);
        var t = world.CreateObject("o").Transform;
        var done = false;
        t.TweenScale(new Vector3(2, 2, 2), 0.25f).SetEase(Ease.Linear).SetLoops(loops, LoopType.Yoyo).OnComplete(() => done = true);
        // One loop of 0.25 s takes 15 frames, so two loops need 30 and three need 45, with a few
        // to spare.
        world.Run(15 * loops / 1 + 2);
        world.Run(10);
        Assert.True(done);
        // Scale starts at 1 and aims at 2, so expectedEnd is the share of the way left at the end:
        // 1 + 0 or 1 + 1.
        Assert.Equal(1f + expectedEnd, t.LocalScale.X, 4);
    }

    [Fact]
    public void Endless_yoyo_keeps_running_between_start_and_end()
    {
        using var world = new World(1);
        var t = world.CreateObject("o").Transform;
        // A loop count of -1 has no end; a single loop would be over after 30 frames.
        var tween = t.TweenLocalMoveY(1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        world.Run(45); // 1.5 loops: half way back
        Assert.True(tween.IsActive);
        Assert.Equal(0.5f, t.LocalPosition.Y, 1);
    }

    [Fact]
    public void Kill_keeps_the_current_value_and_skips_the_completion_action()
    {
        using var world = new World(1);
        var t = world.CreateObject("o").Transform;
        var completed = false;
        var tween = t.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        world.Run(30);
        tween.Kill();
        var x = t.LocalPosition.X;
        world.Run(60);
        Assert.False(completed);
        Assert.Equal(x, t.LocalPosition.X);
        // About 5 is expected after half the time. The range rules out a kill that jumps to the
        // end (10) or back to the start (0).
        Assert.InRange(x, 4f, 6f);
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_zero_and_game_time_ones_wait()
    {
        using var world = new World(1);
        world.Time.TimeScale = 0f;
        var real = world.CreateObject("r").Transform;
        var game = world.CreateObject("g").Transform;
        real.TweenLocalMoveY(1f, 0.5f).SetUpdate(true);
        game.TweenLocalMoveY(1f, 0.5f);
        // 40 frames would be enough for both tweens, so the one left at 0 was held by the time
        // scale and not cut short.
        world.Run(40);
        Assert.Equal(1f, real.LocalPosition.Y);
        Assert.Equal(0f, game.LocalPosition.Y);
    }

    [Fact]
    public void Value_tweens_drive_a_setter_and_rotations_take_the_short_way()
    {
        using var world = new World(1);
        var seen = 0f;
        world.Tweens.Value(1f, 0f, 0.2f, v => seen = v);
        var t = world.CreateObject("o").Transform;
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 the short way is 20 degrees up through 360. The long way would stand at
        // 180 half way and miss the range below.
        var tween = t.TweenLocalRotate(new Vector3(0, 10, 0), 0.5f).SetEase(Ease.Linear);
        world.Run(15);
        Assert.Equal(0f, seen);
        Assert.InRange(MathUtil.DeltaAngle(0f, t.LocalEulerAngles.Y), -1f, 1f); // half way on the short side is 0
        world.Run(30);
        Assert.False(tween.IsActive);
        Assert.Equal(10f, t.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void TweenAnimation_restarts_from_its_authored_start_and_kill_stops_it()
    {
        using var world = new World(1);
        var obj = new SceneObject("anim");
        // The LocalY kind takes its target from the X of EndValue: Y is 0 here, yet the object
        // ends at height 2.
        var anim = obj.AddComponent(new TweenAnimation { Kind = TweenKind.LocalY, EndValue = new Vector3(2, 0, 0), Duration = 0.5f, Ease = Ease.Linear });
        world.Spawn(obj);
        world.Run(40);
        Assert.Equal(2f, obj.Transform.LocalPosition.Y);
        anim.Restart();
        // No frame runs in between, so Restart must put the start value back at once.
        Assert.Equal(0f, obj.Transform.LocalPosition.Y);
        world.Run(15);
        anim.Kill();
        var y = obj.Transform.LocalPosition.Y;
        world.Run(30);
        Assert.Equal(y, obj.Transform.LocalPosition.Y);
        Assert.False(anim.IsPlaying);
    }
}
