/*
 * Checks that saves are replaced as a whole and that a failure never costs the player the old
 * file. The store writes new text to a temporary file beside the target and then renames it over
 * the target; the BeforeReplace hook runs between these two steps and lets a test fail there.
 * Other tests cover leftovers of a crash, absolute paths, byte-exact copies and missing files.
 * Many end by counting the files in the folder, since a forgotten temporary file would show up
 * there.
 */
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
        // The first text is much longer than the second, so writing over it in place without
        // cutting the file would leave a tail behind the "{}".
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
        // Runs when the temporary file is complete but the target is still the old one, so
        // throwing here acts out a crash at the worst moment.
        store.BeforeReplace = path =>
        {
            tempFile = path;
            // Keeps the text of the first attempt only, because the hook runs again for the
            // TryWriteText call below.
            written ??= File.ReadAllText(path);
            throw new IOException("power cut");
        };

        var ex = Assert.Throws<IOException>(() => store.WriteText("sd.json", "new save"));
        Assert.Equal("power cut", ex.Message);
        Assert.Equal("new save", written);
        Assert.Equal("old save", File.ReadAllText(store.GetPath("sd.json")));
        Assert.NotNull(tempFile);
        // The temporary file shares the target's folder, so the rename stays within one file
        // system and does not turn into a copy.
        Assert.Equal(Path.GetDirectoryName(store.GetPath("sd.json")), Path.GetDirectoryName(tempFile));
        Assert.False(File.Exists(tempFile));

        // The same failure through the Try form comes back as false with the exception's message
        // instead of being thrown.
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
        // The name follows the store's own pattern for temporary files, which is how the clean-up
        // recognises it.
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
        // The folder "other" does not exist yet, so a write to an absolute path also creates its
        // parent.
        store.WriteText(elsewhere, "1");
        Assert.True(store.Exists(elsewhere));
        Assert.False(store.Exists("missing.json"));
    }
    [Fact]
    public void A_copy_keeps_the_bytes_as_they_were_even_when_they_are_not_text_and_replaces_an_older_copy()
    {
        using var temp = new TempFolder();
        var store = new SaveStore(temp.Path);
        // 0xFF cannot occur in valid UTF-8, so a copy that passed through a UTF-8 string would
        // change these bytes.
        var bytes = new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0xC3 };
        Directory.CreateDirectory(store.Folder);
        File.WriteAllBytes(store.GetPath("sd.json"), bytes);
        File.WriteAllText(store.GetPath("sd.json.damaged"), "older copy");

        Assert.True(store.TryCopy("sd.json", "sd.json.damaged", out var error), error);

        Assert.Equal(bytes, File.ReadAllBytes(store.GetPath("sd.json.damaged")));
        Assert.Equal(bytes, File.ReadAllBytes(store.GetPath("sd.json")));
        Assert.True(store.TryGetLength("sd.json", out var length));
        Assert.Equal(bytes.Length, length);
        // Only the source and its copy remain; the older copy was replaced and no temporary file
        // is left.
        Assert.Equal(2, Directory.GetFiles(store.Folder).Length);
    }

    [Fact]
    public void A_missing_file_has_no_length_and_cannot_be_copied_or_moved_and_nothing_is_left_behind()
    {
        using var temp = new TempFolder();
        var store = new SaveStore(temp.Path);
        // A directory under the requested name must not pass for a file with a length.
        Directory.CreateDirectory(store.GetPath("folder"));

        Assert.False(store.TryGetLength("sd.json", out _));
        Assert.False(store.TryGetLength("folder", out _));
        Assert.False(store.TryCopy("sd.json", "copy", out var copyError));
        Assert.False(store.TryMove("sd.json", "moved", out var moveError));
        Assert.NotNull(copyError);
        Assert.NotNull(moveError);
        Assert.Empty(Directory.GetFiles(store.Folder));
    }
}
