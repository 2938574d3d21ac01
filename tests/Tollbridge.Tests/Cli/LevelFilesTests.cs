using System;
using System.IO;
using Tollbridge.Cli;
using Tollbridge.Content.Levels;
using Xunit;

namespace Tollbridge.Tests.Cli;

public sealed class LevelFilesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tb-levels-" + Guid.NewGuid().ToString("N"));

    public LevelFilesTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void The_content_next_to_the_executable_holds_a_valid_catalog()
    {
        var catalog = LevelFiles.LoadShipped(LevelFiles.ShippedContentFolder);

        Assert.True(catalog.Count >= 1);
        Assert.Equal("levels/01-first-steps.json", catalog.Levels[0].FileName);
    }

    [Theory]
    [InlineData("missing", "no such file")]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("huge", "the file is 600000 bytes; a level file may hold at most 262144 characters")]
    public void A_level_file_that_cannot_be_read_is_a_level_error(string what, string problem)
    {
        var path = Path.Combine(_folder, what + ".json");
        if (what == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else if (what == "huge")
        {
            File.WriteAllText(path, new string(' ', 600000));
        }

        var error = Assert.Throws<LevelFileException>(() => LevelFiles.LoadOne(path, GameTuning.Defaults));

        Assert.Equal(path + ": $: " + problem, error.Message);
    }
}
