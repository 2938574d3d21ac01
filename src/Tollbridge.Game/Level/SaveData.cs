using System;
using System.Text.Json.Nodes;
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.Level;

/// <summary>
/// The save document in memory: the per-level records and the player-wide values, with the typed reads
/// and writes the save handlers need. One instance serves the whole run; every file write is all of it.
/// </summary>
public sealed class SaveData
{
    public const string LevelDataKey = "LevelData";
    public const string PlayerDataKey = "PlayerData";
    public const string LevelIndexKey = "levelIndex";
    public const string PurchasePointsKey = "purchasePoints";
    public const string EnemySpawnersKey = "enemySpawners";
    public const string VaultsKey = "vaults";
    public const string PricePaidKey = "pricePaid";
    public const string PurchasePaidKey = "purchasePaid";
    public const string IsCapturedKey = "isCaptured";
    public const string MoneyTakenKey = "moneyTaken";
    public const string MoneySpentCountKey = "moneySpentCount";
    public const string CompanionsArmedCountKey = "companionsArmedCount";
    public const string LevelCompletedKey = "levelCompleted";
    public const string MoneyCountKey = "moneyCount";
    public const string MaxMoneyCountKey = "maxMoneyCount";
    public const string CompanionCountKey = "companionCount";
    public const string MaxCompanionCountKey = "maxCompanionCount";
    public const string CurrentLevelKey = "currentLevel";
    public const string MoneyPercentageKey = "moneyPercentage";
    public const string TutorialFinishedKey = "tutorialFinished";

    private readonly JsonArray? _levelDataArr;
    private readonly JsonObject? _playerData;

    public SaveData(JsonArray? levelDataArr, JsonObject? playerData)
    {
        _levelDataArr = levelDataArr;
        _playerData = playerData;
        GameData = new JsonObject
        {
            [LevelDataKey] = levelDataArr,
            [PlayerDataKey] = playerData,
        };
    }

    public JsonObject GameData { get; private set; }

    /// <summary>What a new file holds: the record of level 0 and the player's starting values.</summary>
    public static SaveData CreateDefault() => new(
        new JsonArray(new JsonObject { [LevelIndexKey] = 0 }),
        new JsonObject
        {
            [MoneyCountKey] = 0,
            [MaxMoneyCountKey] = 100,
            [CompanionCountKey] = 0,
            [MaxCompanionCountKey] = 2,
        });

    /// <summary>The level's record, created at the end of the list when it has none yet.</summary>
    public JsonObject? GetLevelData(int levelIndex)
    {
        if (_levelDataArr is null)
        {
            return null;
        }

        foreach (var node in _levelDataArr)
        {
            if (node is JsonObject record && SaveValues.TryGetInt(record[LevelIndexKey], out var index) && index == levelIndex)
            {
                return record;
            }
        }

        var created = GetEmptyLevelData(levelIndex);
        _levelDataArr.Add(created);
        return created;
    }

    public static JsonObject GetEmptyLevelData(int levelIndex) => new() { [LevelIndexKey] = levelIndex };

    /// <summary>Integers and booleans only; anything else is dropped.</summary>
    public void SaveLevelData(int levelIndex, string key, object value)
    {
        var record = GetLevelData(levelIndex);
        var node = SaveValues.ToNode(value);
        if (record is null || node is null || string.IsNullOrEmpty(key))
        {
            return;
        }

        record[key] = node;
    }

    /// <summary>The record's value under <paramref name="key"/> when it is a basic value; null otherwise.</summary>
    public JsonValue? LoadLevelDataBasicValue(int levelIndex, string key) =>
        GetLevelData(levelIndex) is { } record && !string.IsNullOrEmpty(key) ? record[key] as JsonValue : null;

    public void SavePurchasableData(int levelIndex, string categoryName, int purchasableIndex, PurchaseData purchaseData)
    {
        var entry = WritableEntry(levelIndex, categoryName, purchasableIndex);
        if (entry is null)
        {
            return;
        }

        entry[PricePaidKey] = purchaseData.PricePaid;
        entry[PurchasePaidKey] = purchaseData.PurchasePaid;
    }

