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

    /// <summary>The level to start at instead of the saved one.</summary>
    public int? Level { get; init; }

    /// <summary>The window's frame cap, 0 for none; null leaves it to the game's own target.</summary>
    public int? MaxFps { get; init; }

    public bool Verbose { get; init; }

    /// <summary>A level file to play after boot instead of the saved level.</summary>
    public string? LevelFile { get; init; }

    /// <summary>Check every shipped level file and exit.</summary>
    public bool CheckLevels { get; init; }

    /// <summary>The built-in bot steers; the run ends when the level is won.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With the bot: go on until every shipped level has been won once.</summary>
    public bool AllLevels { get; init; }

    /// <summary>Give up (exit 4) after this much game time.</summary>
    public double? MaxGameSeconds { get; init; }

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }
}
