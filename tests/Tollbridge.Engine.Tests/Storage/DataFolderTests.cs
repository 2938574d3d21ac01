/*
 * Checks where the data folder is placed and how it is created. Resolve gets its environment
 * through a function, so the order of option, XDG_DATA_HOME and home folder is tested without
 * touching real variables. EnsureExists is then run against a real temporary folder.
 */
using System.Collections.Generic;
using System.IO;
using Tollbridge.Engine.Storage;
using Xunit;

namespace Tollbridge.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    public static TheoryData<string?, string?, string> Cases()
    {
        var data = new TheoryData<string?, string?, string>
        {
            { "/srv/games/tb", "/xdg", "/srv/games/tb" },
            { null, "/xdg", "/xdg/tollbridge" },
        };
        // These rows expect Linux home paths, so they are added only there. A relative
        // XDG_DATA_HOME is ignored in favour of the home folder, and a leading ~ in the option
        // becomes the home folder.
        if (System.OperatingSystem.IsLinux())
        {
            data.Add(null, null, "/home/ana/.local/share/tollbridge");
            data.Add(null, "relative/xdg", "/home/ana/.local/share/tollbridge");
            data.Add("~/saves", null, "/home/ana/saves");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_folder_comes_from_the_option_then_xdg_then_the_home_folder(string? option, string? xdg, string expected)
    {
        // A null xdg is stored as a null value, which the lookup returns just as it would for an
        // unset variable.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ana", ["XDG_DATA_HOME"] = xdg };
        var folder = DataFolder.Resolve(option, name => env.GetValueOrDefault(name));
        Assert.Equal(expected, folder.Path);
    }

    [Fact]
    public void The_folder_is_created_when_missing_and_a_file_in_the_way_is_an_error()
    {
        using var temp = new TempFolder();
        // None of the three levels exists yet, so the missing parents must be created too.
        var folder = new DataFolder(temp.Combine("a", "b", "tollbridge")).EnsureExists();
        Assert.True(Directory.Exists(folder.Path));
        Assert.Equal(Path.Combine(folder.Path, "sd.json"), folder.GetFilePath("sd.json"));

        File.WriteAllText(temp.Combine("blocker"), "");
        Assert.Throws<IOException>(() => new DataFolder(temp.Combine("blocker")).EnsureExists());
    }
}
