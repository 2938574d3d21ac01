/*
 * Pins the small feedback components of the UI: image fades and slides, scale pulses and particle
 * effects that answer an event channel, and the tool that strips colliders. Tweens are started by
 * PlayTween or by raising a channel, then driven by stepping the TestWorld at 60 frames a second,
 * so a duration of 0.5 s is 30 steps. The tests look closely at what happens when a tween is
 * restarted, disabled or completed, since those are the moments when a wrong value could stay on
 * screen.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Tweens;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;
using Tollbridge.Game.UI;
using Xunit;

namespace Tollbridge.Game.Tests.UI;

public sealed class FeedbackTweenTests
{
    /// <summary>
    /// Hands the world back undisposed, because the image and the fade need it alive; each caller
    /// takes it over with a using block.
    /// </summary>
    private static (TestWorld World, Image Image, DT_ImageFade Fade) Fade(float duration)
    {
        var tw = new TestWorld();
        var obj = tw.Create("Flash");
        var image = obj.AddComponent(new Image { Color = new ColorRgba(0.2f, 0.4f, 0.6f, 1f) });
        var fade = obj.AddComponent(new DT_ImageFade { Duration = duration });
        return (tw, image, fade);
    }

    [Fact]
    public void A_fade_starts_transparent_keeping_the_tint()
    {
        var (tw, image, _) = Fade(0.5f);
        using (tw)
        {
            // Alpha drops from 1 to 0 as soon as the component is added, before PlayTween is
            // called, while red, green and blue stay as they were.
            Assert.Equal(new ColorRgba(0.2f, 0.4f, 0.6f, 0f), image.Color);
        }
    }

    /// <summary>
    /// Duration covers one direction, not the whole effect: with 0.5 s the image is opaque after 30
    /// frames and transparent again after 60, and by then the fade no longer counts as playing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.0f, 0f)]
    public void A_half_second_fade_is_opaque_at_half_a_second_and_transparent_at_one(float seconds, float alpha)
    {
        var (tw, image, fade) = Fade(0.5f);
        using (tw)
        {
            fade.PlayTween();
            // Rounding keeps a float product just under a whole number from losing a frame in the
            // cast to int.
            tw.Step((int)System.MathF.Round(seconds * 60f));
            Assert.Equal(alpha, image.Alpha, 3);
            Assert.Equal(seconds < 1f, fade.IsPlaying);
        }
    }

    [Fact]
    public void A_second_fade_halfway_restarts_from_transparent()
    {
        var (tw, image, fade) = Fade(0.5f);
        using (tw)
        {
            fade.PlayTween();
            tw.Step(15);
            // Halfway through the rise alpha is already past 0.5, so the fade is eased rather than
            // linear.
            Assert.True(image.Alpha > 0.5f);
            fade.PlayTween();
            // No step runs between PlayTween and this check, so the reset to transparent has to
            // happen inside the call.
            Assert.Equal(0f, image.Alpha);
            tw.Step(30);
            Assert.Equal(1f, image.Alpha, 3);
        }
    }

    [Fact]
    public void Disabling_a_fade_stops_it_where_it_is()
    {
        var (tw, image, fade) = Fade(0.5f);
        using (tw)
        {
            fade.PlayTween();
            tw.Step(10);
            fade.Enabled = false;
            // The held alpha is read after disabling, so the test asks that the value stays frozen
            // and not that it returns to 0 or 1.
            var held = image.Alpha;
            tw.Step(20);
            Assert.Equal(held, image.Alpha);
        }
    }

    [Fact]
    public void A_slide_rises_by_its_end_value_then_snaps_back_and_completes()
    {
        using var tw = new TestWorld();
        var obj = tw.Create("Plus one");
        obj.Transform.LocalPosition = new Vector3(3f, 10f, 0f);
        // EndValue is a distance and not a target position: from Y = 10 the slide climbs towards
        // 60.
        var slide = obj.AddComponent(new DT_ImageSlide { EndValue = 50f, Duration = 0.5f });
        var log = new List<string>();
        // The callback logs the height it sees, which proves the order at the end: the position is
        // put back to 10 first and the completion runs after that.
        slide.PlayTween(() => log.Add("done at " + obj.Transform.LocalPosition.Y));

        // One frame short of the 30 that make up 0.5 s, the object is near the top and the
        // completion has not run yet.
        tw.Step(29);
        Assert.InRange(obj.Transform.LocalPosition.Y, 55f, 60f);
        Assert.Empty(log);
        tw.Step(1);
        Assert.Equal(new[] { "done at 10" }, log);
        Assert.Equal(new Vector3(3f, 10f, 0f), obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_second_slide_starts_from_the_start_and_only_its_completion_runs()
    {
        using var tw = new TestWorld();
        var obj = tw.Create("Plus one");
        obj.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        var slide = obj.AddComponent(new DT_ImageSlide { EndValue = 50f, Duration = 0.5f });
        var log = new List<string>();
        slide.PlayTween(() => log.Add("first"));
        tw.Step(15);
        // Replaces the running slide. The start height must be the first one, 10; starting from
        // the height reached after 15 frames would end above 60 and leave the object displaced.
        slide.PlayTween(() => log.Add("second"));
        Assert.Equal(10f, obj.Transform.LocalPosition.Y);

        tw.Step(29);
        Assert.InRange(obj.Transform.LocalPosition.Y, 55f, 60f);
        // Together with the 29 steps before, this makes 60 frames, long enough for the first
        // slide's completion to show up too if it had survived the restart.
        tw.Step(31);
        Assert.Equal(new[] { "second" }, log);
        Assert.Equal(10f, obj.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_slide_that_deactivates_its_object_on_completion_ends_there()
    {
        using var tw = new TestWorld();
        var obj = tw.Create("Plus one");
        var slide = obj.AddComponent(new DT_ImageSlide { EndValue = 1f, Duration = 0.1f });
        // The callback switches off the very object whose tween is finishing, so the slide must
        // cope with being deactivated from inside its own completion. 0.1 s is 6 frames, and 10
        // steps go well past it.
        slide.PlayTween(() => obj.SetActive(false));
        tw.Step(10);
        Assert.False(obj.ActiveSelf);
        Assert.False(slide.IsPlaying);
    }

    [Fact]
    public void The_goal_pulse_restarts_its_animation_on_every_bar_move_and_lets_go_when_destroyed()
    {
        using var tw = new TestWorld();
        var channel = new VoidEventMediatorSO();
        var obj = tw.Create("Total bar");
        var anim = obj.AddComponent(new TweenAnimation { Kind = TweenKind.Scale, EndValue = new Vector3(1.2f), Duration = 0.3f, AutoPlay = false });
        obj.AddComponent(new DT_AnimationController { GoalProgressChangedEventMediator = channel });

        channel.RaiseEvent();
        Assert.True(anim.IsPlaying);
        // 9 frames is the middle of the 0.3 s pulse, so the scale is away from 1 when the second
        // raise arrives. The raise must bring it back to 1 at once, or repeated pulses would build
        // on each other.
        tw.Step(9);
        channel.RaiseEvent();
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);

        obj.Destroy();
        // A frame runs before the listeners are counted, so that the destruction has taken effect.
        tw.Step();
        Assert.Equal(0, channel.EventRaised.ListenerCount);
    }

    /// <summary>
    /// Disabling stops the running pulse, and enabling does not bring the reaction to the channel
    /// back. This differs from the particle controllers, which react again once enabled.
    /// </summary>
    [Fact]
    public void A_counter_that_was_disabled_and_enabled_again_no_longer_reacts()
    {
        using var tw = new TestWorld();
        var channel = new VoidEventMediatorSO();
        var obj = tw.Create("Money counter");
        var anim = obj.AddComponent(new TweenAnimation { Kind = TweenKind.Scale, EndValue = new Vector3(1.3f), Duration = 0.2f, AutoPlay = false });
        var counter = obj.AddComponent(new DT_UICounterController { EventMediator = channel });

        channel.RaiseEvent();
        Assert.True(anim.IsPlaying);
        counter.Enabled = false;
        Assert.False(anim.IsPlaying);
        counter.Enabled = true;
        channel.RaiseEvent();
        Assert.False(anim.IsPlaying);
    }

    /// <summary>
    /// Type names serve as test data so that both controllers go through the same steps; the test
    /// turns the name back into an instance.
    /// </summary>
    public static TheoryData<string> ParticleKinds => new() { nameof(UIParticleController), nameof(ParticlesUiContoller) };

    [Theory]
    [MemberData(nameof(ParticleKinds))]
    public void A_channel_effect_plays_on_each_raise_while_enabled(string kind)
    {
        using var tw = new TestWorld();
        var channel = new VoidEventMediatorSO();
        var obj = tw.Create("Sparkle");
        var effect = obj.AddComponent(new ParticleEffect { PlayOnAwake = false });
        AbstractChannelParticleController controller = kind == nameof(UIParticleController)
            ? obj.AddComponent(new UIParticleController { EventMediator = channel, ParticleSystem = effect })
            : obj.AddComponent(new ParticlesUiContoller { EventMediator = channel, ParticleSystem = effect });

        channel.RaiseEvent();
        channel.RaiseEvent();
        // The second raise comes while the first play may still be running and counts as a play of
        // its own.
        Assert.Equal(2, effect.PlayCount);
        controller.Enabled = false;
        Assert.False(effect.IsPlaying);
        channel.RaiseEvent();
        Assert.Equal(2, effect.PlayCount);
        controller.Enabled = true;
        channel.RaiseEvent();
        Assert.Equal(3, effect.PlayCount);
    }

    /// <summary>
    /// With no ParticleSystem set, a raise must pass without an exception, and the controller must
    /// stay registered on the channel.
    /// </summary>
    [Fact]
    public void A_channel_effect_without_an_effect_skips_the_play()
    {
        using var tw = new TestWorld();
        var channel = new VoidEventMediatorSO();
        tw.Add("Sparkle", new UIParticleController { EventMediator = channel });
        channel.RaiseEvent();
        Assert.Equal(1, channel.EventRaised.ListenerCount);
    }

    [Fact]
    public void Removing_colliders_takes_them_from_inactive_children_too()
    {
        using var tw = new TestWorld();
        var root = tw.Create("Preview");
        root.AddComponent(new BoxCollider());
        var hidden = tw.Create("Hidden", root.Transform);
        hidden.AddComponent(new SphereCollider());
        hidden.SetActive(false);
        // This child is active itself but sits under an inactive parent, so a search that stops at
        // inactive objects would miss its collider.
        tw.Create("Deeper", hidden.Transform).AddComponent(new CapsuleCollider());
        var tool = root.AddComponent(new RemoveColliders());

        tool.RemoveComponents();

        var left = new List<Collider>();
        // Inactive objects have to be included here as well, otherwise a leftover collider on a
        // hidden child would go unnoticed.
        root.GetComponentsInChildren(left, includeInactive: true);
        Assert.Empty(left);
    }
}
