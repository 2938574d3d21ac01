/*
 * Runs BriskJSONSerializer against real files: first start, a save and reload, damaged input, a
 * write that fails and no path at all. GetDataFromJson returns a usable document in each case, and
 * what went wrong is read from Problems, LastWriteError and the Warning event. These members and
 * Path are static and so shared between tests, which is why every handler is removed in a finally
 * block.
 */
using System.Collections.Generic;
using System.IO;
using Tollbridge.Game.Level;
using Xunit;

namespace Tollbridge.Game.Tests.Level.Save;

public sealed class SaveFileTests
{
    [Fact]
    public void First_start_writes_the_default_file_pretty_printed_at_once()
    {
        using var folder = new SaveFolder();

        // Reading is enough to create the file; nothing here calls the save method.
        var data = BriskJSONSerializer.GetDataFromJson();

        Assert.True(folder.Exists);
        // Trimmed first, so that a final line break alone does not pass for pretty printing.
        Assert.Contains("\n", folder.Text.TrimEnd());
        Assert.Equal(SaveData.CreateDefault().GameData.ToJsonString(), folder.Json.ToJsonString());
        Assert.Equal(data.GameData.ToJsonString(), folder.Json.ToJsonString());
        Assert.Empty(BriskJSONSerializer.Problems);
        // A missing file is a first start and not damage, so no copy is set aside.
        Assert.False(File.Exists(folder.DamagedPath));
    }

    [Fact]
    public void A_saved_document_reads_back_as_it_was_written()
    {
        using var folder = new SaveFolder();
        var data = BriskJSONSerializer.GetDataFromJson();
        data.SaveEnemySpawnersData(2, 0, true);
        data.SavePlayerDataAsFloat("moneyPercentage", 1f / 3f);

        BriskJSONSerializer.SerializeDataToJson(data);
        // Reads the file again, so the checks below see what was stored and not the object in
        // memory.
        var again = BriskJSONSerializer.GetDataFromJson();

        Assert.Contains("\"moneyPercentage\": 0.3333333", folder.Text);
        Assert.True(again.LoadEnemySpawnersData(2, 0));
        Assert.Equal(again.GameData.ToJsonString(), data.GameData.ToJsonString());
    }

