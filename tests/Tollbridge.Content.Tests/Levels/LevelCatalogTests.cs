/*
 * Covers LevelCatalog, which turns a set of level files and an optional tuning file into a
 * numbered list of levels and adds them to a World as scenes. The number comes from the NN- prefix
 * of the file name and must run from 1 without gaps or repeats. One test loads the shipped
 * content; the others use small fixtures under made-up names.
 */
using System;
using System.IO;
using System.Linq;
using Tollbridge.Content.Levels;
using Tollbridge.Engine;
using Xunit;

namespace Tollbridge.Content.Tests.Levels;

public sealed class LevelCatalogTests
{
    /// <summary>
    /// Runs on whatever files are in the levels folder, so a new level is covered without touching
    /// the test. Numbers must be exactly 1 to the file count.
    /// </summary>
    [Fact]
    public void The_shipped_levels_load_in_order_over_the_shipped_tuning()
    {
        var folder = Path.Combine(LevelFixtures.ContentFolder, LevelCatalog.LevelsFolder);
        var files = Directory.GetFiles(folder, "*.json").Select(p => new LevelSource(LevelCatalog.LevelsFolder + "/" + Path.GetFileName(p), File.ReadAllText(p))).ToArray();
        var tuning = new LevelSource(TuningLoader.FileName, LevelFixtures.Shipped(TuningLoader.FileName));

        var catalog = LevelCatalog.Load(tuning, files);

        Assert.Equal(files.Length, catalog.Count);
        Assert.Equal(Enumerable.Range(1, files.Length), catalog.Levels.Select(l => l.Number));
        Assert.All(catalog.Levels, l => Assert.NotNull(l.Goals));
    }

    [Fact]
    public void Level_n_is_scene_n_after_the_boot_scene()
    {
        // Handed over in reverse, so the order asserted below can only come from the numbers. Null
        // stands for no tuning file.
        var catalog = LevelCatalog.Load(null, new[] { Source("02-b.json"), Source("01-a.json") });
        using var world = new World(1);
        // Takes scene index 0, which makes a level's number equal its scene index.
        world.Scenes.Add("Boot", _ => { });

        catalog.AddScenes(world);

        Assert.Equal(new[] { "Boot", "Level 1: Tiny", "Level 2: Tiny" }, world.Scenes.Scenes.Select(s => s.Name));
        Assert.Equal(new[] { "01-a.json", "02-b.json" }, catalog.Levels.Select(l => l.FileName));
    }

    /// <summary>
    /// A gap is judged by the number of files: with two files the highest number allowed is 2, so
    /// 03 is refused.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "levels: $: no level files (levels/01-name.json, 02-name.json, ...)")]
    [InlineData(new[] { "first.json" }, "first.json: $: a shipped level file is named NN-name.json, NN being its level number (01, 02, ...)")]
    [InlineData(new[] { "01-a.json", "03-c.json" }, "03-c.json: $: level 3 leaves a gap: there are only 2 level files")]
    [InlineData(new[] { "01-a.json", "01-b.json" }, "01-b.json: $: level 1 is also 01-a.json")]
    public void Badly_numbered_level_files_are_refused(string[] names, string message)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelCatalog.Load(null, names.Select(Source).ToArray()));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_shipped_level_without_goals_is_refused()
    {
        // The sketch has a valid number, so the missing goals are the only thing left to refuse.
        var error = Assert.Throws<LevelFileException>(() => LevelCatalog.Load(null, new[] { new LevelSource("01-sketch.json", LevelFixtures.Sketch) }));

        Assert.Equal("01-sketch.json: $.goals: missing (a shipped level needs goals to be won)", error.Message);
    }

    /// <summary>
    /// Same content under each name, so the rows differ in their file names alone; it is also why
    /// both scenes are called Tiny.
    /// </summary>
    private static LevelSource Source(string name) => new(name, LevelFixtures.Tiny);
}
