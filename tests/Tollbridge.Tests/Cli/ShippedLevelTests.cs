/*
 * Drives the game with its real level files, mostly through the same command line a player would
 * use, and checks exit codes, error lines, reports and saves. Run parses and plays one command,
 * and ContentWith builds a copy of the shipped content with one file swapped or added. The last
 * two tests skip the runner's loop and step a World themselves, because they must act in the
 * middle of play. Those two also touch static save state, which they clear before and after.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollbridge.Cli;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Levels;
using Tollbridge.Content.Scenes;
using Tollbridge.Engine;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Level;
using Xunit;

namespace Tollbridge.Tests.Cli;

/// <summary>The executable with the level files: checking them, refusing a bad one, playing, continuing, reloading.</summary>
public sealed class ShippedLevelTests : IDisposable
{
    /// <summary>
    /// One folder per test serves as data folder and also holds content copies, loose levels and
    /// reports, so successive runs in a test share a save.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tollbridge-shipped-");

    public void Dispose() => _dir.Delete(true);

    private string Content => LevelFiles.ShippedContentFolder;

    /// <summary>
    /// Runs one command against the given content folder. When parsing yields no options there is
    /// nothing to play, and the parser's own code is returned. The data folder is added to each
    /// command so that saves land in the test's folder.
    /// </summary>
    private (int Code, string Output, string Errors) Run(string content, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = GameCommandLine.Parse([.. args, "--data-dir", _dir.FullName], output, error, out var parseCode);
        var code = options is null ? parseCode : GameRunner.RunFromContent(options, output, error, content);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A copy of the shipped content with <paramref name="file"/> (under levels/) holding <paramref name="text"/>.</summary>
    private string ContentWith(string file, string text)
    {
        var folder = Path.Combine(_dir.FullName, "content");
        Directory.CreateDirectory(Path.Combine(folder, LevelCatalog.LevelsFolder));
        // The tuning file is copied along with the levels because content is loaded as a whole
        // folder. Overwriting is allowed, so a folder left by an earlier call can be reused.
        File.Copy(Path.Combine(Content, TuningLoader.FileName), Path.Combine(folder, TuningLoader.FileName), true);
        foreach (var path in Directory.GetFiles(Path.Combine(Content, LevelCatalog.LevelsFolder), "*.json"))
        {
            File.Copy(path, Path.Combine(folder, LevelCatalog.LevelsFolder, Path.GetFileName(path)), true);
        }

        // Written after the copying, so the text replaces a shipped file of the same name; written
        // earlier, it would be overwritten by the shipped one.
        File.WriteAllText(Path.Combine(folder, LevelCatalog.LevelsFolder, file), text);
        return folder;
    }

    private static string Level1 => File.ReadAllText(Path.Combine(LevelFiles.ShippedContentFolder, LevelCatalog.LevelsFolder, "01-first-steps.json"));

    [Fact]
    public void Check_levels_passes_the_shipped_levels()
    {
        var (code, output, errors) = Run(Content, "--check-levels");

        Assert.Equal(ExitCodes.Done, code);
        // The expected number is counted from the folder, so adding a level needs no change here.
        Assert.StartsWith(Directory.GetFiles(Path.Combine(Content, LevelCatalog.LevelsFolder), "*.json").Length + " levels checked", output, StringComparison.Ordinal);
        Assert.Empty(errors);
    }

    /// <summary>
    /// The first case edits a value, the second is a whole file lacking goals. In the third, the
    /// inserted text closes the object holding storesToOpenCount and opens "x", which the original
    /// brace then closes. The JSON stays well formed, and the fault is the unknown member at $.x.
    /// </summary>
    [Theory]
    [InlineData("01-first-steps.json", "\"price\": 800", "\"price\": -5", "levels/01-first-steps.json: $.payZones[2].price:")]
    [InlineData("06-sketch.json", null, "{ \"format\": 1, \"name\": \"Sketch\", \"player\": { \"at\": [0, 0] }, \"islands\": [ { \"id\": \"a\", \"center\": [0, 0], \"radius\": 5 } ] }", "levels/06-sketch.json: $.goals: missing")]
    [InlineData("06-raid.json", "\"storesToOpenCount\": 3", "\"storesToOpenCount\": 3, \"mustNotDie\": true }, \"x\": { \"a\": 1", "levels/06-raid.json: $.x:")]
    public void A_bad_shipped_file_gives_one_line_and_exit_3_both_when_checked_and_when_played(string file, string? from, string to, string starts)
    {
        var text = from is null ? to : Level1.Replace(from, to, StringComparison.Ordinal);
        var content = ContentWith(file, text);

        // The plain run has no save and would begin at level 1, yet a bad 06 file must stop it
        // too: all levels are checked before play, not each on entry.
        foreach (var args in new[] { new[] { "--check-levels" }, new[] { "--headless", "--frames", "10" } })
        {
            var (code, _, errors) = Run(content, args);

            Assert.Equal(ExitCodes.BadContent, code);
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("tollbridge: " + starts, line, StringComparison.Ordinal);
        }

        // Neither command may have got far enough to write a save.
        Assert.False(File.Exists(Path.Combine(_dir.FullName, BriskJSONSerializer.FileName)));
    }

    [Theory]
    [InlineData("missing.json", null, "no such file")]
    [InlineData("broken.json", "{ \"format\": 1, ", "")]
    [InlineData("raid.json", "enemies", "enemy spawner 'lookout-guards' at [60, 60] floats in the sea: it is on no island or bridge")]
    public void A_bad_level_file_exits_3_with_its_one_line(string name, string? text, string says)
    {
        var path = Path.Combine(_dir.FullName, name);
        // "enemies" is a marker and not file text: it stands for level 1 with a spawner moved into
        // open water at [60, 60]. A null text means no file is written at all.
        if (text == "enemies")
        {
            text = Level1.Replace("\"at\": [34, 41.5]", "\"at\": [60, 60]", StringComparison.Ordinal);
        }

        if (text is not null)
        {
            File.WriteAllText(path, text);
        }

        var (code, _, errors) = Run(Content, "--level-file", path, "--headless", "--frames", "10");

        Assert.Equal(ExitCodes.BadContent, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tollbridge: " + path + ": $", line, StringComparison.Ordinal);
        // An empty ending matches any line, so the broken JSON case doesn't pin the parser's
        // wording. TrimEnd removes the carriage return that splitting on '\n' leaves on Windows.
        Assert.EndsWith(says, line.TrimEnd(), StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_written_by_one_run_is_continued_by_the_next()
    {
        var report = Path.Combine(_dir.FullName, "r.json");
        var first = Run(Content, "--level", "2", "--headless", "--frames", "60");
        Assert.Equal(ExitCodes.Done, first.Code);
        var save = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir.FullName, BriskJSONSerializer.FileName)))!;
        Assert.Equal(2, save["PlayerData"]!["currentLevel"]!.GetValue<int>());

        // No --level this time: only the save from the first run can lead to level 2.
        var second = Run(Content, "--headless", "--frames", "60", "--report", report);

        Assert.Equal(ExitCodes.Done, second.Code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(2, doc.RootElement.GetProperty("levels")[0].GetProperty("level").GetInt32());
    }

    [Fact]
    public void A_loose_level_file_is_played_after_boot_and_leaves_the_saved_game_alone()
    {
        var path = Path.Combine(_dir.FullName, "my-sketch.json");
        File.WriteAllText(path, Level1.Replace("\"name\": \"First Steps\"", "\"name\": \"My Sketch\"", StringComparison.Ordinal));
        var report = Path.Combine(_dir.FullName, "r.json");

        var (code, _, errors) = Run(Content, "--level-file", path, "--headless", "--frames", "60", "--report", report);

        Assert.Equal(ExitCodes.Done, code);
        Assert.Empty(errors);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var shipped = Directory.GetFiles(Path.Combine(Content, LevelCatalog.LevelsFolder), "*.json").Length;
        // The loose file is numbered one past the last shipped level; with 5 shipped it would be
        // 6.
        Assert.Equal(shipped + 1, doc.RootElement.GetProperty("levels")[0].GetProperty("level").GetInt32());
        // Playing a loose level must not write a save, or trying out a sketch would disturb the
        // player's progress.
        Assert.False(File.Exists(Path.Combine(_dir.FullName, BriskJSONSerializer.FileName)));
    }

    [Fact]
    public void After_the_last_level_the_next_one_is_level_1()
    {
        var files = LevelScenes.Load(Content, null);
        using var world = new World(3);
        // The save path and save data are static and may be left over from another test in the
        // process, so both are reset before the boot scene loads.
        BriskJSONSerializer.Path = null;
        AbstractSaveProgressHandler.ForgetSaveData();
        SceneList.Register(world, files.Scenes, files.ShippedCount);
        world.Scenes.LoadSceneImmediate(0);
        // The boot scene has index 0, so level n has build index n and the last shipped level is
        // ShippedCount, the level passed to Register as the one to boot into.
        Assert.True(StepUntil(world, () => world.Scenes.ActiveScene.BuildIndex == files.ShippedCount));
        world.Tick(GameRunner.HeadlessFrameDelta);

        // What the win screen's "Next" does.
        world.FindObjectOfType<SceneLoader>()!.LoadNextScene();

        Assert.True(StepUntil(world, () => world.Scenes.ActiveScene.BuildIndex != files.ShippedCount));
        // The wrap goes to 1 and not 0, so the boot scene is not played again.
        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
        AbstractSaveProgressHandler.ForgetSaveData();
    }

    [Fact]
    public void F5_rebuilds_the_level_from_its_edited_file_and_a_bad_edit_keeps_the_level_playing()
    {
        var path = Path.Combine(_dir.FullName, "01-first-steps.json");
        File.WriteAllText(path, Level1);
        var files = LevelScenes.Load(Content, path);
        using var world = new World(3);
        BriskJSONSerializer.Path = null;
        AbstractSaveProgressHandler.ForgetSaveData();
        SceneList.Register(world, files.Scenes, files.FileScene);
        world.Scenes.LoadSceneImmediate(0);
        // This loose file has the name and text of the shipped first level and takes its place as
        // scene 1, unlike a new sketch, which is added after the last level.
        Assert.Equal(1, files.FileScene);
        Assert.True(StepUntil(world, () => world.Scenes.ActiveScene.BuildIndex == 1));
        var errors = new StringWriter();

        // Moves the player's start from x = 0 to x = 3. Without a rebuild the player would stand
        // about 3 units away, far outside the 0.2 allowed below.
        File.WriteAllText(path, Level1.Replace("\"at\": [0, -6], \"yaw\": 0", "\"at\": [3, -6], \"yaw\": 0", StringComparison.Ordinal));
        Assert.True(GameRunner.ReloadLevel(world, files, errors));
        world.Tick(GameRunner.HeadlessFrameDelta);
        world.Tick(GameRunner.HeadlessFrameDelta);
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, -6f), world.FindObjectOfType<Player>()!.Transform.Position) < 0.2f);

        File.WriteAllText(path, "{ \"format\": 1,");
        // The bad edit is rejected with false, and the level already running must stay: the player
        // is still found after another tick.
        Assert.False(GameRunner.ReloadLevel(world, files, errors));
        world.Tick(GameRunner.HeadlessFrameDelta);
        Assert.NotNull(world.FindObjectOfType<Player>());
        // The same writer served both reloads, so a single line also proves that the good reload
        // reported nothing.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tollbridge: F5: " + path + ": $", line, StringComparison.Ordinal);
        AbstractSaveProgressHandler.ForgetSaveData();
    }

    /// <summary>
    /// Ticks the world until the condition holds, for at most 600 frames. It checks before each
    /// tick, so a condition already true costs no frame, and once more at the end, so the result of
    /// the 600th tick still counts.
    /// </summary>
    private static bool StepUntil(World world, Func<bool> done)
    {
        for (var i = 0; i < 600; i++)
        {
            if (done())
            {
                return true;
            }

            world.Tick(GameRunner.HeadlessFrameDelta);
        }

        return done();
    }
}
