/*
 * Checks that finished tweens go back to a pool, that a later start takes them out again, and that
 * handles from the earlier use then do nothing. Each test makes its own world, starts tweens
 * through a transform or world.Tweens, steps frames with Run, and then reads the handles and the
 * pool counts. The allocation test depends on earlier rounds having filled the pool before it
 * starts to measure.
 */
using System;
using System.Numerics;
using Tollbridge.Engine.Tweens;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

/// <summary>Finished tweens are used again; the handles of their earlier use must not reach the new one.</summary>
public sealed class TweenPoolTests
{
    /// <summary>
    /// Each name picks a case of the switch in the theory. Only "OnComplete" has no case and lands
    /// in default, so a new or misspelt name would run the OnComplete check again.
    /// </summary>
    public static TheoryData<string> StaleCalls() => new() { "Kill", "Complete", "SetEase", "SetLoops", "SetDelay", "SetUpdate", "OnComplete" };

    [Theory]
    [MemberData(nameof(StaleCalls))]
    public void A_handle_to_a_finished_tween_leaves_the_tween_that_reuses_it_alone(string call)
    {
        using var world = new World(1);
        var first = world.CreateObject("first").Transform;
        var second = world.CreateObject("second").Transform;
        var stale = first.TweenLocalMoveY(1f, 0.1f);
        world.Run(10);
        Assert.Equal(1, world.Tweens.PooledCount);

        var completions = 0;
        var fresh = second.TweenLocalMoveY(4f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // The count falling from 1 to 0 shows that the fresh tween took the pooled one. Without
        // that reuse the stale calls below would prove nothing.
        Assert.Equal(0, world.Tweens.PooledCount);
        Assert.False(stale.IsCurrent);
        Assert.NotEqual(stale, fresh);

        switch (call)
        {
            case "Kill":
                stale.Kill();
                break;
            case "Complete":
                stale.Complete();
                break;
            case "SetEase":
                stale.SetEase(Ease.InCubic);
                break;
            case "SetLoops":
                stale.SetLoops(-1, LoopType.Yoyo);
                break;
            case "SetDelay":
                stale.SetDelay(10f);
                break;
            case "SetUpdate":
                stale.SetUpdate(true);
                break;
            default:
                // Adding 100 makes a leaked action stand out, as the final count must be exactly
                // 1.
                stale.OnComplete(() => completions += 100);
                break;
        }

        Assert.False(stale.IsActive);
        Assert.Null(stale.Target);
        Assert.True(fresh.IsActive);
        Assert.Equal(Ease.Linear, fresh.Ease);
        Assert.Equal(1, fresh.Loops);
        Assert.Equal(0f, fresh.Delay);
        Assert.False(fresh.UsesRealTime);
        // 15 frames are 0.25 s, half of the tween, so a linear move from 0 to 4 stands at 2. A
        // leaked InCubic would stand at 0.5, and a leaked delay at 0.
        world.Run(15);
        Assert.Equal(2f, second.LocalPosition.Y, 1);
        world.Run(20);
        Assert.Equal(4f, second.LocalPosition.Y);
        Assert.Equal(1, completions);
        Assert.Equal(1f, first.LocalPosition.Y);
    }

    [Fact]
    public void A_handle_reads_its_tween_until_it_is_reused_and_no_tween_at_all_is_harmless()
    {
        using var world = new World(1);
        var t = world.CreateObject("o").Transform;
        var done = t.TweenScale(new Vector3(2f), 0.1f).SetLoops(3, LoopType.Yoyo);
        var killed = t.TweenLocalMoveY(3f, 1f);
        world.Run(5);
        killed.Kill();
        world.Run(30);

        // No tween has started since these two ended, so their handles still read the old results.
        Assert.True(done.IsComplete);
        Assert.Equal(3, done.CompletedLoops);
        Assert.False(killed.IsActive);
        Assert.False(killed.IsComplete);

        var none = default(Tween);
        none.Kill();
        none.Complete();
        Assert.False(none.SetEase(Ease.Linear).SetLoops(2).SetDelay(1f).SetUpdate(true).OnComplete(() => throw new InvalidOperationException()).IsActive);
        Assert.False(none.IsCurrent);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Starting_and_finishing_tweens_of_every_kind_allocates_nothing_once_warm()
    {
        using var world = new World(1);
        var t = world.CreateObject("o").Transform;
        var seen = 0f;
        var completions = 0;
        Action<float> setter = v => seen = v;
        Action done = () => completions++;

        // All tweens end inside the 12 frames (0.2 s), the longest taking two loops of 0.05 s, so
        // the next burst finds them pooled. The delegates are made once outside, since capturing
        // lambdas made in here would allocate.
        void Burst()
        {
            for (var i = 0; i < 20; i++)
            {
                t.TweenMove(new Vector3(i, 0f, 0f), 0.05f).OnComplete(done);
                t.TweenLocalMove(new Vector3(0f, i, 0f), 0.05f).SetEase(Ease.InOutSine);
                t.TweenLocalMoveY(i, 0.05f).SetDelay(0.02f);
                t.TweenLocalRotate(new Vector3(0f, i * 10f, 0f), 0.05f);
                t.TweenRotateBy(new Vector3(0f, 360f, 0f), 0.05f).SetLoops(2, LoopType.Yoyo);
                t.TweenScale(new Vector3(1f + i), 0.05f).SetUpdate(true);
                world.Tweens.Value(0f, i, 0.05f, setter).OnComplete(done);
            }

            world.Run(12);
        }

        Burst();
        Burst();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two of the seven tweens per pass carry the action: 2 x 20 passes x 3 bursts = 120. The
        // pool holds 7 x 20 = 140.
        Assert.Equal(120, completions);
        Assert.Equal(0, world.Tweens.Count);
        Assert.Equal(140, world.Tweens.PooledCount);
        Assert.Equal(19f, seen);
    }
}