    /// <summary>
    /// Each row shows how little is given up. Text that is not a save document gives full defaults,
    /// and a part of the wrong type gives defaults for that part only. A bad value loses its key,
    /// and a level record without a usable levelIndex is removed. A bad list entry becomes {}
    /// instead of vanishing, because entries are matched by position: in [{...}, 5, {...}] the
    /// third purchase must stay at index 2. Empty parts stay empty.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        // file text, what the mended document holds (compact), the first problem named
        { "{ \"LevelData\": [", """{"LevelData":[{"levelIndex":0}],"PlayerData":{"moneyCount":0,"maxMoneyCount":100,"companionCount":0,"maxCompanionCount":2}}""", "not JSON" },
        { "[1, 2]", """{"LevelData":[{"levelIndex":0}],"PlayerData":{"moneyCount":0,"maxMoneyCount":100,"companionCount":0,"maxCompanionCount":2}}""", "$ should be an object" },
        {
            """{"LevelData": "lost", "PlayerData": {"currentLevel": 3, "moneyPercentage": 0.5}}""",
            """{"LevelData":[{"levelIndex":0}],"PlayerData":{"currentLevel":3,"moneyPercentage":0.5}}""",
            "$.LevelData should be a list"
        },
        {
            """{"LevelData": [{"levelIndex": 2, "enemySpawners": [{"isCaptured": true}]}], "PlayerData": 7}""",
            """{"LevelData":[{"levelIndex":2,"enemySpawners":[{"isCaptured":true}]}],"PlayerData":{"moneyCount":0,"maxMoneyCount":100,"companionCount":0,"maxCompanionCount":2}}""",
            "$.PlayerData should be an object"
        },
        {
            """{"LevelData": [{"levelIndex": 1, "moneySpentCount": "lots", "purchasePoints": [{"pricePaid": 30, "purchasePaid": "yes"}, 5, {"pricePaid": 10, "purchasePaid": true}]}], "PlayerData": {"currentLevel": 2.5, "tutorialFinished": true}}""",
            """{"LevelData":[{"levelIndex":1,"purchasePoints":[{"pricePaid":30},{},{"pricePaid":10,"purchasePaid":true}]}],"PlayerData":{"tutorialFinished":true}}""",
            "$.PlayerData.currentLevel should be a whole number"
        },
        {
            """{"LevelData": [{"levelIndex": 1}], "PlayerData": {"currentLevel": 2, "currentLevel": 3}}""",
            """{"LevelData":[{"levelIndex":1}],"PlayerData":{"moneyCount":0,"maxMoneyCount":100,"companionCount":0,"maxCompanionCount":2}}""",
            "$.PlayerData names a key twice"
        },
        {
            """{"LevelData": [{"levelIndex": 2, "vaults": [{"moneyTaken": 1, "moneyTaken": 2}, {"moneyTaken": 300}]}, {"levelIndex": 1, "moneySpentCount": 40}], "PlayerData": {}}""",
            """{"LevelData":[{"levelIndex":2,"vaults":[{},{"moneyTaken":300}]},{"levelIndex":1,"moneySpentCount":40}],"PlayerData":{}}""",
            "$.LevelData[0].vaults[0] names a key twice"
        },
        {
            """{"LevelData": [], "LevelData": [], "PlayerData": {}}""",
            """{"LevelData":[{"levelIndex":0}],"PlayerData":{"moneyCount":0,"maxMoneyCount":100,"companionCount":0,"maxCompanionCount":2}}""",
            "not a save document"
        },
        {
            """{"LevelData": [], "PlayerData": {"currentLevel": null, "moneyPercentage": 1e400, "moneyCount": 99999999999}}""",
            """{"LevelData":[],"PlayerData":{}}""",
            "$.PlayerData"
        },
        {
            """{"LevelData": [{"levelIndex": "one"}, {"levelIndex": 2, "vaults": {"moneyTaken": 100}}], "PlayerData": {}}""",
            """{"LevelData":[{"levelIndex":2}],"PlayerData":{}}""",
            "$.LevelData[1].vaults should be a list"
        },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_copied_aside_and_what_could_be_read_is_kept(string text, string kept, string problem)
    {
        using var folder = new SaveFolder();
        folder.Write(text);
        var warnings = new List<string>();
        // Removing warnings.Add later works because delegates with the same target and method are
        // equal.
        BriskJSONSerializer.Warning += warnings.Add;
        try
        {
            var data = BriskJSONSerializer.GetDataFromJson();

            Assert.Equal(kept, data.GameData.ToJsonString());
            // A row gives only the start of one message, and further problems may be listed with
            // it. Paths use the positions in the damaged file, so $.LevelData[1] can name a record
            // that ends up first.
            Assert.Contains(BriskJSONSerializer.Problems, p => p.StartsWith(problem, System.StringComparison.Ordinal));
            Assert.Equal(text, File.ReadAllText(folder.DamagedPath));
            // The file itself is left until the next save replaces it.
            Assert.Equal(text, folder.Text);
            // One warning per load, even for rows with several problems.
            Assert.Single(warnings);
            Assert.Contains("sd.json.damaged", warnings[0]);
        }
        finally
        {
            BriskJSONSerializer.Warning -= warnings.Add;
        }
    }

    [Fact]
    public void A_failed_write_is_reported_and_leaves_no_temporary_file()
    {
        using var folder = new SaveFolder();
        // A directory where the file should go makes the write fail.
        Directory.CreateDirectory(folder.FilePath);
        var warnings = new List<string>();
        BriskJSONSerializer.Warning += warnings.Add;
        try
        {
            BriskJSONSerializer.SerializeDataToJson(SaveData.CreateDefault());

            // The failure is kept here and not thrown, so the caller carries on.
            Assert.NotNull(BriskJSONSerializer.LastWriteError);
            Assert.Single(warnings);
            // Only the blocking directory is left; a forgotten temporary file would be a second
            // entry.
            Assert.Equal([folder.FilePath], Directory.GetFileSystemEntries(folder.Path));
        }
        finally
        {
            BriskJSONSerializer.Warning -= warnings.Add;
        }
    }

    [Fact]
    public void Without_a_path_the_document_stays_in_memory()
    {
        using var folder = new SaveFolder();
        // Set after the folder is opened, so the folder only serves to show that nothing is
        // written.
        BriskJSONSerializer.Path = null;

        var data = BriskJSONSerializer.GetDataFromJson();
        BriskJSONSerializer.SerializeDataToJson(data);

        // Neither the first read, which otherwise writes the default file, nor the save may leave
        // anything here.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
        Assert.Equal(SaveData.CreateDefault().GameData.ToJsonString(), data.GameData.ToJsonString());
    }
}