    /// <summary>(−1, false) without a level list; a missing entry is created and reads (0, false).</summary>
    public PurchaseData LoadPurchasableData(int levelIndex, string categoryName, int purchasableIndex)
    {
        if (_levelDataArr is null)
        {
            return new PurchaseData(-1, false);
        }

        var entry = ReadableEntry(levelIndex, categoryName, purchasableIndex, static () => new JsonObject
        {
            [PricePaidKey] = 0,
            [PurchasePaidKey] = false,
        });
        if (entry is null)
        {
            return new PurchaseData(0, false);
        }

        SaveValues.TryGetInt(entry[PricePaidKey], out var paid);
        SaveValues.TryGetBool(entry[PurchasePaidKey], out var complete);
        return new PurchaseData(paid, complete);
    }

    public void SaveEnemySpawnersData(int levelIndex, int spawnerIndex, bool isCaptured)
    {
        var entry = WritableEntry(levelIndex, EnemySpawnersKey, spawnerIndex);
        if (entry is not null)
        {
            entry[IsCapturedKey] = isCaptured;
        }
    }

    public bool LoadEnemySpawnersData(int levelIndex, int spawnerIndex)
    {
        var entry = ReadableEntry(levelIndex, EnemySpawnersKey, spawnerIndex, static () => new JsonObject { [IsCapturedKey] = false });
        return entry is not null && SaveValues.TryGetBool(entry[IsCapturedKey], out var captured) && captured;
    }

    public void SaveVaultsData(int levelIndex, int vaultIndex, int moneyTaken)
    {
        var entry = WritableEntry(levelIndex, VaultsKey, vaultIndex);
        if (entry is not null)
        {
            entry[MoneyTakenKey] = moneyTaken;
        }
    }

    public int LoadVaultsData(int levelIndex, int vaultIndex)
    {
        var entry = ReadableEntry(levelIndex, VaultsKey, vaultIndex, static () => new JsonObject { [MoneyTakenKey] = 0 });
        return entry is not null && SaveValues.TryGetInt(entry[MoneyTakenKey], out var taken) ? taken : 0;
    }

    /// <summary>Integers and booleans only; anything else is dropped.</summary>
    public void SavePlayerData(string key, object value)
    {
        var node = SaveValues.ToNode(value);
        if (_playerData is null || node is null || string.IsNullOrEmpty(key))
        {
            return;
        }

        _playerData[key] = node;
    }

    /// <summary>Stored as a decimal of at most seven significant digits: a float third is written 0.3333333.</summary>
    public void SavePlayerDataAsFloat(string key, float value)
    {
        if (_playerData is null || string.IsNullOrEmpty(key))
        {
            return;
        }

        // JSON has no NaN or infinity; a share that is not a number is no share at all.
        _playerData[key] = float.IsFinite(value) ? JsonValue.Create((decimal)value) : JsonValue.Create(0m);
    }

    public JsonValue? LoadPlayerDataValue(string key) =>
        _playerData is not null && !string.IsNullOrEmpty(key) ? _playerData[key] as JsonValue : null;

    public float LoadPlayerDataAsFloat(string key) =>
        _playerData is not null && !string.IsNullOrEmpty(key) && SaveValues.TryGetDouble(_playerData[key], out var v) ? (float)v : 0f;

    /// <summary>The entry at <paramref name="index"/>, made when missing; (re)creates the category list as needed.</summary>
    private JsonObject? ReadableEntry(int levelIndex, string categoryName, int index, Func<JsonObject> createDefault)
    {
        var list = Category(levelIndex, categoryName);
        if (list is null || index < 0)
        {
            return null;
        }

        // Positions are filled in order by the level handler; a gap gets default entries so positions hold.
        while (list.Count <= index)
        {
            list.Add(createDefault());
        }

        return list[index] as JsonObject;
    }

    private JsonObject? WritableEntry(int levelIndex, string categoryName, int index)
    {
        var list = Category(levelIndex, categoryName);
        if (list is null || index < 0)
        {
            return null;
        }

        while (list.Count <= index)
        {
            list.Add(new JsonObject());
        }

        if (list[index] is JsonObject entry)
        {
            return entry;
        }

        var replacement = new JsonObject();
        list[index] = replacement;
        return replacement;
    }

    private JsonArray? Category(int levelIndex, string categoryName)
    {
        var record = GetLevelData(levelIndex);
        if (record is null || string.IsNullOrEmpty(categoryName))
        {
            return null;
        }

        if (record[categoryName] is JsonArray list)
        {
            return list;
        }

        list = new JsonArray();
        record[categoryName] = list;
        return list;
    }
}
