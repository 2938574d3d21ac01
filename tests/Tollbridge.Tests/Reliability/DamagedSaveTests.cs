/*
 * Feeds the game particular broken, out-of-range and unreadable saves and checks that it still
 * finishes normally. Each test places something at SaveRun's save path, calls Play, and then
 * examines the exit code, the error text, the copy kept aside and the newly written save.
 * DamagedFiles supplies the table of broken files, most of them built around one intact level 1
 * record whose values are looked for afterwards. The remaining tests cover numbers beyond their
 * limits, a good save as the control case, a folder in the save's place, and a link that cannot be
 * read.
 */
using System;
using System.IO;
using System.Text;
using System.Text.Json.Nodes;
using Tollbridge.Cli;
using Tollbridge.Tests.Cli;
using Xunit;

namespace Tollbridge.Tests.Reliability;

/// <summary>
/// Whatever lies in sd.json, the game starts, plays a minute headless and exits 0; a damaged file is
/// kept byte for byte as sd.json.damaged, and the parts of it that could be read are played and saved on.
/// </summary>
public sealed class DamagedSaveTests
{
    /// <summary>
    /// The theory expects exactly this record's 30, true and 200 in the new save, so these numbers
    /// and its assertions must change together.
    /// </summary>
    private const string Level1 = """{"levelIndex":1,"purchasePoints":[{"pricePaid":30,"purchasePaid":false}],"enemySpawners":[{"isCaptured":true}],"vaults":[{"moneyTaken":200}]}""";
    private const string Player = """{"currentLevel":1,"moneyPercentage":0.5}""";

