/*
 * Checks the in-memory save document by writing through SaveData's methods and comparing the
 * resulting JSON text, so key order and entry order count as well as values. Level records are
 * found by their levelIndex, and the entries inside them by list position. Most tests start from a
 * small document built by Parse, others from CreateDefault or from no document at all. No file is
 * involved.
 */
using System.Text.Json.Nodes;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Xunit;

namespace Tollbridge.Game.Tests.Level.Save;

public sealed class SaveDataTests
{
    private static SaveData Parse(string json)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        var levels = root["LevelData"]!.AsArray();
        var player = root["PlayerData"]!.AsObject();
        // A JSON node can have only one parent, so both parts are detached from this root before
        // SaveData can place them in its own document.
        root.Remove("LevelData");
        root.Remove("PlayerData");
        return new SaveData(levels, player);
    }

    [Fact]
    public void A_new_document_holds_the_level_0_record_and_the_starting_player_values()
    {
        var json = SaveData.CreateDefault().GameData.ToJsonString();

        Assert.Equal("""{"LevelData":[{"levelIndex":0}],"PlayerData":{"moneyCount":0,"maxMoneyCount":100,"companionCount":0,"maxCompanionCount":2}}""", json);
    }

    [Fact]
    public void A_record_for_a_new_level_goes_after_the_existing_ones()
    {
        var data = Parse("""{"LevelData":[{"levelIndex":0},{"levelIndex":2}],"PlayerData":{}}""");

        // Level 4 becomes the third record: the number is matched against levelIndex and is not a
        // position in the list.
        data.SaveLevelData(4, "moneySpentCount", 300);

        Assert.Equal("""[{"levelIndex":0},{"levelIndex":2},{"levelIndex":4,"moneySpentCount":300}]""", data.GameData["LevelData"]!.ToJsonString());
    }

    [Fact]
    public void Reading_the_next_purchase_entry_appends_a_default_entry()
    {
        var data = Parse("""{"LevelData":[{"levelIndex":1,"purchasePoints":[{"pricePaid":5,"purchasePaid":false},{"pricePaid":0,"purchasePaid":true},{"pricePaid":7,"purchasePaid":false}]}],"PlayerData":{}}""");

        // Index 3 is one past the three stored entries, so this read also changes the document.
        var read = data.LoadPurchasableData(1, "purchasePoints", 3);

        Assert.Equal((0, false), (read.PricePaid, read.PurchasePaid));
        var entries = data.GetLevelData(1)!["purchasePoints"]!.AsArray();
        Assert.Equal(4, entries.Count);
        Assert.Equal("""{"pricePaid":0,"purchasePaid":false}""", entries[3]!.ToJsonString());
        // The entry before the new one still has its paid amount.
        Assert.Equal((7, false), (data.LoadPurchasableData(1, "purchasePoints", 2).PricePaid, false));
    }

    [Theory]
    [InlineData("purchase", """{"levelIndex":3,"purchasePoints":[{"pricePaid":30,"purchasePaid":false},{"pricePaid":0,"purchasePaid":true}]}""")]
    [InlineData("spawner", """{"levelIndex":3,"enemySpawners":[{"isCaptured":false},{"isCaptured":true}]}""")]
    [InlineData("vault", """{"levelIndex":3,"vaults":[{"moneyTaken":0},{"moneyTaken":200}]}""")]
    [InlineData("counter", """{"levelIndex":3,"moneySpentCount":450,"levelCompleted":true}""")]
    public void Level_writes_land_in_the_record_by_position_and_read_back(string kind, string expectedRecord)
    {
        // Level 3 has no record yet, so the first write in each case has to create it.
        var data = Parse("""{"LevelData":[{"levelIndex":0}],"PlayerData":{}}""");
        switch (kind)
        {
            case "purchase":
                data.SavePurchasableData(3, "purchasePoints", 0, new PurchaseData(30, false));
                data.SavePurchasableData(3, "purchasePoints", 1, new PurchaseData(0, true));
                Assert.Equal((30, false), Tuple(data.LoadPurchasableData(3, "purchasePoints", 0)));
                Assert.Equal((0, true), Tuple(data.LoadPurchasableData(3, "purchasePoints", 1)));
                break;
            case "spawner":
                data.SaveEnemySpawnersData(3, 0, false);
                data.SaveEnemySpawnersData(3, 1, true);
                Assert.False(data.LoadEnemySpawnersData(3, 0));
                Assert.True(data.LoadEnemySpawnersData(3, 1));
                break;
            case "vault":
                data.SaveVaultsData(3, 0, 0);
                data.SaveVaultsData(3, 1, 200);
                Assert.Equal(200, data.LoadVaultsData(3, 1));
                break;
            default:
                data.SaveLevelData(3, "moneySpentCount", 450);
                data.SaveLevelData(3, "levelCompleted", true);
                Assert.Equal(450, data.LoadLevelDataBasicValue(3, "moneySpentCount")!.GetValue<int>());
                break;
        }

        // Checked after the reads above, so it also shows that reading an existing entry adds
        // nothing.
        Assert.Equal(expectedRecord, data.GetLevelData(3)!.ToJsonString());
    }

    [Fact]
    public void Overwriting_an_entry_keeps_its_other_keys()
    {
        // The "note" key is not one SaveData writes; it stands for data that an overwrite must
        // carry along.
        var data = Parse("""{"LevelData":[{"levelIndex":1,"enemySpawners":[{"isCaptured":false,"note":"kept"}]}],"PlayerData":{}}""");

        data.SaveEnemySpawnersData(1, 0, true);

        Assert.Equal("""[{"isCaptured":true,"note":"kept"}]""", data.GetLevelData(1)!["enemySpawners"]!.ToJsonString());
    }

    [Theory]
    [InlineData("moneySpentCount")]
    [InlineData("companionsArmedCount")]
    [InlineData("purchasePoints")]
    public void A_missing_or_non_basic_record_value_reads_as_absent(string key)
    {
        // Two of the keys are missing from this record and the third holds a list, which is not a
        // basic value. All must read as null.
        var data = Parse("""{"LevelData":[{"levelIndex":2,"purchasePoints":[]}],"PlayerData":{}}""");

        Assert.Null(data.LoadLevelDataBasicValue(2, key));
    }

    [Theory]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(0.5f, "0.5")]
    [InlineData(1f, "1")]
    [InlineData(0f, "0")]
    [InlineData(0.123456789f, "0.1234568")]
    [InlineData(float.NaN, "0")]
    public void A_float_share_is_stored_with_at_most_seven_significant_digits(float value, string expected)
    {
        // One third as a float is about 0.33333334 and is cut to 0.3333333, while 0.123456789
        // rounds up to 0.1234568. JSON has no number for NaN, so 0 is stored in its place.
        var data = SaveData.CreateDefault();

        data.SavePlayerDataAsFloat("moneyPercentage", value);

        Assert.Equal(expected, data.LoadPlayerDataValue("moneyPercentage")!.ToJsonString());
        // Compared to six decimals, because the digits dropped in storing do not come back.
        Assert.Equal(float.IsNaN(value) ? 0f : value, data.LoadPlayerDataAsFloat("moneyPercentage"), 6);
    }

    [Fact]
    public void Without_a_level_list_or_player_object_writes_are_dropped_and_reads_give_the_defaults()
    {
        // With both parts null there is nowhere to write, and no call may throw or create the
        // missing part.
        var data = new SaveData(null, null);

        data.SaveLevelData(1, "moneySpentCount", 5);
        data.SavePurchasableData(1, "purchasePoints", 0, new PurchaseData(9, true));
        data.SavePlayerData("currentLevel", 3);

        Assert.Null(data.GetLevelData(1));
        // The -1 tells "no list to read from" apart from an entry with nothing paid, which reads
        // as 0.
        Assert.Equal((-1, false), Tuple(data.LoadPurchasableData(1, "purchasePoints", 0)));
        Assert.False(data.LoadEnemySpawnersData(1, 0));
        Assert.Equal(0, data.LoadVaultsData(1, 0));
        Assert.Null(data.LoadPlayerDataValue("currentLevel"));
        Assert.Equal(0f, data.LoadPlayerDataAsFloat("moneyPercentage"));
    }

    [Fact]
    public void Player_values_other_than_integers_and_booleans_are_dropped()
    {
        var data = SaveData.CreateDefault();

        data.SavePlayerData("tutorialFinished", true);
        data.SavePlayerData("currentLevel", 2);
        // The string is dropped without an error and leaves no key behind; the two values before
        // it follow the defaults in the order written.
        data.SavePlayerData("name", "text is not a save value");

        Assert.Equal("""{"moneyCount":0,"maxMoneyCount":100,"companionCount":0,"maxCompanionCount":2,"tutorialFinished":true,"currentLevel":2}""", data.GameData["PlayerData"]!.ToJsonString());
    }

    /// <summary>
    /// Makes both values comparable with a literal in one assertion.
    /// </summary>
    private static (int, bool) Tuple(PurchaseData d) => (d.PricePaid, d.PurchasePaid);
}
