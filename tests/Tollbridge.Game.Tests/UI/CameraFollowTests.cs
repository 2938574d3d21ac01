/*
 * Pins how FollowTarget places a camera rig relative to a moving target and how stick input shifts
 * it. Each test builds its scene in its own TestWorld, mostly through Rig, then moves the target
 * or pushes a value through the input mediator and reads the rig's Transform or InputOffset. The
 * lean is worked out when the mediator raises a value, while the position changes when the world
 * ticks, so tests of the position have to run a frame first.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.UI;
using Xunit;

namespace Tollbridge.Game.Tests.UI;

public sealed class CameraFollowTests
{
    /// <summary>
    /// The rig stands at target minus this value, so the negative Y puts the camera above the
    /// target and the positive Z puts it behind: (10, 0, 10) minus (0, -12, 8) is (10, 12, 2).
    /// </summary>
    private static readonly Vector3 Offset = new(0f, -12f, 8f);

    private static (Transform Target, FollowTarget Follow, Vector2EventMediatorSO Input) Rig(TestWorld tw, float smooth = 4f, float multiplier = 1f)
    {
        var target = tw.Create("Player").Transform;
        target.Position = new Vector3(10f, 0f, 10f);
        var input = new Vector2EventMediatorSO();
        var follow = tw.Add("Camera Rig", new FollowTarget { Target = target, InputEventMediator = input, Offset = Offset, SmoothFactor = smooth, InputOffsetMultiplier = multiplier });
        return (target, follow, input);
    }

    [Fact]
    public void On_creation_the_camera_sits_at_the_target_minus_the_offset()
    {
        using var tw = new TestWorld();
        var (_, follow, _) = Rig(tw);
        Assert.Equal(new Vector3(10f, 12f, 2f), follow.Transform.Position);
        Assert.Equal(Vector3.Zero, follow.InputOffset);
    }

    /// <summary>
    /// The share is 5 × delta, capped at 1: a 0.1 s frame covers half of the 12 units, and 0.3 s
    /// would give 1.5 but stops at the target instead of overshooting.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f / 12f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.3f, 1f)]
    public void Each_frame_the_camera_covers_five_times_the_frame_delta_of_the_way(float delta, float share)
    {
        using var tw = new TestWorld();
        var (target, follow, _) = Rig(tw);
        var rotation = follow.Transform.Rotation;
        target.Position += new Vector3(12f, 0f, 0f);

        tw.World.Tick(delta);

        Assert.Equal(10f + (12f * share), follow.Transform.Position.X, 4);
        Assert.Equal(rotation, follow.Transform.Rotation);
    }

    /// <summary>
    /// Stick X leans along world X and stick Y along world Z. With a factor of 6 a full push gives
    /// 0.1, which is 6 × 1/60 s; a factor of 0 gives no lean, and a tiny push of 0.005 is reached
    /// in full.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0.005f, 4f, 0.005f, 0.005f)]
    [InlineData(0f, 0f, 4f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 6f, 0.1f, 0f)]
    [InlineData(0f, -1f, 6f, 0f, -0.1f)]
    public void The_lean_follows_the_stick(float vx, float vy, float smooth, float leanX, float leanZ)
    {
        using var tw = new TestWorld();
        var (_, follow, input) = Rig(tw, smooth);
        tw.Step();

        input.OnValueChanged(new Vector2(vx, vy));

        Assert.Equal(leanX, follow.InputOffset.X, 5);
        Assert.Equal(0f, follow.InputOffset.Y);
        Assert.Equal(leanZ, follow.InputOffset.Z, 5);
    }

    [Fact]
    public void Releasing_the_stick_drops_the_lean_at_once_and_the_multiplier_scales_it()
    {
        using var tw = new TestWorld();
        // A factor of 60 over a 1/60 s frame reaches the full push in one event, so the multiplier
        // of 3 shows up undiluted.
        var (_, follow, input) = Rig(tw, smooth: 60f, multiplier: 3f);
        tw.Step();
        input.OnValueChanged(new Vector2(1f, 0f));
        Assert.Equal(3f, follow.InputOffset.X, 5);

        input.OnValueChanged(Vector2.Zero);
        Assert.Equal(Vector3.Zero, follow.InputOffset);
    }

    [Fact]
    public void The_wanted_place_includes_the_lean()
    {
        using var tw = new TestWorld();
        var (_, follow, input) = Rig(tw, smooth: 60f, multiplier: 2f);
        tw.Step();
        input.OnValueChanged(new Vector2(0f, 1f));
        // 5 × 0.25 is above 1, so this one tick arrives at the wanted place: Z is 2 from the
        // offset plus a lean of 1 × 2.
        tw.World.Tick(0.25f);
        Assert.Equal(new Vector3(10f, 12f, 4f), follow.Transform.Position);
    }

    [Fact]
    public void A_disabled_rig_lets_go_of_the_stick_and_takes_it_back_when_enabled()
    {
        using var tw = new TestWorld();
        var (_, follow, input) = Rig(tw);
        Assert.Equal(1, input.ValueChanged.ListenerCount);
        follow.Enabled = false;
        Assert.Equal(0, input.ValueChanged.ListenerCount);
        follow.Enabled = true;
        Assert.Equal(1, input.ValueChanged.ListenerCount);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_put()
    {
        using var tw = new TestWorld();
        var follow = tw.Add("Camera Rig", new FollowTarget { Offset = Offset });
        follow.Transform.Position = new Vector3(1f, 2f, 3f);
        tw.Step(5);
        Assert.Equal(new Vector3(1f, 2f, 3f), follow.Transform.Position);
    }
}
