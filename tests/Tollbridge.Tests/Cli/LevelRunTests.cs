/*
 * Plays whole headless runs through GameRunner with levels built in code, then judges them by exit
 * code, JSON report, error text and save file. StubLevels makes the scenes and Run parses the
 * arguments, plays them and reads the report back. Each test owns a temporary data folder that
 * holds both the save and the report, so a test can plant a save before the run or inspect the one
 * left after it.
 */
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollbridge.Cli;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Game.Level;
using Xunit;

namespace Tollbridge.Tests.Cli;

/// <summary>Whole runs through the boot scene into small stand-in levels, as the shipped levels will run.</summary>
public sealed class LevelRunTests
{
    private static SceneDefinition[] StubLevels(int count)
    {
        var levels = new SceneDefinition[count];
        for (var i = 0; i < count; i++)
        {
            // A copy per iteration, because the scene lambda runs later: all lambdas share the
            // loop variable i, which by then equals count, and each level would get the same
            // number.
            var id = i + 1;
            levels[i] = new SceneDefinition("Level" + id, _ =>
            {
                // The builder runs when its scene loads, so it asks for the world current at that
                // moment; none exists yet when the array is made.
                var world = World.RequireCurrent();
                var channels = RunAssets.Channels(world);
                var player = PlayerTuning.CreatePlayerData();
                world.Spawn(HudPrefab.Build(channels, player, withMustNotDie: false));
                var flow = world.Spawn(LevelFlowPrefab.BuildLevel(channels, null));
                flow.AddComponent(new WinAfterFrames { Channels = channels });
                var level = world.CreateObject("Level");
                // GameManager and both save handlers get the same channels, so one raised win or
                // death reaches them all. The HUD and the handlers likewise share one player
                // object, which is how the saved figures match the played ones.
                level.AddComponent(new GameManager { LevelId = id, PlayerWonEventMediator = channels.PlayerWon, PlayerDiedEventMediator = channels.PlayerDied });
                level.AddComponent(new LevelDataSaveProgressHandler { LevelId = id, PlayerData = player, PlayerWonEventMediator = channels.PlayerWon, PlayerDiedEventMediator = channels.PlayerDied });
                level.AddComponent(new PlayerStatsSaveProgressHandler { PlayerData = player, PlayerWonEventMediator = channels.PlayerWon });
            });
        }

        return levels;
    }

    /// <summary>
    /// Plays one run with the given number of stub levels and returns its exit code, report and
    /// error text. The report is read whatever the exit code, so a refused run must write one too,
    /// or this throws.
    /// </summary>
    private static (int Code, JsonElement Report, string Errors) Run(string dir, int levels, params string[] args)
    {
        var report = Path.Combine(dir, "r.json");
        var options = GameCommandLine.Parse([.. args, "--headless", "--report", report, "--data-dir", dir], new StringWriter(), new StringWriter(), out _)!;
        var error = new StringWriter();
        var code = GameRunner.Run(options, new StringWriter(), error, StubLevels(levels));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // Clone detaches the element from the document, which is disposed on return; reading the
        // original afterwards would throw.
        return (code, doc.RootElement.Clone(), error.ToString());
    }

    [Fact]
    public void A_level_asked_for_is_played_won_and_saved_and_the_report_has_its_figures()
    {
        var dir = Directory.CreateTempSubdirectory("tollbridge-level-");
        try
        {
            // 200 frames must cover the boot, a win in level 2, a win in level 3 and the arrival
            // in level 1, but not a win there.
            var (code, report, _) = Run(dir.FullName, 3, "--level", "2", "--frames", "200");

            Assert.Equal(ExitCodes.Done, code);
            Assert.Equal(3, report.GetProperty("levelCount").GetInt32());
            Assert.Equal(2, report.GetProperty("levelsWon").GetInt32());
            // Level 2, won; level 3, won; then round to level 1, where the run stops.
            var levels = report.GetProperty("levels");
            Assert.Equal(3, levels.GetArrayLength());
            // Each tuple is level, visits, wins. The report lists levels by number and not in the
            // order played: level 1 comes first although it was entered last.
            Assert.Equal([(1, 1, 0), (2, 1, 1), (3, 1, 1)], [.. levels.EnumerateArray().Select(l => (l.GetProperty("level").GetInt32(), l.GetProperty("visits").GetInt32(), l.GetProperty("wins").GetInt32()))]);

            var save = JsonNode.Parse(File.ReadAllText(Path.Combine(dir.FullName, "sd.json")))!;
            // Winning level 3 of 3 wraps round, so the save points at level 1 and not at 4.
            Assert.Equal(1, save["PlayerData"]!["currentLevel"]!.GetValue<int>());
            Assert.Contains(save["LevelData"]!.AsArray(), r => r!["levelIndex"]!.GetValue<int>() == 2 && r["levelCompleted"]!.GetValue<bool>());
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_next_run_boots_into_the_saved_level()
    {
        var dir = Directory.CreateTempSubdirectory("tollbridge-level-");
        try
        {
            // No --level is passed below, so the planted currentLevel is the only thing that can
            // choose level 3.
            File.WriteAllText(Path.Combine(dir.FullName, BriskJSONSerializer.FileName), """{"LevelData":[],"PlayerData":{"currentLevel":3}}""");

            var (code, report, _) = Run(dir.FullName, 3, "--frames", "10");

            Assert.Equal(ExitCodes.Done, code);
            // Levels never entered are left out of the report; if they were listed, level 1 would
            // stand at index 0.
            Assert.Equal(3, report.GetProperty("levels")[0].GetProperty("level").GetInt32());
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Level 4 is out of range in both cases, but the message differs: with 0 levels there is no
    /// range to name, with 3 it names 1 to 3.
    /// </summary>
    [Theory]
    [InlineData(0, "no levels")]
    [InlineData(3, "levels 1 to 3")]
    public void A_level_beyond_the_last_is_a_bad_argument(int levels, string says)
    {
        var dir = Directory.CreateTempSubdirectory("tollbridge-level-");
        try
        {
            var (code, report, errors) = Run(dir.FullName, levels, "--level", "4", "--frames", "10");

            Assert.Equal(ExitCodes.BadArguments, code);
            Assert.Contains(says, errors);
            Assert.Equal("error", report.GetProperty("result").GetString());
            // The argument is refused before anything is saved, so a mistyped level number leaves
            // no save behind.
            Assert.False(File.Exists(Path.Combine(dir.FullName, BriskJSONSerializer.FileName)));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_damaged_save_is_reported_and_kept_beside_the_new_one()
    {
        var dir = Directory.CreateTempSubdirectory("tollbridge-level-");
        try
        {
            var path = Path.Combine(dir.FullName, BriskJSONSerializer.FileName);
            File.WriteAllText(path, "{ not json");

            var (code, _, errors) = Run(dir.FullName, 2, "--frames", "10");

            Assert.Equal(ExitCodes.Done, code);
            Assert.Contains("sd.json was damaged", errors);
            // The damaged text survives unchanged under the suffixed name, while the plain name
            // now holds a fresh save that starts at level 1.
            Assert.Equal("{ not json", File.ReadAllText(path + BriskJSONSerializer.DamagedSuffix));
            Assert.Equal(1, JsonNode.Parse(File.ReadAllText(path))!["PlayerData"]!["currentLevel"]!.GetValue<int>());
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
