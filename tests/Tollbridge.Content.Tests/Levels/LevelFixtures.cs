/*
 * Holds the texts the level tests start from and the one helper that edits them. Two are constants
 * in the code; the full level and the shipped content are read from the test's output folder, so
 * they must be copied there by the build.
 */
using System;
using System.IO;
using Tollbridge.Content.Levels;

namespace Tollbridge.Content.Tests.Levels;

/// <summary>A small good level to break one field at a time, and the shipped content next to the tests.</summary>
internal static class LevelFixtures
{
    public const string TinyName = "tiny.json";

    /// <summary>
    /// Two islands on one line, a paid bridge between them and a single enemy camp, which the goal
    /// of 1 exactly covers. Tests search for pieces of this text literally and assert positions
    /// worked out from it, so even a change of spacing or of a radius can break them.
    /// </summary>
    public const string Tiny = """
        {
          "format": 1,
          "name": "Tiny",
          "player": { "at": [0, 0], "paying": "playerPurchase" },
          "islands": [
            { "id": "a", "center": [0, 0], "radius": 10 },
            { "id": "b", "center": [30, 0], "radius": 8 }
          ],
          "bridges": [ { "id": "ab", "from": "a", "to": "b", "zone": "bridge-zone" } ],
          "payZones": [ { "id": "bridge-zone", "kind": "default", "at": [5, 0], "price": 300 } ],
          "enemySpawners": [ { "id": "camp", "at": [30, 0] } ],
          "goals": { "controller": "goals", "enemySpawnersToCaptureCount": 1 }
        }
        """;

    /// <summary>Ground, scenery and the player only: the least a level scene is built from.</summary>
    public const string Sketch = """
        {
          "format": 1,
          "name": "Sketch",
          "player": { "at": [0, -3], "yaw": 0 },
          "islands": [
            { "id": "a", "center": [0, 0], "radius": 10 },
            { "id": "b", "shape": "box", "center": [0, 30], "size": [16, 12] }
          ],
          "bridges": [ { "id": "ab", "from": "a", "to": "b" } ],
          "scenery": [ { "kind": "tree", "at": [4, 4] }, { "kind": "house", "at": [-3, 30] }, { "kind": "rock", "at": [-5, -2] } ]
        }
        """;

    /// <summary>A whole level that uses every kind of piece.</summary>
    public static string EveryKind => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "Files", "every-kind.json"));

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, LevelCatalog.ContentFolder);

    public static string Shipped(string relative) => File.ReadAllText(Path.Combine(ContentFolder, relative));

    /// <summary>
    /// Parsed anew at each access; a test that compares against it keeps it in a local.
    /// </summary>
    public static GameTuning ShippedTuning => TuningLoader.Load(Shipped(TuningLoader.FileName), TuningLoader.FileName);

    /// <summary>
    /// Changes the first match only, by exact characters: replacing "radius": 10 in Tiny alters
    /// island 'a' and leaves the rest as it was.
    /// </summary>
    public static string Replace(string text, string from, string to)
    {
        var at = text.IndexOf(from, StringComparison.Ordinal);
        // A row whose search text has gone stale fails here, with the text named, and doesn't load
        // an unedited level.
        if (at < 0)
        {
            throw new ArgumentException("the fixture holds no '" + from + "'", nameof(from));
        }

        return string.Concat(text.AsSpan(0, at), to, text.AsSpan(at + from.Length));
    }
}
