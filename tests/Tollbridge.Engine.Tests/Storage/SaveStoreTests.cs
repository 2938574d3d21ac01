using System.IO;
using Tollbridge.Engine.Storage;
using Xunit;

namespace Tollbridge.Engine.Tests.Storage;

public sealed class SaveStoreTests
{
    [Fact]
    public void Writing_creates_the_missing_folder_and_replaces_the_whole_file()
    {
        using var temp = new TempFolder();
        var store = new SaveStore(temp.Combine("nested", "data"));
        store.WriteText("sd.json", "{\"a\": 1, \"long\": \"" + new string('x', 5000) + "\"}");
        store.WriteText("sd.json", "{}");
        Assert.True(store.TryReadText("sd.json", out var text));
        Assert.Equal("{}", text);
        Assert.Single(Directory.GetFiles(store.Folder));
    }

    [Fact]
    public void A_failure_between_writing_and_renaming_keeps_the_old_file_whole()
    {
        using var temp = new TempFolder();
        var store = new SaveStore(temp.Path);
        store.WriteText("sd.json", "old save");
        string? tempFile = null;
        string? written = null;
        store.BeforeReplace = path =>
        {
            tempFile = path;
            written ??= File.ReadAllText(path);
            throw new IOException("power cut");
        };

        var ex = Assert.Throws<IOException>(() => store.WriteText("sd.json", "new save"));
        Assert.Equal("power cut", ex.Message);
        Assert.Equal("new save", written);
        Assert.Equal("old save", File.ReadAllText(store.GetPath("sd.json")));
        Assert.NotNull(tempFile);
        Assert.Equal(Path.GetDirectoryName(store.GetPath("sd.json")), Path.GetDirectoryName(tempFile));
        Assert.False(File.Exists(tempFile));

        Assert.False(store.TryWriteText("sd.json", "newer save", out var error));
        Assert.Equal("power cut", error);
        store.BeforeReplace = null;
        Assert.True(store.TryWriteText("sd.json", "newer save", out _));
        Assert.Equal("newer save", File.ReadAllText(store.GetPath("sd.json")));
    }

    [Fact]
    public void Leftovers_of_a_crash_are_cleaned_and_never_read_as_the_save()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.Path);
        File.WriteAllText(temp.Combine(".sd.json.123.1.tmp"), "half a sa");
        var store = new SaveStore(temp.Path);
        Assert.False(store.TryReadText("sd.json", out var text));
        Assert.Equal(string.Empty, text);
        Assert.Equal(1, store.CleanUpTemporaryFiles());
        Assert.Empty(Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void Paths_may_be_names_in_the_folder_or_absolute()
    {
        using var temp = new TempFolder();
        var store = new SaveStore(temp.Path);
        var elsewhere = temp.Combine("other", "x.json");
        Assert.Equal(Path.Combine(store.Folder, "sd.json"), store.GetPath("sd.json"));
        Assert.Equal(elsewhere, store.GetPath(elsewhere));
        store.WriteText(elsewhere, "1");
        Assert.True(store.Exists(elsewhere));
        Assert.False(store.Exists("missing.json"));
    }
}
