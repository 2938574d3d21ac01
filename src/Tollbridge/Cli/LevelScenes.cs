using System;
using System.Collections.Generic;
using System.IO;
using Tollbridge.Content.Levels;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;

namespace Tollbridge.Cli;

/// <summary>
/// The levels of a run as scenes, each built from the file it was read from: the shipped levels (level n
/// is scene n) and, with --level-file, the file asked for, in the place of the shipped level of its
/// number or after the last one. A scene's file can be read again (F5) and the next build uses it.
/// </summary>
internal sealed class LevelScenes
{
    private readonly List<Slot> _slots = new();

    private LevelScenes(GameTuning tuning) => Tuning = tuning;

    public GameTuning Tuning { get; }

    /// <summary>Scene n is <c>Scenes[n - 1]</c>.</summary>
    public IReadOnlyList<SceneDefinition> Scenes
    {
        get
        {
            var scenes = new SceneDefinition[_slots.Count];
            for (var i = 0; i < scenes.Length; i++)
            {
                var slot = _slots[i];
                scenes[i] = new SceneDefinition(LevelCatalog.SceneName(slot.Level), scene => LevelSceneBuilder.Build(scene, slot.Level));
            }

            return scenes;
        }
    }

    public int ShippedCount { get; private set; }

    /// <summary>The scene that plays the --level-file file; null without one.</summary>
    public int? FileScene { get; private set; }

    /// <summary>Whether the --level-file file is no shipped level: a sketch whose play must not touch the saved game.</summary>
    public bool FileIsLoose { get; private set; }

    /// <summary>
    /// Reads and checks the shipped levels in <paramref name="contentFolder"/>, and <paramref name="levelFile"/>
    /// when given; throws <see cref="LevelFileException"/> for the first fault.
    /// </summary>
    public static LevelScenes Load(string contentFolder, string? levelFile)
    {
        var catalog = LevelFiles.LoadShipped(contentFolder);
        var scenes = new LevelScenes(catalog.Tuning);
        var folder = Path.Combine(contentFolder, LevelCatalog.LevelsFolder);
        foreach (var level in catalog.Levels)
        {
            scenes._slots.Add(new Slot(Path.Combine(folder, Path.GetFileName(level.FileName)), level.FileName, level));
        }

        scenes.ShippedCount = scenes._slots.Count;
        if (levelFile is not null)
        {
            var level = LevelFiles.LoadOne(levelFile, catalog.Tuning);
            var slot = new Slot(levelFile, levelFile, level);
            if (level.Number >= 1 && level.Number <= scenes.ShippedCount)
            {
                scenes._slots[level.Number - 1] = slot;
                scenes.FileScene = level.Number;
            }
            else
            {
                scenes._slots.Add(slot);
                scenes.FileScene = scenes._slots.Count;
                scenes.FileIsLoose = true;
            }
        }

        return scenes;
    }

    /// <summary>
    /// Reads scene <paramref name="sceneIndex"/>'s file again; true when it is good and the scene's next
    /// build uses it, false with <paramref name="problem"/> (the one-line message) when it is not, or when
    /// the scene is no level. The scene keeps its last good level either way until it is rebuilt.
    /// </summary>
    public bool Reload(int sceneIndex, out string problem)
    {
        if (sceneIndex < 1 || sceneIndex > _slots.Count)
        {
            problem = "this scene is not built from a level file";
            return false;
        }

        var slot = _slots[sceneIndex - 1];
        try
        {
            var source = LevelFiles.Read(slot.Path, slot.ShownName);
            var level = LevelLoader.Load(source, Tuning);
            if (sceneIndex <= ShippedCount && !FileIsLoose && level.Goals is null && slot.Level.Goals is not null)
            {
                throw new LevelFileException(source.FileName, "$.goals", "missing (a shipped level needs goals to be won)");
            }

            slot.Level = level;
            problem = string.Empty;
            return true;
        }
        catch (LevelFileException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>One level scene: where its file is, the name its messages give, and the level last read from it.</summary>
    private sealed class Slot
    {
        public Slot(string path, string shownName, LevelDefinition level)
        {
            Path = path;
            ShownName = shownName;
            Level = level;
        }

        public string Path { get; }

        public string ShownName { get; }

        public LevelDefinition Level { get; set; }
    }
}
