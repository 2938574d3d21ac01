using System;
using System.Collections.Generic;
using System.Globalization;
using Tollbridge.Engine;

namespace Tollbridge.Content.Levels;

/// <summary>
/// The shipped levels in play order with the shared tuning. The executable reads content/tuning.json and
/// every content/levels/NN-name.json next to it and hands their texts here; level n (from "NN") is scene n.
/// </summary>
public sealed class LevelCatalog
{
    public const string ContentFolder = "content";
    public const string LevelsFolder = "levels";

    private LevelCatalog(GameTuning tuning, IReadOnlyList<LevelDefinition> levels)
    {
        Tuning = tuning;
        Levels = levels;
    }

    public GameTuning Tuning { get; }

    /// <summary>Level 1 first.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    public int Count => Levels.Count;

    /// <summary>Checks the shipped files: names numbered 01, 02... without gaps, each level whole and with goals.</summary>
    public static LevelCatalog Load(LevelSource? tuningFile, IReadOnlyList<LevelSource> levelFiles)
    {
        ArgumentNullException.ThrowIfNull(levelFiles);
        var tuning = tuningFile is { } t ? TuningLoader.Load(t) : GameTuning.Defaults;
        if (levelFiles.Count == 0)
        {
            throw new LevelFileException(LevelsFolder, "$", "no level files (" + LevelsFolder + "/01-name.json, 02-name.json, ...)");
        }

        if (levelFiles.Count > LevelLimits.MaxLevels)
        {
            throw new LevelFileException(LevelsFolder, "$", "holds " + levelFiles.Count.ToString(CultureInfo.InvariantCulture) + " level files; at most " + LevelLimits.MaxLevels.ToString(CultureInfo.InvariantCulture));
        }

        var byNumber = new LevelSource?[levelFiles.Count + 1];
        foreach (var file in levelFiles)
        {
            var name = file.FileName ?? string.Empty;
            var number = LevelLoader.NumberFromFileName(name);
            if (number == 0 || !name.EndsWith(".json", StringComparison.Ordinal))
            {
                throw new LevelFileException(name, "$", "a shipped level file is named NN-name.json, NN being its level number (01, 02, ...)");
            }

            if (number > levelFiles.Count)
            {
                throw new LevelFileException(name, "$", "level " + number.ToString(CultureInfo.InvariantCulture) + " leaves a gap: there are only " + levelFiles.Count.ToString(CultureInfo.InvariantCulture) + " level files");
            }

            if (byNumber[number] is { } other)
            {
                throw new LevelFileException(name, "$", "level " + number.ToString(CultureInfo.InvariantCulture) + " is also " + other.FileName);
            }

            byNumber[number] = file;
        }

        var levels = new List<LevelDefinition>(levelFiles.Count);
        for (var n = 1; n <= levelFiles.Count; n++)
        {
            var file = byNumber[n]!;
            var level = LevelLoader.Load(file, tuning);
            if (level.Goals is null)
            {
                throw new LevelFileException(file.FileName, "$.goals", "missing (a shipped level needs goals to be won)");
            }

            levels.Add(level);
        }

        return new LevelCatalog(tuning, levels);
    }

    /// <summary>Adds one scene per level after the scenes the world has (the boot scene), so level n is scene n.</summary>
    public void AddScenes(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var level in Levels)
        {
            world.Scenes.Add(SceneName(level), LevelSceneBuilder.For(level));
        }
    }

    public static string SceneName(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return "Level " + level.Number.ToString(CultureInfo.InvariantCulture) + ": " + level.Name;
    }
}
