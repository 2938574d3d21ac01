using System;
using System.Diagnostics;
using Raylib_cs;
using Tollbridge.Engine;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Engine.UI;
using Tollbridge.Frontend.Input;
using Tollbridge.Frontend.Meshes;
using Tollbridge.Frontend.Overlays;
using Tollbridge.Frontend.Passes;
using Tollbridge.Game.Characters;
using Tollbridge.Frontend.Audio;

namespace Tollbridge.Frontend;

/// <summary>One open window: the frame loop, the application events, the menus and the screenshot.</summary>
internal sealed class DesktopSession : IDisposable
{
    private const int MinWidth = 480;
    private const int MinHeight = 270;
    private const int WarmUpFrames = 60;

    private readonly World _world;
    private readonly DesktopOptions _options;
    private readonly PauseMenu _pause = new();
    private readonly DebugOverlay _debug = new();
    private readonly ButtonNavigator _buttons = new();
    private readonly FrameKeys _keys;
    private SceneRenderer? _renderer;
    private AudioPlayer? _audio;
    private SoundCues? _cues;
    private bool _toldSettings;
    private DesktopJoystick? _joystick;
    private bool _windowOpen;
    private bool _focused = true;
    private bool _minimised;
    private long _workTicks;
    private long _warmAllocated;
    private int _warmFrames;
    private long _worstWorkTicks;
    private int _frames;
    private bool _captured;
    private float _lastDelta;

    public DesktopSession(World world, DesktopOptions options)
    {
        _world = world;
        _options = options;
        _keys = new FrameKeys(options.Devices ?? new RaylibDevices());
    }

    public int Run()
    {
        // Before the driver loads, so its first frame's buffers already stay put.
        NativeHeap.KeepFreedMemory();
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(MinWidth, _options.Width), Math.Max(MinHeight, _options.Height), string.IsNullOrEmpty(_options.Title) ? "Tollbridge" : _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("tollbridge: the window could not be opened.");
            return 1;
        }

        _windowOpen = true;
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Esc belongs to the pause menu; only the window's close button ends the run.
        Raylib.SetExitKey(KeyboardKey.Null);
        // We pace frames ourselves so the time spent working can be told apart from the time spent waiting.
        Raylib.SetTargetFPS(0);
        _renderer = new SceneRenderer();
        var settings = _world.Services.Get<ServiceSettings>();
        _audio = AudioPlayer.Open(settings?.SoundVolume ?? ServiceSettings.DefaultSoundVolume, settings?.SoundMuted ?? false, _options.Verbose);
        _cues = new SoundCues(_world, _audio);
        // A bot or a replay that already steers the world keeps steering it.
        if (_world.Input.Source is null)
        {
            _joystick = new DesktopJoystick();
            _world.Input.Source = _joystick;
        }
        else if (_options.JoystickReady is not null)
        {
            // Sampled from the start, so the stick is live the moment the player takes it.
            _joystick = new DesktopJoystick();
            _options.JoystickReady(_joystick);
        }

        var exit = Loop();
        _warmAllocated += GC.GetTotalAllocatedBytes(precise: true);
        if (_options.Verbose && _frames > 0)
        {
            var ms = _workTicks * 1000.0 / Stopwatch.Frequency / _frames;
            Console.Error.WriteLine($"tollbridge: {_frames} frames, {ms:0.00} ms of work per frame on average ({1000.0 / ms:0} fps possible), worst {_worstWorkTicks * 1000.0 / Stopwatch.Frequency:0.0} ms");
            Console.Error.WriteLine("tollbridge: per frame " + _renderer!.Timings.Describe(_frames));
            if (_warmFrames > 0)
            {
                Console.Error.WriteLine($"tollbridge: {_warmAllocated / (double)_warmFrames:0} bytes allocated per frame after the first {WarmUpFrames} frames");
            }
        }

