using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollbridge.Engine.Storage;

namespace Tollbridge.Game.Level;

/// <summary>
/// Reads <c>sd.json</c> into a <see cref="SaveData"/> and writes the whole document back, always through
/// the atomic save store so a game killed mid-write leaves the old file whole. A file that cannot be read
/// as the document is first copied to <c>sd.json.damaged</c>, then mended: what could be read is kept.
/// Without a <see cref="Path"/> (developer scenes, tests that want no file) the document lives in memory.
/// </summary>
public static class BriskJSONSerializer
{
    public const string FileName = "sd.json";
    public const string DamagedSuffix = ".damaged";

    /// <summary>A file larger than this is not read: it is kept aside as damaged.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    private static readonly JsonSerializerOptions Pretty = new() { WriteIndented = true };
    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = false, MaxDepth = 64 };
    private static readonly List<string> ProblemList = new();

    private static string? _path;
    private static SaveStore? _store;

    /// <summary>The save file: the persistent data folder + "/sd.json", set once per run. Null keeps the document in memory.</summary>
    public static string? Path
    {
        get => _path;
        set
        {
            _path = string.IsNullOrWhiteSpace(value) ? null : System.IO.Path.GetFullPath(value);
            _store = null;
        }
    }

    /// <summary>What was wrong with the file at the last read, with JSON paths; empty when it was fine.</summary>
    public static IReadOnlyList<string> Problems => ProblemList;

    /// <summary>The last write that failed, or null; the document is kept in memory and the next save tries again.</summary>
    public static string? LastWriteError { get; private set; }

    /// <summary>One line for the player whenever the file had to be mended or could not be written.</summary>
    public static event Action<string>? Warning;

    /// <summary>Points the save file into <paramref name="folder"/>.</summary>
    public static void UseFolder(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Path = folder.GetFilePath(FileName);
    }

    public static SaveData GetDataFromJson()
    {
        ProblemList.Clear();
        var path = _path;
        var store = Store();
        if (path is null || store is null)
        {
            return SaveData.CreateDefault();
        }

        if (!store.Exists(path))
        {
            var fresh = SaveData.CreateDefault();
            SerializeDataToJson(fresh);
            return fresh;
        }

        // A save grows by a few hundred bytes a level; anything near this size is not one, and reading it
        // whole would only cost memory.
        if (store.TryGetLength(path, out var length) && length > MaxFileBytes)
        {
            ProblemList.Add($"the file is {length} bytes long; a save is never larger than {MaxFileBytes}");
            KeepDamagedCopy(store, path);
            return SaveData.CreateDefault();
        }

        if (!store.TryReadText(path, out var text))
        {
            // The next save would replace it with a new game: put it aside first, so nothing is lost unseen.
            ProblemList.Add("the file could not be read");
            KeepDamagedCopy(store, path);
            return SaveData.CreateDefault();
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, NodeOptions, DocumentOptions);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            ProblemList.Add("not JSON: " + e.Message);
            root = null;
        }

        SaveData data;
        if (root is JsonObject rootObject)
        {
            try
            {
                SaveDocumentRepair.Repair(rootObject, ProblemList, out var levels, out var player);
                data = new SaveData(levels, player);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
            {
                // Duplicate keys surface only when the object is first looked into.
                ProblemList.Add("not a save document: " + e.Message);
                data = SaveData.CreateDefault();
            }
        }
        else
        {
            if (root is not null)
            {
                ProblemList.Add($"$ should be an object, found {SaveValues.KindOf(root)}");
            }

            data = SaveData.CreateDefault();
        }

        if (ProblemList.Count > 0)
        {
            KeepDamagedCopy(store, path);
        }

        return data;
    }

    public static void SerializeDataToJson(SaveData? data)
    {
        var gameData = data?.GameData;
        var path = _path;
        var store = Store();
        if (gameData is null || path is null || store is null)
        {
            return;
        }

        var text = gameData.ToJsonString(Pretty);
        if (store.TryWriteText(path, text + "\n", out var error))
        {
            LastWriteError = null;
            return;
        }

        LastWriteError = error;
        Report($"could not save progress to {path}: {error}");
    }

    /// <summary>
    /// The file as it was, byte for byte, goes to sd.json.damaged. A file that cannot even be copied is
    /// renamed instead, which needs no read access.
    /// </summary>
    private static void KeepDamagedCopy(SaveStore store, string path)
    {
        var copy = path + DamagedSuffix;
        var first = ProblemList[0];
        var more = ProblemList.Count > 1 ? $" (and {ProblemList.Count - 1} more)" : string.Empty;
        if (store.TryCopy(path, copy, out var error) || store.TryMove(path, copy, out error))
        {
            Report($"{FileName} was damaged: {first}{more}. What could be read is kept; the file as it was is in {System.IO.Path.GetFileName(copy)}");
        }
        else
        {
            Report($"{FileName} was damaged: {first}{more}; a copy could not be kept ({error})");
        }
    }

    private static SaveStore? Store()
    {
        if (_store is null && _path is not null)
        {
            var folder = System.IO.Path.GetDirectoryName(_path);
            _store = string.IsNullOrEmpty(folder) ? null : new SaveStore(folder);
        }

        return _store;
    }

    private static void Report(string message) => Warning?.Invoke(message);
}
