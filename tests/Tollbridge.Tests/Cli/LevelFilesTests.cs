/*
 * Exercises LevelFiles against real files, both the content shipped beside the executable and a
 * small folder built for one test. xUnit makes a new instance per test, so the constructor creates
 * that folder and Dispose removes it with everything in it. StartLoadingShipped is a static call
 * whose result waits outside the test object until a LoadShipped call for the same folder takes
 * it. The tests therefore depend on the order of writing, reading ahead, deleting and loading.
 */
using System;
using System.IO;
using System.Threading.Tasks;
using Tollbridge.Cli;
using Tollbridge.Content.Levels;
using Xunit;

namespace Tollbridge.Tests.Cli;

public sealed class LevelFilesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tb-levels-" + Guid.NewGuid().ToString("N"));

    public LevelFilesTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// The delete must be recursive, because the tests leave files and a levels folder inside.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void The_content_next_to_the_executable_holds_a_valid_catalog()
    {
        var catalog = LevelFiles.LoadShipped(LevelFiles.ShippedContentFolder);

        Assert.True(catalog.Count >= 1);
        Assert.Equal("levels/01-first-steps.json", catalog.Levels[0].FileName);
    }

    [Fact]
    public async Task A_catalog_read_ahead_is_taken_once_and_later_loads_read_the_files_again()
    {
        WriteLevel("01-first-steps.json", Shipped("01-first-steps.json"));
        // Awaited so the read is complete before the file goes; otherwise the delete could win and
        // the read ahead would find nothing.
        await LevelFiles.StartLoadingShipped(_folder);

        // Gone from the disk after the read ahead: only the catalog read ahead can still hold the level.
        File.Delete(Path.Combine(_folder, LevelCatalog.LevelsFolder, "01-first-steps.json"));
        var ahead = LevelFiles.LoadShipped(_folder);
        // The first load used up the catalog held ahead, so this one goes to the disk, where the
        // levels folder still exists but is empty.
        var again = Assert.Throws<LevelFileException>(() => LevelFiles.LoadShipped(_folder));

        Assert.Equal("levels/01-first-steps.json", Assert.Single(ahead.Levels).FileName);
        Assert.Contains("no level files", again.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fault_found_reading_ahead_is_the_fault_a_plain_read_reports()
    {
        WriteLevel("01-broken.json", "{ \"format\": 1, ");
        var plain = Assert.Throws<LevelFileException>(() => LevelFiles.LoadShipped(_folder));

        // The task is deliberately not awaited: LoadShipped has to cope with a read still in
        // progress. Assert.Throws accepts only the exact type, so the fault must also arrive as a
        // LevelFileException and not wrapped in an AggregateException.
        _ = LevelFiles.StartLoadingShipped(_folder);
        var ahead = Assert.Throws<LevelFileException>(() => LevelFiles.LoadShipped(_folder));

        Assert.Equal(plain.Message, ahead.Message);
    }

    [Fact]
    public async Task A_read_ahead_of_another_folder_is_not_used()
    {
        WriteLevel("01-first-steps.json", Shipped("01-first-steps.json"));
        await LevelFiles.StartLoadingShipped(LevelFiles.ShippedContentFolder);

        var catalog = LevelFiles.LoadShipped(_folder);

        // Both folders start with the same file name, so the name alone can't tell them apart;
        // Assert.Single does, as _folder holds just one level.
        Assert.Equal("levels/01-first-steps.json", Assert.Single(catalog.Levels).FileName);
    }

    [Theory]
    [InlineData("missing", "no such file")]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("huge", "the file is 600000 bytes; a level file may hold at most 262144 characters")]
    public void A_level_file_that_cannot_be_read_is_a_level_error(string what, string problem)
    {
        var path = Path.Combine(_folder, what + ".json");
        // The "missing" case matches neither branch, so nothing is created at the path.
        if (what == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else if (what == "huge")
        {
            // Spaces take one byte each in UTF-8, so 600000 characters give exactly the 600000
            // bytes named in the message.
            File.WriteAllText(path, new string(' ', 600000));
        }

        var error = Assert.Throws<LevelFileException>(() => LevelFiles.LoadOne(path, GameTuning.Defaults));

        Assert.Equal(path + ": $: " + problem, error.Message);
    }

    private static string Shipped(string levelFile) =>
        File.ReadAllText(Path.Combine(LevelFiles.ShippedContentFolder, LevelCatalog.LevelsFolder, levelFile));

    private void WriteLevel(string name, string text)
    {
        // CreateDirectory returns the folder whether or not it already exists, so a test may write
        // several levels.
        var levels = Directory.CreateDirectory(Path.Combine(_folder, LevelCatalog.LevelsFolder));
        File.WriteAllText(Path.Combine(levels.FullName, name), text);
    }
}
