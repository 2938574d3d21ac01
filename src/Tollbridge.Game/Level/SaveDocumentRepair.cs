using System.Collections.Generic;
using System.Text.Json.Nodes;

namespace Tollbridge.Game.Level;

/// <summary>
/// Checks a parsed save document against the file's format and mends it in place: a value of the wrong
/// kind is taken out (it then reads as absent), an entry that is not an object becomes an empty one so
/// the entries after it keep their positions, and a missing part is put back with its defaults. Each
/// mend is described with its JSON path.
/// </summary>
public static class SaveDocumentRepair
{
    private static readonly string[] PlayerIntegers =
    {
        SaveData.MoneyCountKey, SaveData.MaxMoneyCountKey, SaveData.CompanionCountKey,
        SaveData.MaxCompanionCountKey, SaveData.CurrentLevelKey,
    };

    private static readonly string[] RecordIntegers = { SaveData.MoneySpentCountKey, SaveData.CompanionsArmedCountKey };

    /// <summary>The two parts of the document, mended; <paramref name="problems"/> lists what had to change.</summary>
    public static void Repair(JsonObject root, List<string> problems, out JsonArray levels, out JsonObject player)
    {
        DropUnreadable(root, "$", problems);
        var defaults = SaveData.CreateDefault();
        if (root[SaveData.LevelDataKey] is JsonArray levelArray)
        {
            levels = levelArray;
            RepairLevels(levels, problems);
        }
        else
        {
            problems.Add($"$.{SaveData.LevelDataKey} should be a list of level records, found {SaveValues.KindOf(root[SaveData.LevelDataKey])}");
            levels = Detach(defaults.GameData, SaveData.LevelDataKey) as JsonArray ?? new JsonArray();
        }

        if (root[SaveData.PlayerDataKey] is JsonObject playerObject)
        {
            player = playerObject;
            RepairPlayer(player, problems);
        }
        else
        {
            problems.Add($"$.{SaveData.PlayerDataKey} should be an object, found {SaveValues.KindOf(root[SaveData.PlayerDataKey])}");
            player = Detach(defaults.GameData, SaveData.PlayerDataKey) as JsonObject ?? new JsonObject();
        }

        // The parts move into a new document; a node belongs to one parent at a time.
        root.Remove(SaveData.LevelDataKey);
        root.Remove(SaveData.PlayerDataKey);
    }

    /// <summary>
    /// An object that names a key twice cannot be looked into at all. Such objects are taken out where
    /// they sit (an entry of a list becomes an empty one, so the entries after it keep their positions),
    /// so one bad entry does not cost the rest of the file. The root itself is checked by the caller.
    /// </summary>
    private static void DropUnreadable(JsonNode node, string path, List<string> problems)
    {
        if (node is JsonArray array)
        {
            for (var i = 0; i < array.Count; i++)
            {
                var at = $"{path}[{i}]";
                if (array[i] is JsonObject entry && !CanRead(entry))
                {
                    problems.Add($"{at} names a key twice; it reads as empty");
                    array[i] = new JsonObject();
                }
                else if (array[i] is { } child)
                {
                    DropUnreadable(child, at, problems);
                }
            }

            return;
        }

        if (node is not JsonObject obj)
        {
            return;
        }

        List<string>? unreadable = null;
        foreach (var (key, child) in obj)
        {
            if (child is JsonObject member && !CanRead(member))
            {
                (unreadable ??= new List<string>()).Add(key);
            }
            else if (child is not null)
            {
                DropUnreadable(child, path + "." + key, problems);
            }
        }

        if (unreadable is null)
        {
            return;
        }

        foreach (var key in unreadable)
        {
            problems.Add($"{path}.{key} names a key twice; it was left out");
            obj.Remove(key);
        }
    }

    private static bool CanRead(JsonObject obj)
    {
        try
        {
            return obj.Count >= 0;
        }
        catch (System.Exception e) when (e is System.ArgumentException or System.InvalidOperationException)
        {
            return false;
        }
    }

    private static JsonNode? Detach(JsonObject parent, string key)
    {
        var node = parent[key];
        parent.Remove(key);
        return node;
    }

    private static void RepairPlayer(JsonObject player, List<string> problems)
    {
        foreach (var key in PlayerIntegers)
        {
            RequireKind(player, key, SaveValues.IsInteger, "a whole number", "$." + SaveData.PlayerDataKey, problems);
        }

        RequireKind(player, SaveData.MoneyPercentageKey, SaveValues.IsNumber, "a number", "$." + SaveData.PlayerDataKey, problems);
        RequireKind(player, SaveData.TutorialFinishedKey, SaveValues.IsBoolean, "true or false", "$." + SaveData.PlayerDataKey, problems);
    }

    private static void RepairLevels(JsonArray levels, List<string> problems)
    {
        // Backwards, so removing a record does not shift the ones still to be checked.
        for (var i = levels.Count - 1; i >= 0; i--)
        {
            var path = $"$.{SaveData.LevelDataKey}[{i}]";
            if (levels[i] is not JsonObject record || !SaveValues.IsInteger(record[SaveData.LevelIndexKey]))
            {
                problems.Add($"{path} should be a level record with a whole-number \"{SaveData.LevelIndexKey}\"; it was left out");
                levels.RemoveAt(i);
                continue;
            }

            foreach (var key in RecordIntegers)
            {
                RequireKind(record, key, SaveValues.IsInteger, "a whole number", path, problems);
            }

            RequireKind(record, SaveData.LevelCompletedKey, SaveValues.IsBoolean, "true or false", path, problems);
            RepairEntries(record, SaveData.PurchasePointsKey, path, problems, static (entry, at, found) =>
            {
                RequireKind(entry, SaveData.PricePaidKey, SaveValues.IsInteger, "a whole number", at, found);
                RequireKind(entry, SaveData.PurchasePaidKey, SaveValues.IsBoolean, "true or false", at, found);
            });
            RepairEntries(record, SaveData.EnemySpawnersKey, path, problems, static (entry, at, found) =>
                RequireKind(entry, SaveData.IsCapturedKey, SaveValues.IsBoolean, "true or false", at, found));
            RepairEntries(record, SaveData.VaultsKey, path, problems, static (entry, at, found) =>
                RequireKind(entry, SaveData.MoneyTakenKey, SaveValues.IsInteger, "a whole number", at, found));
        }
    }

    private static void RepairEntries(JsonObject record, string key, string recordPath, List<string> problems, System.Action<JsonObject, string, List<string>> repairEntry)
    {
        if (!record.ContainsKey(key))
        {
            return;
        }

        var path = recordPath + "." + key;
        if (record[key] is not JsonArray entries)
        {
            problems.Add($"{path} should be a list, found {SaveValues.KindOf(record[key])}; it was left out");
            record.Remove(key);
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i] is JsonObject entry)
            {
                repairEntry(entry, $"{path}[{i}]", problems);
                continue;
            }

            problems.Add($"{path}[{i}] should be an object, found {SaveValues.KindOf(entries[i])}; it reads as not started");
            entries[i] = new JsonObject();
        }
    }

    private static void RequireKind(JsonObject owner, string key, System.Func<JsonNode?, bool> isKind, string kindName, string ownerPath, List<string> problems)
    {
        if (!owner.ContainsKey(key) || isKind(owner[key]))
        {
            return;
        }

        problems.Add($"{ownerPath}.{key} should be {kindName}, found {SaveValues.KindOf(owner[key])}; it was left out");
        owner.Remove(key);
    }
}
