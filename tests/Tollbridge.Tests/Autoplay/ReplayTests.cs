/*
 * Records bot runs of the game to a file, plays them back, and checks that the replay's report is
 * the same text as the recorded run's. Each test works in its own BotRun, which supplies the
 * folder for the recording and starts the game with given levels and arguments. A recorded level
 * run leaves a saved game in that folder, so it has to be deleted before the replay starts. The
 * refusal test writes broken recordings by hand, with Header filling in the opening lines, and
 * checks the exit code, the error line and the report.
 */
using System;
using System.IO;
using Tollbridge.Cli;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Xunit;

namespace Tollbridge.Tests.Autoplay;

/// <summary>A run's stick written down frame by frame, and played back into the same run.</summary>
public sealed class ReplayTests
{
    // One frame at rest, a sixtieth of a second long.
    private const string RestFrame = "00000000 00000000 3c888889";

    /// <summary>
    /// The first run is ended by game time and crosses from level to level; the second is ended by
    /// its frame count and uses a seed of its own, so both ways of stopping are replayed.
    /// </summary>
    public static TheoryData<string[]> RecordedRuns => new()
    {
        { ["--autoplay", "--all-levels", "--level", "1", "--max-game-seconds", "300"] },
        { ["--autoplay", "--level", "2", "--seed", "7", "--frames", "900"] },
    };

    [Theory]
    [MemberData(nameof(RecordedRuns))]
    public void A_replayed_run_reports_exactly_what_the_recorded_run_did(string[] args)
    {
        using var run = new BotRun();
        var recording = run.PathOf("run.rec");
        var (recordedCode, recorded, recordErrors) = run.Run(Levels(), [.. args, "--record", recording]);
        Assert.True(recordedCode == ExitCodes.Done, recordErrors);
        // The replay starts from the same saved game as the recorded run did.
        File.Delete(run.PathOf("sd.json"));

        // Only the recording is passed: level, seed and limits have to come out of its header.
        var (code, replayed, errors) = run.Run(Levels(), "--replay", recording);

        Assert.True(code == ExitCodes.Done, errors);
        Assert.Equal(recorded, replayed);
        // Equal texts alone would also pass if both runs reported nothing, so this checks that a
        // real report was compared.
        Assert.Contains("\"levelsWon\"", replayed, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sandbox_run_replays_too_and_a_replay_stops_where_its_recording_does()
    {
        using var run = new BotRun();
        var recording = run.PathOf("sandbox.rec");
        var (_, recorded, _) = run.Run([], "--sandbox", "economy", "--autoplay", "--max-game-seconds", "300", "--record", recording);

        var (code, replayed, errors) = run.Run([], "--replay", recording);

        Assert.True(code == ExitCodes.Done, errors);
        Assert.Equal(recorded, replayed);
        // No time limit is given to the replay, so its frame count shows that it ended where the
        // recording ends.
        Assert.Equal(RecordedFrames(recording), BotRun.Parse(replayed).GetProperty("frames").GetInt32());
    }

    [Theory]
    [InlineData("hello\n", ExitCodes.BadContent, "line 1: is not a Tollbridge recording")]
    [InlineData("{header:v}frames 5\n3 " + RestFrame + "\nend\n", ExitCodes.BadContent, "holds 3 frames, its header says 5")]
    [InlineData("{header:v}frames 2\n2 0000000z 00000000 3c888889\nend\n", ExitCodes.BadContent, "line 9: expected a number as 8 hex digits, got '0000000z'")]
    [InlineData("{header:v}frames 2\n2 " + RestFrame + "\n", ExitCodes.BadContent, "ends too early")]
    [InlineData("{header:v}frames 1\n1 7fc00000 00000000 3c888889\nend\n", ExitCodes.BadContent, "must be finite numbers")]
    [InlineData("{header:Tollbridge 0.0.1 (commit 0000000)}frames 1\n1 " + RestFrame + "\nend\n", ExitCodes.BadContent, "recorded by Tollbridge 0.0.1 (commit 0000000); this is Tollbridge")]
    [InlineData("{header:v}frames 1\n1 " + RestFrame + "\nend\n|--level|1", ExitCodes.BadArguments, "is a recording of level 2, not of level 1")]
    [InlineData("{header:v}frames 1\n1 " + RestFrame + "\nend\n|--seed|9", ExitCodes.BadArguments, "--seed: ")]
    [InlineData("", ExitCodes.BadContent, "no such file")]
    public void A_recording_that_cannot_be_replayed_is_refused_in_one_line(string file, int exitCode, string says)
    {
        using var run = new BotRun();
        var parts = file.Split('|');
        var path = run.PathOf("bad.rec");
        if (parts[0].Length > 0)
        {
            File.WriteAllText(path, Header(parts[0]));
        }

        var (code, report, errors) = run.Run(Levels(), ["--replay", path, .. parts[1..]]);

        Assert.Equal(exitCode, code);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A clash with an argument adds the "see --help" line; bad content gets the one line only.
        Assert.Equal(exitCode == ExitCodes.BadArguments ? ["see --help"] : Array.Empty<string>(), lines[1..]);
        Assert.StartsWith("tollbridge: ", lines[0], StringComparison.Ordinal);
        Assert.Contains(says, lines[0], StringComparison.Ordinal);
        Assert.Equal("error", BotRun.Parse(report).GetProperty("result").GetString());
        // A refused recording must leave no saved game behind.
        Assert.False(File.Exists(run.PathOf("sd.json")));
    }

    private static SceneDefinition[] Levels() => [BotLevels.Squad(), BotLevels.Economy()];

    /// <summary>"{header:VERSION}" becomes a recording's header of level 2, seed 0; "v" is this build's version.</summary>
    private static string Header(string text)
    {
        // Text without this opening is returned unchanged, which lets the "hello" case start with
        // a wrong first line.
        const string open = "{header:";
        if (!text.StartsWith(open, StringComparison.Ordinal))
        {
            return text;
        }

        var close = text.IndexOf('}', StringComparison.Ordinal);
        var version = text[open.Length..close];
        return "tollbridge-recording 1\n"
            + "version " + (version == "v" ? GameCommandLine.VersionLine : version) + "\n"
            + "level 2\nseed 0\nautoplay false\nall-levels false\nmax-game-seconds none\n"
            + text[(close + 1)..];
    }

    /// <summary>
    /// Reads the count from the recording's own "frames " line and stops there; the -1 for a
    /// missing line can match no real frame count, so the comparison fails.
    /// </summary>
    private static int RecordedFrames(string path)
    {
        foreach (var line in File.ReadLines(path))
        {
            if (line.StartsWith("frames ", StringComparison.Ordinal))
            {
                return int.Parse(line["frames ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return -1;
    }
}
