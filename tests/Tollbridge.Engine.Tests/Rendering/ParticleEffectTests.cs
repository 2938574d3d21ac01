/*
 * Covers when a ParticleEffect starts, how long it plays and which clock it follows. Effects added
 * to an object already in the world start at once, so settings made afterwards apply to an effect
 * that is running. World.Run advances whole frames of 1/60 second, which turns the frame counts
 * below into times.
 */
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Xunit;

namespace Tollbridge.Engine.Tests.Rendering;

public sealed class ParticleEffectTests
{
    [Fact]
    public void Play_on_creation_runs_for_the_duration_then_stops()
    {
        using var world = new World(1);
        var fx = world.CreateObject("puff").AddComponent<ParticleEffect>();
        fx.Duration = 0.5f;
        Assert.True(fx.IsPlaying);
        Assert.Equal(1, fx.PlayCount);
        // 15 frames are 0.25 s, half of the 0.5 s duration.
        world.Run(15);
        Assert.True(fx.IsPlaying);
        Assert.Equal(0.5f, fx.NormalizedTime, 2);
        // 31 frames in total are about 0.517 s, just past the end.
        world.Run(16);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0f, fx.NormalizedTime);
    }

    [Fact]
    public void An_effect_switched_off_at_creation_waits_for_play_and_replays_from_the_start()
    {
        using var world = new World(1);
        var template = new SceneObject(world, "burst");
        var fx = template.AddComponent<ParticleEffect>();
        // Must be set before Spawn brings the object into the world, since that is when it would
        // start.
        fx.PlayOnAwake = false;
        world.Spawn(template);
        Assert.False(fx.IsPlaying);

        fx.Play();
        world.Run(20);
        fx.Play();
        Assert.Equal(0f, fx.Elapsed);
        Assert.Equal(2, fx.PlayCount);
        fx.Stop();
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Looping_effects_go_on_until_stopped_and_hiding_stops_any_effect()
    {
        using var world = new World(1);
        var fx = world.CreateObject("smoke").AddComponent<ParticleEffect>();
        fx.Loop = true;
        fx.Duration = 0.2f;
        // One second is five times the duration, so only looping keeps it playing.
        world.Run(60);
        Assert.True(fx.IsPlaying);
        fx.Owner.SetActive(false);
        Assert.False(fx.IsPlaying);
        fx.Owner.SetActive(true); // plays on creation, so again on showing
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void Unscaled_effects_keep_going_when_the_game_stops()
    {
        using var world = new World(1);
        var scaled = world.CreateObject("a").AddComponent<ParticleEffect>();
        var unscaled = world.CreateObject("b").AddComponent<ParticleEffect>();
        unscaled.UseUnscaledTime = true;
        unscaled.Play();
        world.Time.TimeScale = 0f;
        // Two seconds of real time outlast the unscaled effect, while the scaled one gets no time
        // at all.
        world.Run(120);
        Assert.True(scaled.IsPlaying);
        Assert.False(unscaled.IsPlaying);
    }
}
