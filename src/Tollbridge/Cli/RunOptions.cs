namespace Tollbridge.Cli;

/// <summary>What the command line asked for.</summary>
public sealed class RunOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public int Seed { get; init; }

    public string? DataDir { get; init; }

    public string? ReportPath { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? Sandbox { get; init; }

    public int Characters { get; init; } = 100;

    /// <summary>The window's frame cap, 0 for none; null leaves it to the game's own target.</summary>
    public int? MaxFps { get; init; }

    public bool Verbose { get; init; }
}
