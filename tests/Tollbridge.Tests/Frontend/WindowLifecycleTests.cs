/*
 * Runs DesktopHost against a real window and checks the order of shutdown: the world hears quit,
 * then destroy, while the window is still open. ProbeWorld builds a one-object scene whose Probe
 * writes to a log shared with the test, and it can also throw or shrink the window on a chosen
 * update. The same two log entries are expected after a normal end, a crash and a tiny window.
 */
using System;
using System.Collections.Generic;
using Raylib_cs;
using Tollbridge.Engine;
using Tollbridge.Frontend;
using Xunit;

namespace Tollbridge.Tests.Frontend;

/// <summary>
/// Runs the window in this process, with a probe in the scene that records the application events it
/// hears and whether the window was still open at the time.
/// </summary>
public sealed class WindowLifecycleTests
{
    [DisplayFact]
    public void Running_out_of_frames_quits_the_world_before_the_window_goes()
    {
        var log = new List<string>();
        using var world = ProbeWorld(log, throwOnFrame: -1, tinyOnFrame: -1);

        var code = DesktopHost.Run(world, new DesktopOptions { Frames = 8 });

        Assert.Equal(0, code);
        // The whole log is compared, so a stray focus or pause event would fail the test as well.
        // It is read before the world is disposed, which shows that the entries come from the run
        // itself.
        Assert.Equal(new[] { "quit, window open", "destroy, window open" }, log);
    }

    [DisplayFact]
    public void A_crash_in_a_frame_still_quits_the_world_before_the_window_goes()
    {
        var log = new List<string>();
        using var world = ProbeWorld(log, throwOnFrame: 3, tinyOnFrame: -1);

        // The probe's own exception has to reach the caller, after the world has been shut down.
        var e = Assert.Throws<InvalidOperationException>(() => DesktopHost.Run(world, new DesktopOptions { Frames = 30 }));

        Assert.Equal("probe", e.Message);
        Assert.True(world.IsQuitting);
        Assert.Equal(new[] { "quit, window open", "destroy, window open" }, log);
    }

    [DisplayFact]
    public void A_window_squeezed_to_a_few_pixels_keeps_drawing()
    {
        var log = new List<string>();
        using var world = ProbeWorld(log, throwOnFrame: -1, tinyOnFrame: 2);

        // Covers two tiny sizes in one run: the window is asked for at 1 by 1, and the probe sets
        // 3 by 2 on its second update.
        var code = DesktopHost.Run(world, new DesktopOptions { Frames = 12, Width = 1, Height = 1 });

        Assert.Equal(0, code);
        Assert.Equal(new[] { "quit, window open", "destroy, window open" }, log);
    }

    private static World ProbeWorld(List<string> log, int throwOnFrame, int tinyOnFrame)
    {
        var world = new World(1);
        // The callback builds the scene's content when the scene is loaded, so the probe exists
        // once LoadSceneImmediate has run. It gets its log and settings there, before the host
        // starts the frames.
        world.Scenes.Add("Probe", _ =>
        {
            var probe = world.CreateObject("Probe").AddComponent<Probe>();
            probe.Log = log;
            probe.ThrowOnFrame = throwOnFrame;
            probe.TinyOnFrame = tinyOnFrame;
        });
        world.Scenes.LoadSceneImmediate(0);
        return world;
    }

    private sealed class Probe : Behaviour
    {
        private int _frames;

        public List<string> Log { get; set; } = new();

        public int ThrowOnFrame { get; set; }

        public int TinyOnFrame { get; set; }

        protected override void Update()
        {
            // Counts from 1 at the first update, so a setting of -1 never matches and switches
            // that action off.
            _frames++;
            if (_frames == TinyOnFrame)
            {
                Raylib.SetWindowSize(3, 2);
            }

            if (_frames == ThrowOnFrame)
            {
                throw new InvalidOperationException("probe");
            }
        }

        protected override void OnApplicationFocus(bool focused) => Log.Add(focused ? "focus gained" : "focus lost");

        protected override void OnApplicationPause(bool paused) => Log.Add(paused ? "paused" : "resumed");

        protected override void OnApplicationQuit() => Log.Add("quit, " + Window());

        protected override void OnDestroy() => Log.Add("destroy, " + Window());

        /// <summary>
        /// Asks Raylib at the moment of the event, which is how the log shows whether the window
        /// outlived the world.
        /// </summary>
        private static string Window() => Raylib.IsWindowReady() ? "window open" : "window closed";
    }
}
