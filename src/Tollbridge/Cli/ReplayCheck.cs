using System;
using Tollbridge.Replay;

namespace Tollbridge.Cli;

/// <summary>
/// Reads the recording `--replay` names and turns it into the run it was: its seed, its level or sandbox and
/// the rules its run ended by. A recording that cannot be read, or one from another version of the game,
/// is a bad content file (exit 3); one that disagrees with the level, sandbox or seed asked for is a bad
/// argument (exit 2). Either way one line says so.
/// </summary>
internal static class ReplayCheck
{
    public static RunOptions? Resolve(RunOptions options, out JoystickRecording? recording, out string? problem, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(options);
        recording = null;
        problem = null;
        exitCode = ExitCodes.Done;
        var path = options.ReplayPath;
        if (path is null)
        {
            return options;
        }

        JoystickRecording r;
        try
        {
            r = JoystickRecording.Load(path);
        }
        catch (RecordingException e)
        {
            problem = e.Message;
            exitCode = ExitCodes.BadContent;
            return null;
        }

        if (!string.Equals(r.Version, GameCommandLine.VersionLine, StringComparison.Ordinal))
        {
            problem = $"{path}: recorded by {r.Version}; this is {GameCommandLine.VersionLine}, and a replay only runs the same where the game is the same";
            exitCode = ExitCodes.BadContent;
            return null;
        }

        var sandbox = r.Level.StartsWith(JoystickRecording.SandboxPrefix, StringComparison.Ordinal) ? r.Level[JoystickRecording.SandboxPrefix.Length..] : null;
        int? level = int.TryParse(r.Level, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : null;
        var asked = options.Sandbox is not null ? JoystickRecording.SandboxName(options.Sandbox) : options.Level is { } l ? JoystickRecording.LevelName(l) : null;
        if (asked is not null && !string.Equals(asked, r.Level, StringComparison.Ordinal))
        {
            problem = $"--replay: {path} is a recording of {Describe(r.Level)}, not of {Describe(asked)}";
            exitCode = ExitCodes.BadArguments;
            return null;
        }

        if (sandbox is not null && !Tollbridge.Content.Sandboxes.SandboxCatalog.Contains(sandbox))
        {
            problem = $"{path}: is a recording of the sandbox '{sandbox}', which this build does not have";
            exitCode = ExitCodes.BadContent;
            return null;
        }

        if (options.Seed != 0 && options.Seed != r.Seed)
        {
            problem = $"--seed: {path} was recorded with seed {r.Seed}; leave out --seed";
            exitCode = ExitCodes.BadArguments;
            return null;
        }

        recording = r;
        return new RunOptions
        {
            Headless = options.Headless,
            Frames = options.Frames,
            Seed = r.Seed,
            DataDir = options.DataDir,
            ReportPath = options.ReportPath,
            ScreenshotPath = options.ScreenshotPath,
            Sandbox = sandbox,
            Characters = options.Characters,
            Level = level,
            Verbose = options.Verbose,
            AllLevels = r.AllLevels,
            MaxGameSeconds = r.MaxGameSeconds,
            ReplayPath = path,
        };
    }

    private static string Describe(string level) =>
        level.StartsWith(JoystickRecording.SandboxPrefix, StringComparison.Ordinal) ? "the sandbox '" + level[JoystickRecording.SandboxPrefix.Length..] + "'"
        : level == "boot" ? "a run that never reached a level"
        : "level " + level;
}
