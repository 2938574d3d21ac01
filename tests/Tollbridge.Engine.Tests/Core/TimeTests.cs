/*
 * Checks the frame clock: scaled and real time, the fixed steps drawn from game time, and the
 * limits put on bad settings. Each test drives its own World with chosen frame lengths and reads
 * world.Time, often beside a FixedCounter that counts the fixed updates. Tests that need exact
 * step counts first run a tick of zero length, since fixed updates reach a behaviour only after
 * its Start.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Timing;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

public sealed class TimeTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int Steps { get; private set; }

        public List<float> Deltas { get; } = new();

        protected internal override void FixedUpdate()
        {
            Steps++;
            // Inside a fixed update DeltaTime reads as the fixed step, not the frame's length; the
            // tests rely on it returning to the frame's value afterwards.
            Deltas.Add(Time.DeltaTime);
        }
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]    // 60 frames of 1/60 s = 1 s = 50 fixed steps
    [InlineData(0.04f, 25, 50)]       // two steps per frame
    [InlineData(0.01f, 100, 50)]      // a step every other frame
    public void Fixed_steps_follow_game_time(float delta, int frames, int expectedSteps)
    {
        using var world = new World(1);
        var counter = world.CreateObject("c").AddComponent<FixedCounter>();
        world.Tick(0f); // start
        world.Run(frames, delta);
        // One step fewer is allowed because the summed float deltas can end just short of the last
        // multiple of 0.02.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps);
        Assert.All(counter.Deltas, d => Assert.Equal(0.02f, d));
        Assert.Equal(delta, world.Time.DeltaTime, 5);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_fixed_steps_but_not_real_time()
    {
        using var world = new World(1);
        var counter = world.CreateObject("c").AddComponent<FixedCounter>();
        world.Run(30);
        var game = world.Time.TimeNow;
        var steps = counter.Steps;
        world.Time.TimeScale = 0f;
        world.Run(60);
        Assert.Equal(game, world.Time.TimeNow);
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(0f, world.Time.DeltaTime);
        // 30 frames before the stop and 60 after it make 90/60 = 1.5 s, so real time ran on
        // throughout.
        Assert.Equal(1.5f, world.Time.RealTime, 3);
        Assert.Equal(1f / 60f, world.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Half_time_scale_halves_game_time()
    {
        using var world = new World(1);
        world.Time.TimeScale = 0.5f;
        world.Run(60);
        Assert.Equal(0.5f, world.Time.TimeNow, 3);
        Assert.Equal(1f, world.Time.RealTime, 3);
    }

    [Theory]
    [InlineData(0f, 0.02f)]
    [InlineData(-1f, 0.02f)]
    [InlineData(float.NaN, 0.02f)]
    [InlineData(float.PositiveInfinity, 0.02f)]
    [InlineData(1e-9f, GameTime.MinFixedDelta)]
    public void A_fixed_step_that_would_never_end_the_frame_is_refused(float asked, float kept)
    {
        using var world = new World(1);
        var counter = world.CreateObject("c").AddComponent<FixedCounter>();
        world.Tick(0f);
        world.Time.FixedDeltaTime = asked;
        Assert.Equal(kept, world.Time.FixedDeltaTime);

        world.Tick(1f / 60f);
        // The cast drops the unfinished step: at 0.02 a frame of 1/60 s holds 0.83 of a step, so
        // none runs yet.
        Assert.Equal((int)((1f / 60f) / kept), counter.Steps);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, GameTime.MaxTimeScale)]
    [InlineData(-2f, 0f)]
    public void A_bad_time_scale_leaves_the_clocks_finite(float asked, float kept)
    {
        using var world = new World(1);
        world.Time.TimeScale = asked;
        // NaN leaves the scale at 1, infinity is cut to the maximum, and a negative scale becomes
        // 0, so game time cannot run backwards.
        Assert.Equal(kept, world.Time.TimeScale);
        world.Run(3);
        Assert.True(float.IsFinite(world.Time.TimeNow));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(1f)]
    public void A_long_frame_is_capped_at_a_third_of_a_second(float stall)
    {
        using var world = new World(1);
        var counter = world.CreateObject("c").AddComponent<FixedCounter>();
        world.Tick(0f); // fixed steps start after the behaviour's Start
        world.Tick(stall);
        Assert.Equal(1f / 3f, world.Time.DeltaTime, 5);
        // A third of a second holds 16.67 steps of 0.02 s, so 16 run. Without the cap a stall of 1
        // s would run about 50.
        Assert.Equal(16, counter.Steps);
        Assert.Equal(2, world.Time.FrameCount);
    }
}
