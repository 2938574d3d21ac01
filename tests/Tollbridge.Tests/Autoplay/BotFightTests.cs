/*
 * Runs the bot through the camps and armory levels from BotLevels and reads the outcome from the
 * exit code and the JSON report. Several tests repeat the same level with different seeds, since
 * the seed changes what the bot meets and does. The knock-out tests use a level that fells the
 * player once at 6 seconds, first to see the bot recover and then to see a recording of that run
 * replay to the same report.
 */
using System.Globalization;
using System.IO;
using Tollbridge.Cli;
using Xunit;

namespace Tollbridge.Tests.Autoplay;

/// <summary>The bot against two raiders' camps guarding a vault: it hires, fights when the squad is up to it, and presses on after a knock-out.</summary>
public sealed class BotFightTests
{
    /// <summary>
    /// A limit on frames beside the one on game seconds, which can't run out while game time stands
    /// still.
    /// </summary>
    private const string FrameGuard = "60000";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bot_hires_a_squad_and_takes_both_camps_and_their_vault(int seed)
    {
        using var run = new BotRun();

        var (code, text, errors) = run.Run([BotLevels.Camps()], "--autoplay", "--level", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--max-game-seconds", "300", "--frames", FrameGuard);

        Assert.True(code == ExitCodes.Done, errors);
        Assert.Equal(1, BotRun.Parse(text).GetProperty("levelsWon").GetInt32());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_arms_its_whole_squad_at_the_weapon_zones(int seed)
    {
        using var run = new BotRun();

        var (code, text, errors) = run.Run([BotLevels.Armory()], "--autoplay", "--level", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--max-game-seconds", "300", "--frames", FrameGuard);

        Assert.True(code == ExitCodes.Done, errors + text);
        Assert.Equal(1, BotRun.Parse(text).GetProperty("levelsWon").GetInt32());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_keeps_out_of_a_camps_reach_until_its_squad_is_up_to_it(int seed)
    {
        using var run = new BotRun();

        var (code, text, errors) = run.Run([BotLevels.Camps(bait: true)], "--autoplay", "--level", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--max-game-seconds", "300", "--frames", FrameGuard);

        Assert.True(code == ExitCodes.Done, errors);
        var report = BotRun.Parse(text);
        // A win alone would not do: a bot cut down while fetching the bait could get up and still
        // win, so the deaths have to be 0 too.
        Assert.Equal((1, 0), (report.GetProperty("levelsWon").GetInt32(), report.GetProperty("deaths").GetInt32()));
    }

    [Fact]
    public void Knocked_out_the_bot_presses_continue_on_the_lose_screen_and_still_wins()
    {
        using var run = new BotRun();

        var (code, text, errors) = run.Run([BotLevels.Camps(knockOutAt: 6f)], "--autoplay", "--level", "1", "--max-game-seconds", "300", "--frames", FrameGuard);

        // Without the press the game would stand still behind the screen until the frames ran out.
        Assert.True(code == ExitCodes.Done, errors);
        var report = BotRun.Parse(text);
        Assert.Equal(1, report.GetProperty("deaths").GetInt32());
        var level = Assert.Single(report.GetProperty("levels").EnumerateArray());
        // The win and the knock-out belong to one entry, so trying the level again adds to its
        // counts and not to the list.
        Assert.Equal((1, 1), (level.GetProperty("wins").GetInt32(), level.GetProperty("deaths").GetInt32()));
    }

    [Fact]
    public void A_run_pressed_on_past_the_lose_screen_replays_to_the_same_report()
    {
        using var run = new BotRun();
        var recording = run.PathOf("knock-out.rec");
        var (recordedCode, recorded, recordErrors) = run.Run([BotLevels.Camps(knockOutAt: 6f)], "--autoplay", "--level", "1", "--max-game-seconds", "300", "--frames", FrameGuard, "--record", recording);
        Assert.True(recordedCode == ExitCodes.Done, recordErrors);
        // The recorded run started without a save, so the replay has to as well; a save left
        // behind would change the state it starts from.
        File.Delete(run.PathOf("sd.json"));

        // Level, seed and time limit are not given again, as the recording carries them. The level
        // itself comes from the caller and has to be built alike, with the knock-out at the same 6
        // seconds.
        var (code, replayed, errors) = run.Run([BotLevels.Camps(knockOutAt: 6f)], "--replay", recording);

        Assert.True(code == ExitCodes.Done, errors);
        // The whole text is compared, so a report field that differed from run to run would fail
        // here.
        Assert.Equal(recorded, replayed);
        Assert.Equal(1, BotRun.Parse(replayed).GetProperty("deaths").GetInt32());
    }
}