        return exit;
    }

    public void Dispose()
    {
        if (_joystick is not null && ReferenceEquals(_world.Input.Source, _joystick))
        {
            _world.Input.Source = null;
        }

        try
        {
            // However the loop ended, even by an exception, the application quits while its window is
            // still there: the scene goes first so every save handler writes.
            _world.Quit();
        }
        finally
        {
            _cues?.Dispose();
            _cues = null;
            _audio?.Dispose();
            _audio = null;
            _renderer?.Dispose();
            _renderer = null;
            if (_windowOpen)
            {
                Raylib.CloseWindow();
                _windowOpen = false;
            }
        }
    }

    private int Loop()
    {
        var renderer = _renderer!;
        var exit = 0;
        var last = Stopwatch.GetTimestamp();
        var ticked = false;
        var fixedSteps = 0;
        var quitting = false;
        while (!quitting)
        {
            if (_frames == WarmUpFrames && _warmFrames == 0)
            {
                // Every thread's, the workers' included, counted once at each end of the warm frames:
                // an exact count is too dear to take every frame.
                _warmAllocated = -GC.GetTotalAllocatedBytes(precise: true);
            }

            var start = Stopwatch.GetTimestamp();
            if (Raylib.WindowShouldClose())
            {
                break;
            }

            _keys.Poll();
            PassOnApplicationEvents();
            HandleKeys(OverlayLayer.IsShowing(_world));
            var quit = false;
            // A window squeezed to nothing (or minimised, on some desktops) still lays out on one pixel.
            var width = Math.Max(1, Raylib.GetScreenWidth());
            var height = Math.Max(1, Raylib.GetScreenHeight());

            // The click that picks a menu entry must not also start a drag of the stick once the menu is gone.
            var menuWasOpen = _pause.IsOpen;
            var choice = _pause.Update(_keys, width, height);
            switch (choice)
            {
                case PauseChoice.Resume:
                    _pause.Close();
                    break;
                case PauseChoice.Restart:
                    _pause.Close();
                    _options.RestartLevel?.Invoke();
                    break;
                case PauseChoice.Quit:
                    quit = true;
                    break;
            }

            if (quit)
            {
                break;
            }

            var overlayBlocks = renderer.Overlays.Update(_world, _keys, width, height);
            if (!menuWasOpen && !_pause.IsOpen && !overlayBlocks && !_minimised)
            {
                _buttons.Update(_world, new System.Numerics.Vector2(width, height), ButtonDevices.Read(_keys));
            }
            else
            {
                _buttons.Reset();
            }

            // Without the focus a release can happen where the window never hears of it: let go of the stick.
            _joystick?.Sample(_keys.Devices, _world, width, height, enabled: !menuWasOpen && !overlayBlocks && !_minimised && _focused, pointerFree: !_buttons.HoldsPointer);
            if (!ticked)
            {
                // Nothing has been simulated yet to draw: the first frame ticks before it draws.
                ticked = true;
                fixedSteps = Simulate(ref last, first: true);
            }

            if (_world.IsQuitting)
            {
                break;
            }

            _cues?.Update();

            _frames++;
            var last0 = _options.Frames is { } limit && _frames >= limit;
            var shownDelta = _frames > 1 ? _lastDelta : 0f;
            if (!DrawFrame(width, height, shownDelta, fixedSteps, capture: last0))
            {
                exit = 1;
            }

            // The frame is drawn and nothing reads the world until the next one: the driver shades this
            // frame on its own threads while the next frame is simulated here, on the main thread as ever.
            var submitStart = Stopwatch.GetTimestamp();
            GpuQueue.Submit();
            renderer.Timings.Flush += Stopwatch.GetTimestamp() - submitStart;
            fixedSteps = 0;
            if (!last0)
            {
                fixedSteps = Simulate(ref last, first: false);
                quitting = _world.IsQuitting;
            }

            var presentStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            renderer.Timings.Present += Stopwatch.GetTimestamp() - presentStart;
            var work = Stopwatch.GetTimestamp() - start;
            _workTicks += work;
            _worstWorkTicks = Math.Max(_worstWorkTicks, work);
            // After a warm-up every buffer has grown to size: what is still allocated then is a leak per frame.
            if (_frames > WarmUpFrames)
            {
                _warmFrames++;
            }

            if (last0)
            {
                RecordFrame(start);
                _captured = true;
                break;
            }

            Pace(start);
            RecordFrame(start);
        }

        // Closed before the frame count ran out: the screenshot is of the last frame there is.
        if (!_captured && _options.ScreenshotPath is not null && _frames > 0)
        {
            var w = Math.Max(1, Raylib.GetScreenWidth());
            var h = Math.Max(1, Raylib.GetScreenHeight());
            if (!DrawFrame(w, h, 0f, 0, capture: true))
            {
                exit = 1;
            }

            Raylib.EndDrawing();
        }

        return exit;
    }

    /// <summary>Draws everything up to presenting; false when the screenshot asked for could not be saved.</summary>
    private bool DrawFrame(int width, int height, float delta, int fixedSteps, bool capture)
    {
        var renderer = _renderer!;
        Raylib.BeginDrawing();
        renderer.Draw(_world, width, height);
        DesktopJoystick.Draw(_world, width, height);
        renderer.Overlays.Draw(_world, renderer.Text, width, height);
        _pause.Draw(renderer.Text, width, height);
        _audio?.DrawBanner(renderer.Text, width, height, Raylib.GetTime());
        DrawCaption(renderer.Text, height);
        _debug.Record(new FrameStats
        {
            FrameSeconds = delta,
            FixedSteps = fixedSteps,
            Objects = _world.ObjectCount,
            Agents = renderer.AgentCount,
            Characters = renderer.Characters,
            Idle = renderer.CharactersIn(AnimationPose.Idle),
            Running = renderer.CharactersIn(AnimationPose.Run),
            Attacking = renderer.CharactersIn(AnimationPose.Attack),
            Down = renderer.CharactersIn(AnimationPose.Death),
            DrawCalls = renderer.DrawCalls,
            Instances = renderer.InstanceCount,
            TimeScale = _world.Time.TimeScale,
        }, _world.Scenes.ActiveScene.Name);
        _debug.Draw(renderer.Text, width, height);

        if (!capture || _options.ScreenshotPath is null)
        {
            return true;
        }

        var problem = Screenshot.Capture(_options.ScreenshotPath);
        if (problem is null)
        {
            return true;
        }

        Console.Error.WriteLine("tollbridge: " + problem);
        return false;
    }

    private void DrawCaption(UiText text, int height)
    {
        if (_options.Caption?.Invoke() is not { Length: > 0 } caption)
        {
            return;
        }

        var scale = Math.Clamp(height / 720f, 0.6f, 2.5f);
        var size = 22f * scale;
        var extent = text.Measure(caption, size);
        var pad = new System.Numerics.Vector2(14f, 7f) * scale;
        var box = new Rectangle(16f * scale, height - (16f * scale) - extent.Y - (2f * pad.Y), extent.X + (2f * pad.X), extent.Y + (2f * pad.Y));
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Color(16, 28, 52, 190));
        text.Draw(caption, new System.Numerics.Vector2(box.X + pad.X, box.Y + pad.Y), size, new Color(255, 224, 120, 255));
    }

    /// <summary>
    /// One tick of the world with the real time since the last one (none before the first), unless the
    /// pause menu is open or the window minimised; the fixed steps it took.
    /// </summary>
    private int Simulate(ref long last, bool first)
    {
        var now = Stopwatch.GetTimestamp();
        var delta = first ? 0f : (float)((now - last) / (double)Stopwatch.Frequency);
        last = now;
        if (_options.FrameDelta is { } frameDelta)
        {
            // A replay plays each frame as long as it was recorded.
            delta = frameDelta(delta);
        }

        _lastDelta = delta;
        if (_pause.IsOpen || _minimised)
        {
            return 0;
        }

        var fixedBefore = _world.Time.FixedStepCount;
        _world.Tick(delta);
        _renderer!.Timings.Tick += Stopwatch.GetTimestamp() - now;
        return (int)(_world.Time.FixedStepCount - fixedBefore);
    }

    /// <summary>The whole frame as the player sees it, waiting included, once the warm-up is over.</summary>
    private void RecordFrame(long frameStart)
    {
        if (_frames > WarmUpFrames)
        {
            _options.FrameTimes?.Record((Stopwatch.GetTimestamp() - frameStart) * 1000.0 / Stopwatch.Frequency);
        }
    }

    private void Pace(long frameStart)
    {
        var rate = _options.MaxFps ?? _world.Time.TargetFrameRate;
        if (rate <= 0)
        {
            return;
        }

        var budget = 1.0 / rate;
        var spent = (Stopwatch.GetTimestamp() - frameStart) / (double)Stopwatch.Frequency;
        if (spent < budget)
        {
            Raylib.WaitTime(budget - spent);
        }
    }

    /// <summary>Mutes or unmutes and keeps the choice in the settings file for the next run.</summary>
    private void ToggleMute()
    {
        if (_audio is null)
        {
            return;
        }

        _audio.ToggleMute(Raylib.GetTime());
        var settings = _world.Services.Get<ServiceSettings>();
        var folder = _world.Services.Get<DataFolder>();
        if (settings is null || folder is null)
        {
            return;
        }

        settings.SoundMuted = _audio.Muted;
        if (!settings.SaveSoundSettings(folder, out var problem) && !_toldSettings)
        {
            _toldSettings = true;
            Console.Error.WriteLine("tollbridge: " + problem);
        }
    }

    private void PassOnApplicationEvents()
    {
        var minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            _world.ApplicationPause(minimised);
        }

        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _world.ApplicationFocus(focused);
        }
    }

    /// <summary>The keys that work whatever is on the screen; while an advertisement shows, Esc is its close key.</summary>
    private void HandleKeys(bool adShowing)
    {
        if (_keys.WasPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (_keys.WasPressed(KeyboardKey.F1))
        {
            _debug.Toggle();
        }

        if (_keys.WasPressed(KeyboardKey.M))
        {
            ToggleMute();
        }

        if (_keys.WasPressed(KeyboardKey.F5) && !adShowing)
        {
            _options.ReloadLevel?.Invoke();
        }

        if (_keys.WasPressed(KeyboardKey.B))
        {
            _options.TakeControl?.Invoke();
        }

        if (!_pause.IsOpen && !adShowing && (_keys.WasPressed(KeyboardKey.Escape) || _keys.Devices.IsGamepadButtonPressed(0, GamepadButton.MiddleRight)))
        {
            _pause.Open(_options.RestartLevel is not null && (_options.IsLevelRunning?.Invoke() ?? true));
        }
    }
}
