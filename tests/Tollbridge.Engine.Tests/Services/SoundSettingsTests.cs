/*
 * Checks that the volume and the mute flag are read from the settings file and can be written back
 * without harming the rest of it. Load writes a given JSON text into a temporary folder and reads
 * it through ServiceSettings with an empty environment, so only the file can influence the result.
 * The saving tests then call SaveSoundSettings and inspect the file, either by parsing it directly
 * or by loading it again. A file whose root cannot be read as an object must make the save fail
 * and stay as it is.
 */
using System.IO;
using System.Text.Json.Nodes;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Engine.Tests.Storage;
using Xunit;

namespace Tollbridge.Engine.Tests.Services;

public sealed class SoundSettingsTests
{
    /// <summary>
    /// TempFolder only chooses a path, so the folder has to be created before the file can be
    /// written.
    /// </summary>
    private static ServiceSettings Load(TempFolder temp, string json)
    {
        Directory.CreateDirectory(temp.Path);
        File.WriteAllText(temp.Combine(ServiceSettings.FileName), json);
        return ServiceSettings.Load(new DataFolder(temp.Path), _ => null);
    }

    /// <summary>
    /// Zero is a valid volume and must not be taken for a missing one. A value outside 0 to 1 is
    /// refused rather than clamped: 1.5 gives the default volume, not 1.
    /// </summary>
    [Theory]
    [InlineData("{}", ServiceSettings.DefaultSoundVolume, false, null)]
    [InlineData("{\"soundVolume\": 0.25, \"soundMuted\": true}", 0.25f, true, null)]
    [InlineData("{\"soundVolume\": 0}", 0f, false, null)]
    [InlineData("{\"soundVolume\": 1.5}", ServiceSettings.DefaultSoundVolume, false, "$.soundVolume must be a number from 0 to 1")]
    [InlineData("{\"soundVolume\": \"loud\"}", ServiceSettings.DefaultSoundVolume, false, "$.soundVolume must be a number from 0 to 1")]
    [InlineData("{\"soundMuted\": 1}", ServiceSettings.DefaultSoundVolume, false, "$.soundMuted must be true or false")]
    public void The_volume_and_the_mute_flag_come_from_the_settings_file(string json, float volume, bool muted, string? problem)
    {
        using var temp = new TempFolder();
        var s = Load(temp, json);
        Assert.Equal(volume, s.SoundVolume);
        Assert.Equal(muted, s.SoundMuted);
        if (problem is null)
        {
            Assert.Empty(s.Problems);
        }
        else
        {
            Assert.Contains(s.Problems, p => p.Contains(problem, System.StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Saving_the_sound_keeps_every_other_key_and_reads_back()
    {
        using var temp = new TempFolder();
        // The text holds a comment and a key the settings do not know, so the save has to cope
        // with both.
        var s = Load(temp, "{ \"adsAppKey\": \"k-1\", // mine\n \"custom\": [1, 2], \"soundVolume\": 0.9 }");
        s.SoundVolume = 0.4f;
        s.SoundMuted = true;

        Assert.True(s.SaveSoundSettings(new DataFolder(temp.Path), out var problem), problem);

        // JsonNode.Parse rejects comments by default, so this line also proves that the saved file
        // is strict JSON and that the comment is gone.
        var root = JsonNode.Parse(File.ReadAllText(temp.Combine(ServiceSettings.FileName)))!.AsObject();
        Assert.Equal("k-1", (string?)root["adsAppKey"]);
        Assert.Equal(2, root["custom"]!.AsArray().Count);
        // A fresh load proves that the values came from the disk and not from the object that
        // saved them.
        var again = ServiceSettings.Load(new DataFolder(temp.Path), _ => null);
        Assert.Equal(0.4f, again.SoundVolume);
        Assert.True(again.SoundMuted);
    }

    [Fact]
    public void Saving_without_a_file_makes_one()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.Path);
        // Muting differs from the default, so reading true back can only come from the newly made
        // file.
        var s = new ServiceSettings { SoundMuted = true };
        Assert.True(s.SaveSoundSettings(new DataFolder(temp.Path), out _));
        Assert.True(ServiceSettings.Load(new DataFolder(temp.Path), _ => null).SoundMuted);
    }

    [Theory]
    [InlineData("{ broken")]
    [InlineData("[1, 2]")]
    public void A_settings_file_that_cannot_be_read_as_an_object_is_left_untouched(string text)
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.Path);
        File.WriteAllText(temp.Combine(ServiceSettings.FileName), text);
        var s = new ServiceSettings { SoundMuted = true };

        Assert.False(s.SaveSoundSettings(new DataFolder(temp.Path), out var problem));
        Assert.Contains("not saved", problem, System.StringComparison.Ordinal);
        // Comparing the whole text shows that the failed save did not replace, reformat or cut the
        // user's file.
        Assert.Equal(text, File.ReadAllText(temp.Combine(ServiceSettings.FileName)));
    }
}
