using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Tollbridge.Cli;
using Tollbridge.Game.Level;
using Xunit;

namespace Tollbridge.Tests.Autoplay;

/// <summary>The bot plays the level files the game ships, as the game reads them, so every level added is played too.</summary>
public sealed class ShippedLevelBotTests
{
    /// <summary>A level is a few minutes of play: the bot that needs more than this has found a level too hard or got lost.</summary>
    private const double MostSeconds = 600;

    /// <summary>A level won quicker than this is over before it has begun, and wants retuning.</summary>
    private const double FewestSeconds = 60;

    // A standstill stops game time: the frame count ends a run that would never reach its game-time limit.
    private const string FrameGuard = "200000";

    public static int ShippedCount => LevelFiles.LoadShipped(LevelFiles.ShippedContentFolder).Levels.Count;

    public static TheoryData<int> ShippedLevels
    {
        get
        {
            var data = new TheoryData<int>();
            for (var level = 1; level <= ShippedCount; level++)
            {
                data.Add(level);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_bot_wins_each_shipped_level_in_a_few_minutes_and_the_save_moves_on(int level)
    {
        using var run = new BotRun();

        var (code, text, errors) = run.RunShipped("--autoplay", "--level", level.ToString(CultureInfo.InvariantCulture), "--max-game-seconds", MostSeconds.ToString(CultureInfo.InvariantCulture), "--frames", FrameGuard);

        Assert.True(code == ExitCodes.Done, errors);
        var figures = Assert.Single(BotRun.Parse(text).GetProperty("levels").EnumerateArray());
        Assert.Equal(1, figures.GetProperty("wins").GetInt32());
        Assert.InRange(figures.GetProperty("gameSeconds").GetDouble(), FewestSeconds, MostSeconds);
        // Won: the level's record says so and is zeroed, the saved level is the next one, the carried money is gone.
        var save = JsonNode.Parse(File.ReadAllText(run.PathOf(BriskJSONSerializer.FileName)))!;
        Assert.Equal(level + 1, save["PlayerData"]!["currentLevel"]!.GetValue<int>());
        Assert.Equal(0, save["PlayerData"]!["moneyCount"]!.GetValue<int>());
        var record = save["LevelData"]!.AsArray().Single(r => r!["levelIndex"]!.GetValue<int>() == level)!;
        Assert.True(record["levelCompleted"]!.GetValue<bool>());
        Assert.All(record["purchasePoints"]?.AsArray() ?? [], p => Assert.False(p!["purchasePaid"]!.GetValue<bool>()));
    }

    [Fact]
    public void The_bot_goes_through_every_shipped_level_and_nothing_is_logged()
    {
        using var run = new BotRun();
        var count = ShippedCount;

        var (code, text, errors) = run.RunShipped("--autoplay", "--all-levels", "--level", "1", "--max-game-seconds", (MostSeconds * count).ToString(CultureInfo.InvariantCulture), "--frames", FrameGuard);

        Assert.True(code == ExitCodes.Done, errors);
        Assert.Equal(string.Empty, errors);
        var report = BotRun.Parse(text);
        Assert.Equal(0, report.GetProperty("errors").GetArrayLength());
        Assert.Equal(count, report.GetProperty("levelsWon").GetInt32());
        Assert.Equal(Enumerable.Range(1, count), report.GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("level").GetInt32()).Order());
    }

    [Fact]
    public void A_recording_of_the_first_two_minutes_of_level_2_replays_to_the_same_report()
    {
        using var run = new BotRun();
        var recording = run.PathOf("level2.rec");
        var (recordedCode, recorded, recordErrors) = run.RunShipped("--autoplay", "--level", "2", "--seed", "5", "--frames", (120 * 60).ToString(CultureInfo.InvariantCulture), "--record", recording);
        Assert.True(recordedCode == ExitCodes.Done, recordErrors);
        File.Delete(run.PathOf(BriskJSONSerializer.FileName));

        var (code, replayed, errors) = run.RunShipped("--replay", recording);

        Assert.True(code == ExitCodes.Done, errors);
        Assert.Equal(recorded, replayed);
        Assert.Equal(120 * 60, BotRun.Parse(replayed).GetProperty("frames").GetInt32());
    }
}
