/*
 * Measures that animating characters, reading input, gathering widgets and changing material
 * overrides allocate no memory once everything has run for a while. The test builds 200 animated
 * characters and 50 filled bars, and a local function then plays frames over them with reused
 * lists. A warm-up of 120 frames comes first, and up to three windows of 240 frames are measured
 * after it. StrikeCounter receives the attack events, so the test can tell that they really fired.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;
using Xunit;

namespace Tollbridge.Engine.Tests.Animation;

public sealed class AnimationAllocationTests
{
    [Fact]
    public void Animating_reading_input_and_gathering_widgets_allocate_nothing_once_warm()
    {
        using var world = new World(3);
        world.Input.Source = new ManualJoystickSource { Axes = new Vector2(0.3f, 0.9f) };
        var graph = Rigs.Fighter();
        var animators = new List<Animator>();
        for (var i = 0; i < 200; i++)
        {
            var obj = world.CreateObject("c" + i);
            obj.AddComponent<StrikeCounter>();
            var a = obj.AddComponent<Animator>();
            a.Graph = graph;
            animators.Add(a);
        }

        var canvas = world.CreateObject("hud");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 50; i++)
        {
            var w = world.CreateObject("bar" + i, canvas.Transform);
            w.AddComponent<RectPlacement>().Pin(new Vector2(0, 1), new Vector2(10, -10 - i), new Vector2(100, 8));
            w.AddComponent<Image>().Type = ImageType.Filled;
        }

        // These buffers are made once and cleared between uses. Room for 64 images covers the 50
        // bars, so the list does not have to grow.
        var images = new List<Image>(64);
        var renderers = new List<MeshRenderer>(8);
        var overrides = new PropertyOverrides();
        var wall = world.CreateObject("wall").AddComponent<MeshRenderer>();
        var screen = new Vector2(1280, 720);
        // Gathers the results of the work below, so the final check can show that the rectangles
        // were computed.
        var sum = 0f;

        void Frames(int count)
        {
            for (var f = 0; f < count; f++)
            {
                // Characters attack, run and stop as the game's driver would make them.
                for (var i = 0; i < animators.Count; i++)
                {
                    var a = animators[i];
                    // Spreads the attacks out: each character is triggered every 40 frames, and
                    // with 200 of them five are triggered in any one frame.
                    if ((f + i) % 40 == 0)
                    {
                        a.SetTrigger("Attack");
                    }

                    // Whole-number division flips the speed between 0 and 1 every 30 frames, with
                    // neighbours opposite. At frame 45, character 2 gets (1 + 2) % 2 = 1.
                    a.SetFloat("Speed", (f / 30 + i) % 2);
                }

                world.Input.Read();
                // Steps the animators directly instead of ticking the world, which keeps the rest
                // of a frame out of the measurement.
                world.Animators.Step(1f / 60f);
                images.Clear();
                world.FindObjectsOfType(images);
                for (var i = 0; i < images.Count; i++)
                {
                    sum += images[i].GetFilledRect(images[i].Owner.GetComponent<RectPlacement>()!.GetScreenRect(screen)).Width;
                }

                renderers.Clear();
                world.FindObjectsOfType(renderers);
                wall.GetPropertyOverrides(overrides);
                overrides.SetColor(MaterialProperties.BaseColor, wall.MaterialColor.WithAlpha(f % 2 == 0 ? 0.5f : 1f));
                wall.SetPropertyOverrides(overrides);
                sum += Camera.Main is null ? 1f : 0f;
            }
        }

        // Each character is triggered three times in these 120 frames, so first-use costs such as
        // binding event receivers fall before the measurement.
        Frames(120);

        // The quietest of three windows: on a loaded machine the runtime now and then allocates on this
        // thread while it compiles (tiering), but a real allocation shows in every window.
        var allocated = long.MaxValue;
        // Stops at the first window without an allocation; otherwise the smallest of the three
        // decides.
        for (var window = 0; window < 3 && allocated > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(240);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Without strikes a zero would prove little, as the event calls would not have been part
        // of the run.
        Assert.True(StrikeCounter.Strikes > 0, "the attack clips should have fired their events");
        Assert.True(sum > 0f);
        Assert.Equal(0, allocated);
    }

    private sealed class StrikeCounter : Behaviour
    {
        /// <summary>
        /// Each thread has its own count, so strikes made on another thread do not show up here.
        /// </summary>
        [ThreadStatic]
        private static int _strikes;

        public static int Strikes => _strikes;

        public void SetCanAttackTrue() => _strikes++;

        /// <summary>
        /// Empty, but needed as a receiver: the fighter's attack clip raises this event as well.
        /// </summary>
        public void SetCanAttackFalse()
        {
        }
    }
}
