/*
 * Points the static save serializer at a fresh folder under the system's temporary path, so a test
 * can seed the save file, run levels against it and read back what was written. A test creates it
 * before any level and lets it go last, because both ends reset static state that the save
 * handlers use. The JSON readers parse the file anew on each access, so they show the latest save.
 */
using System;
using System.IO;
using System.Text.Json.Nodes;
using Tollbridge.Game.Level;

namespace Tollbridge.Game.Tests.Level.Save;

/// <summary>A temporary data folder the save file points into for one test; the run's document is forgotten on both ends.</summary>
public sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tollbridge-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        BriskJSONSerializer.Path = FilePath;
        AbstractSaveProgressHandler.ForgetSaveData();
    }

    public string Path { get; }

    public string FilePath => System.IO.Path.Combine(Path, BriskJSONSerializer.FileName);

    public string DamagedPath => FilePath + BriskJSONSerializer.DamagedSuffix;

    public bool Exists => File.Exists(FilePath);

    public string Text => File.ReadAllText(FilePath);

    public JsonObject Json => JsonNode.Parse(Text)!.AsObject();

    public JsonObject Player => Json["PlayerData"]!.AsObject();

    public JsonObject Level(int index)
    {
        // Records are found by their levelIndex value, not by their position in the array.
        foreach (var node in Json["LevelData"]!.AsArray())
        {
            if (node!["levelIndex"]!.GetValue<int>() == index)
            {
                return node.AsObject();
            }
        }

        throw new InvalidOperationException($"No record of level {index} in {Text}");
    }

    public void Write(string text) => File.WriteAllText(FilePath, text);

    public void Dispose()
    {
        BriskJSONSerializer.Path = null;
        AbstractSaveProgressHandler.ForgetSaveData();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
