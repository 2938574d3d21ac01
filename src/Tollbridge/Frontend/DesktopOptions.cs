using System;

namespace Tollbridge.Frontend;

/// <summary>How the executable wants the window run.</summary>
public sealed class DesktopOptions
{
    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Save a PNG of the last frame here, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    public bool Verbose { get; init; }

    /// <summary>At most this many frames per second, 0 for no cap; null follows the world's target frame rate.</summary>
    public int? MaxFps { get; init; }

    /// <summary>Where the frame times go once the window has warmed up; null records nothing.</summary>
    public FrameTimeRecorder? FrameTimes { get; init; }

    /// <summary>What the pause menu's "Restart level" does; the entry is hidden when null.</summary>
    public Action? RestartLevel { get; init; }

    /// <summary>
    /// Asked when the pause menu opens: whether a level is being played, so "Restart level" applies (not on
    /// the title screen). Null counts as yes.
    /// </summary>
    public Func<bool>? IsLevelRunning { get; init; }

    /// <summary>What F5 does: read the level file of the level being played again and rebuild it; null when there is none.</summary>
    public Action? ReloadLevel { get; init; }

    /// <summary>
    /// Where something else already steers the world (the bot, a replay, a recorder): handed the window's own
    /// joystick before the first frame, so that it can pass the player's stick on. Null leaves it unmade.
    /// </summary>
    public Action<Tollbridge.Engine.Input.IJoystickSource>? JoystickReady { get; init; }

    /// <summary>B: the player takes the stick from the bot or the replay. Null when there is nothing to take.</summary>
    public Action? TakeControl { get; init; }

    /// <summary>A line in the window's corner saying who steers (the bot, a replay); null or a null answer shows none.</summary>
    public Func<string?>? Caption { get; init; }

    /// <summary>Replaces the measured frame delta (a replay plays each frame as long as it was recorded); null keeps it.</summary>
    public Func<float, float>? FrameDelta { get; init; }

    /// <summary>Where the keys, the mouse and the gamepad are read; null reads the window's own.</summary>
    internal Tollbridge.Frontend.Input.IInputDevices? Devices { get; init; }

    public string Title { get; init; } = "Tollbridge";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;
}
