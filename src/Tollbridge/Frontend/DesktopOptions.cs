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

    public string Title { get; init; } = "Tollbridge";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;
}