    /// <summary>
    /// The flag is true where the fault lies outside level 1's record, in another record or in the
    /// player data, so that record must survive. It is false where the whole text is expected to be
    /// given up, as with the 50 MB file, or where the record is not inside a LevelData list. A
    /// false row still has to be played, reported and kept aside; only the check of the record's
    /// values is skipped.
    /// </summary>
    public static TheoryData<string, string, bool> DamagedFiles()
    {
        // what is wrong, the file, whether level 1's record is still readable in it
        var rows = new TheoryData<string, string, bool>
        {
            { "empty", string.Empty, false },
            { "not JSON", "this is not a save", false },
            { "NaN spelled out", """{"LevelData":[""" + Level1 + """],"PlayerData":{"moneyPercentage":NaN}}""", false },
            { "root is a list", "[" + Level1 + "]", false },
            { "root is a string", "\"save\"", false },
            { "LevelData is an object", """{"LevelData":""" + Level1 + ""","PlayerData":""" + Player + "}", false },
            { "PlayerData is a list", """{"LevelData":[""" + Level1 + """],"PlayerData":[1,2]}""", true },
            { "a record is a number", """{"LevelData":[7,""" + Level1 + """],"PlayerData":""" + Player + "}", true },
            { "levelIndex is text", """{"LevelData":[{"levelIndex":"one"},""" + Level1 + """],"PlayerData":""" + Player + "}", true },
            { "purchasePoints is text", """{"LevelData":[{"levelIndex":2,"purchasePoints":"all"},""" + Level1 + """],"PlayerData":""" + Player + "}", true },
            { "an entry is a number", """{"LevelData":[{"levelIndex":2,"vaults":[5]},""" + Level1 + """],"PlayerData":""" + Player + "}", true },
            { "pricePaid is text", """{"LevelData":[{"levelIndex":2,"purchasePoints":[{"pricePaid":"30"}]},""" + Level1 + """],"PlayerData":""" + Player + "}", true },
            { "isCaptured is a number", """{"LevelData":[{"levelIndex":2,"enemySpawners":[{"isCaptured":1}]},""" + Level1 + """],"PlayerData":""" + Player + "}", true },
            { "moneyTaken is true", """{"LevelData":[{"levelIndex":2,"vaults":[{"moneyTaken":true}]},""" + Level1 + """],"PlayerData":""" + Player + "}", true },
            { "moneyPercentage is text", """{"LevelData":[""" + Level1 + """],"PlayerData":{"moneyPercentage":"half"}}""", true },
            { "NaN as text", """{"LevelData":[""" + Level1 + """],"PlayerData":{"moneyPercentage":"NaN"}}""", true },
            { "tutorialFinished is text", """{"LevelData":[""" + Level1 + """],"PlayerData":{"tutorialFinished":"yes"}}""", true },
            { "currentLevel is false", """{"LevelData":[""" + Level1 + """],"PlayerData":{"currentLevel":false}}""", true },
            { "huge level", """{"LevelData":[""" + Level1 + """],"PlayerData":{"currentLevel":99999999999999}}""", true },
            { "a number beyond double", """{"LevelData":[""" + Level1 + """],"PlayerData":{"moneyPercentage":1e400}}""", true },
            { "a key named twice", """{"LevelData":[{"levelIndex":2,"vaults":[{"moneyTaken":1,"moneyTaken":2}]},""" + Level1 + """],"PlayerData":""" + Player + "}", true },
            { "deep nesting", """{"LevelData":[""" + Level1 + """],"PlayerData":{"x":""" + new string('[', 10_000) + new string(']', 10_000) + "}}", false },
            { "50 MB", """{"LevelData":[""" + Level1 + """],"PlayerData":{"pad":" """ + new string('x', 50 * 1024 * 1024) + "\"}}", false },
            { "random bytes", Encoding.Latin1.GetString(RandomBytes(4096)), false },
        };

        var good = SaveRun.GoodSave;
        // Stops at nine tenths because ten would be the whole, undamaged save.
        for (var tenth = 1; tenth <= 9; tenth++)
        {
            // Multiplying before dividing keeps the cut close to the true tenth: 205 characters at
            // 3/10 gives 615 / 10 = 61.
            rows.Add("truncated at " + tenth + "/10", good[..(good.Length * tenth / 10)], false);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void The_game_plays_a_minute_on_a_damaged_save_keeps_it_aside_and_loses_nothing_it_could_read(string damage, string text, bool level1Readable)
    {
        using var run = new SaveRun();
        // The row carries its random bytes as Latin-1 text, and encoding that as UTF-8 would turn
        // each byte above 127 into two. The raw bytes are therefore made again from the same fixed
        // seed, so the file really holds invalid sequences.
        var bytes = damage == "random bytes" ? RandomBytes(4096) : Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(run.SavePath, bytes);

        var (code, errors) = run.Play();

        Assert.Equal(ExitCodes.Done, code);
        Assert.Contains("sd.json was damaged", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        // Compared as bytes, not text, so a copy that had been decoded and encoded again, or
        // tidied, would fail.
        Assert.Equal(bytes, File.ReadAllBytes(run.DamagedPath));
        var level1 = run.SavedLevel1();
        // Needed for every row, including the empty file: when nothing could be read, the run must
        // still write a level 1 record of its own.
        Assert.NotNull(level1);
        if (level1Readable)
        {
            Assert.Equal(30, level1["purchasePoints"]![0]!["pricePaid"]!.GetValue<int>());
            Assert.True(level1["enemySpawners"]![0]!["isCaptured"]!.GetValue<bool>());
            Assert.Equal(200, level1["vaults"]![0]!["moneyTaken"]!.GetValue<int>());
        }
    }

    /// <summary>
    /// The rows push each number below its range, above it, and to or near the ends of int. The
    /// share is passed as text so that 1e39 and -3.4e38 enter the JSON exactly as spelled.
    /// </summary>
    [Theory]
    [InlineData("""{"pricePaid":-100}""", """{"moneyTaken":-5}""", -7, "-3", -4)]
    [InlineData("""{"pricePaid":99999}""", """{"moneyTaken":99999}""", 2_000_000_000, "1e39", 2_000_000_000)]
    [InlineData("""{"pricePaid":2147483647}""", """{"moneyTaken":-2147483648}""", -2_147_483_648, "-3.4e38", 0)]
    public void Numbers_out_of_their_range_are_played_and_saved_back_within_it(string purchase, string vault, int spent, string share, int currentLevel)
    {
        using var run = new SaveRun();
        // With two dollar signs, only doubled braces insert a value; single ones are the JSON's
        // own.
        var level1 = $$"""{"levelIndex":1,"purchasePoints":[{{purchase}}],"vaults":[{{vault}}],"moneySpentCount":{{spent}}}""";
        var player = $$"""{"moneyPercentage":{{share}},"currentLevel":{{currentLevel}}}""";
        File.WriteAllText(run.SavePath, $$"""{"LevelData":[{{level1}}],"PlayerData":{{player}}}""");

        var (code, errors) = run.Play(600);

        Assert.Equal(ExitCodes.Done, code);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        var saved = run.SavedLevel1()!;
        // The upper limits, 100 for the price paid and 500 for the vault, are tied to level 1; an
        // input of 99999 must come back no higher than these.
        Assert.InRange(saved["purchasePoints"]![0]!["pricePaid"]!.GetValue<int>(), 0, 100);
        Assert.InRange(saved["vaults"]![0]!["moneyTaken"]!.GetValue<int>(), 0, 500);
        // Only the lower end is checked, so a large positive count may stay as it was.
        Assert.True(saved["moneySpentCount"]!.GetValue<int>() >= 0);
        var playerData = run.Saved()["PlayerData"]!;
        Assert.InRange(playerData["moneyPercentage"]!.GetValue<double>(), 0d, 1d);
        // The levels -4, 2,000,000,000 and 0 must all end up as level 1.
        Assert.Equal(1, playerData["currentLevel"]!.GetValue<int>());
    }

    [Fact]
    public void A_good_save_is_played_on_and_nothing_is_kept_aside()
    {
        using var run = new SaveRun();
        File.WriteAllText(run.SavePath, SaveRun.GoodSave);

        var (code, errors) = run.Play();

        Assert.Equal(ExitCodes.Done, code);
        // Stricter than the other tests: any message at all on a sound save counts as a failure.
        Assert.Equal(string.Empty, errors);
        Assert.False(File.Exists(run.DamagedPath));
        Assert.Equal(30, run.SavedLevel1()!["purchasePoints"]![0]!["pricePaid"]!.GetValue<int>());
    }

    [Fact]
    public void A_folder_where_the_save_should_be_is_left_alone_and_the_game_still_plays()
    {
        using var run = new SaveRun();
        // A folder at this path can be neither read as a file nor overwritten by one, so both
        // loading and saving meet an obstacle. The game must report the failed save, still exit
        // normally, and leave the folder's contents untouched.
        Directory.CreateDirectory(run.SavePath);
        File.WriteAllText(Path.Combine(run.SavePath, "keep.txt"), "mine");

        var (code, errors) = run.Play();

        Assert.Equal(ExitCodes.Done, code);
        Assert.Contains("could not save progress", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(run.SavePath, "keep.txt")));
    }

    // Permission bits do not stop root, so the file that cannot be read is a link to the one file even
    // root cannot read from its start: a process's memory.
    [LinuxFact]
    public void A_save_that_cannot_be_read_is_put_aside_before_a_new_save_replaces_it()
    {
        using var run = new SaveRun();
        File.CreateSymbolicLink(run.SavePath, "/proc/self/mem");

        var (code, errors) = run.Play();

        Assert.Equal(ExitCodes.Done, code);
        Assert.Contains("sd.json was damaged: the file could not be read", errors, StringComparison.Ordinal);
        // The link target shows that the link itself was moved aside, not a copy of what it points
        // to.
        Assert.Equal("/proc/self/mem", new FileInfo(run.DamagedPath).LinkTarget);
        Assert.NotNull(run.SavedLevel1());
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes on every call of the same length, so the test meets
        // the same file each run.
        new Random(19).NextBytes(bytes);
        return bytes;
    }
}
