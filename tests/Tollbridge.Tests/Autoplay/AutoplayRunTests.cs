/*
 * Plays small levels headless through the command-line runner with the bot at the stick, then
 * checks how the run ended. A BotRun gives each run a temporary folder, and its Run method returns
 * the exit code, the JSON report and the error text that the assertions read. The cases cover a
 * win, a time-out, a stopped clock, a repeated seed and an empty list of levels. Files such as the
 * save and the recording have to be read before the BotRun is disposed, because disposal deletes
 * the folder.
 */
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Tollbridge.Cli;
using Tollbridge.Engine;
using Xunit;

namespace Tollbridge.Tests.Autoplay;

/// <summary>The bot plays whole levels headless through the stick alone, and the run ends as the command line says.</summary>
public sealed class AutoplayRunTests
{
    /// <summary>
    /// Game seconds, as command-line text. It lies well above the 200 seconds allowed for a win
    /// below, so a bot that gets stuck ends as a time-out and not as a slow win.
    /// </summary>
    private const string Limit = "300";

    [Fact]
    public void The_bot_wins_every_level_once_and_the_run_ends_there()
    {
        using var run = new BotRun();

        var (code, text, errors) = run.Run([BotLevels.Squad(), BotLevels.Economy()], "--autoplay", "--all-levels", "--level", "1", "--max-game-seconds", Limit);

        // The error text is passed as the message, so a failed run shows its reason and not just a
        // wrong exit code.
        Assert.True(code == ExitCodes.Done, errors);
        var report = BotRun.Parse(text);
        Assert.Equal("done", report.GetProperty("result").GetString());
        Assert.Equal(2, report.GetProperty("levelsWon").GetInt32());
        Assert.Equal(0, report.GetProperty("errors").GetArrayLength());
        var levels = report.GetProperty("levels").EnumerateArray().ToArray();
        // Pairs of level and wins, in playing order. A run that went round to level 1 again before
        // ending would show (1, 2) here.
        Assert.Equal([(1, 1), (2, 1)], levels.Select(l => (l.GetProperty("level").GetInt32(), l.GetProperty("wins").GetInt32())));
        // Won with time to spare, and not by a fluke in the first seconds.
        Assert.All(levels, l => Assert.InRange(l.GetProperty("gameSeconds").GetDouble(), 10.0, 200.0));
    }

    [Fact]
    public void Without_all_levels_the_run_ends_with_the_first_win_and_the_save_moves_on()
    {
        using var run = new BotRun();

        var (code, text, errors) = run.Run([BotLevels.Squad(), BotLevels.Economy()], "--autoplay", "--max-game-seconds", Limit);

        Assert.True(code == ExitCodes.Done, errors);
        var report = BotRun.Parse(text);
        Assert.Equal(1, report.GetProperty("levelsWon").GetInt32());
        Assert.Single(report.GetProperty("levels").EnumerateArray());
        // The run's folder is also its data folder, so the save is found there under this name.
        var save = JsonNode.Parse(File.ReadAllText(run.PathOf("sd.json")))!;
        Assert.Equal(2, save["PlayerData"]!["currentLevel"]!.GetValue<int>());
        Assert.Contains(save["LevelData"]!.AsArray(), r => r!["levelIndex"]!.GetValue<int>() == 1 && r["levelCompleted"]!.GetValue<bool>());
    }

    [Fact]
    public void A_bot_out_of_game_time_gives_up_with_exit_4()
    {
        using var run = new BotRun();

        var (code, text, errors) = run.Run([BotLevels.Economy()], "--autoplay", "--level", "1", "--max-game-seconds", "5");

        Assert.Equal(ExitCodes.OutOfTime, code);
        Assert.Contains("gave up after 5 seconds", errors);
        var report = BotRun.Parse(text);
        Assert.Equal("timeout", report.GetProperty("result").GetString());
        // The run may pass its limit of 5 seconds by a tenth at most.
        Assert.InRange(report.GetProperty("gameSeconds").GetDouble(), 5.0, 5.1);
    }

    [Fact]
    public void A_bot_behind_a_game_that_stands_still_gives_up_with_exit_4_instead_of_running_for_ever()
    {
        using var run = new BotRun();

        // With the clock stopped, the 60 game seconds can't run out. The 20000 frames are a
        // backstop, and StandstillFrames has to stay below them for the standstill rule to be what
        // ends the run.
        var (code, text, errors) = run.Run([BotLevels.Frozen()], "--autoplay", "--level", "1", "--max-game-seconds", "60", "--frames", "20000");

        Assert.Equal(ExitCodes.OutOfTime, code);
        Assert.Contains("gave up: the game stood still for " + RunEndRules.StandstillFrames + " frames", errors, System.StringComparison.Ordinal);
        // The run has to last the full standstill count, with five frames to spare at most.
        Assert.InRange(BotRun.Parse(text).GetProperty("frames").GetInt32(), RunEndRules.StandstillFrames, RunEndRules.StandstillFrames + 5);
    }

    [Fact]
    public void The_seed_changes_the_run_and_the_same_seed_repeats_it()
    {
        // Returns the text of the recording, which is read before the using disposes the folder it
        // lies in.
        string Play(int seed)
        {
            // A folder each, so that no run starts from the save another left.
            using var run = new BotRun();
            var path = run.PathOf("seed.rec");
            run.Run([BotLevels.Squad()], "--autoplay", "--level", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--max-game-seconds", Limit, "--record", path);
            return System.IO.File.ReadAllText(path);
        }

        var first = Play(1);
        var again = Play(1);
        var others = new[] { Play(2), Play(3) };

        // Recordings keep their floats bit for bit, so equal text means the same stick and the
        // same frame time on every frame.
        Assert.Equal(first, again);
        // The hire point prices its companions at random, so the bot hires them in another order: another walk.
        Assert.Contains(others, o => o != first);
    }

    [Fact]
    public void Without_levels_the_bot_has_nothing_to_play_and_says_so()
    {
        using var run = new BotRun();

        // The empty array gives the runner no levels at all, which it reports as bad arguments and
        // not as a failed run.
        var (code, _, errors) = run.Run([], "--autoplay");

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("--autoplay: this build has no levels yet", errors);
    }
}
