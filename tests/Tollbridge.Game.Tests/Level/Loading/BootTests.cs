/*
 * Checks which scene the boot scene moves on to, given a save file, an asked-for level and the
 * number of levels that exist. Each test prepares a save folder first and a LoadingRig second,
 * boots, and reads the active scene index, where 0 is the boot scene and levels start at 1.
 */
using Tollbridge.Game.Level;
using Tollbridge.Game.Tests.Level.Save;
using Xunit;

namespace Tollbridge.Game.Tests.Level.Loading;

public sealed class BootTests
{
    /// <summary>
    /// A null means that no save is written. With three levels, 4, 0, -5 and a text value are all
    /// unusable and lead to level 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("1", 1)]
    [InlineData("2", 2)]
    [InlineData("3", 3)]
    [InlineData("4", 1)]
    [InlineData("0", 1)]
    [InlineData("-5", 1)]
    [InlineData("\"two\"", 1)]
    public void The_boot_scene_loads_the_saved_level_or_one_that_exists(string? savedLevel, int expectedScene)
    {
        using var folder = new SaveFolder();
        if (savedLevel is not null)
        {
            // The value is pasted in as raw JSON, which lets a case supply a string where a number
            // belongs.
            folder.Write("""{"LevelData":[],"PlayerData":{"currentLevel":""" + savedLevel + "}}");
        }

        using var rig = new LoadingRig(levels: 3);
        rig.Boot();

        Assert.Equal(expectedScene, rig.ActiveIndex);
        Assert.Equal(LoadingSceneManager.TargetFrameRate, rig.T.World.Time.TargetFrameRate);
    }

    [Fact]
    public void A_fresh_install_boots_into_level_1_and_creates_the_save()
    {
        using var folder = new SaveFolder();
        using var rig = new LoadingRig();

        rig.Boot();

        Assert.Equal(1, rig.ActiveIndex);
        Assert.True(folder.Exists);
    }

    /// <summary>
    /// The save says level 2 throughout. Without a handler it is not read, giving 1; asking for 3
    /// beats it; asking for 9 of 3 levels gives 1 and does not fall back to the saved 2.
    /// </summary>
    [Theory]
    [InlineData(false, null, 1)]
    [InlineData(true, 3, 3)]
    [InlineData(true, 9, 1)]
    public void Without_a_save_handler_level_1_loads_and_an_asked_for_level_wins_over_the_saved_one(bool readsSave, int? startLevel, int expectedScene)
    {
        using var folder = new SaveFolder();
        folder.Write("""{"LevelData":[],"PlayerData":{"currentLevel":2}}""");
        using var rig = new LoadingRig(levels: 3, bootReadsSave: readsSave, startLevel: startLevel);

        rig.Boot();

        Assert.Equal(expectedScene, rig.ActiveIndex);
    }

    [Fact]
    public void With_no_level_in_the_list_the_boot_scene_stays()
    {
        using var folder = new SaveFolder();
        using var rig = new LoadingRig(levels: 0);

        rig.T.World.Scenes.LoadSceneImmediate(0);
        rig.T.Step(5);

        Assert.Equal(0, rig.ActiveIndex);
        // The single load is the boot scene's own, so five frames passed without an attempt to
        // load a level.
        Assert.Equal(1, rig.Loads);
    }
}
