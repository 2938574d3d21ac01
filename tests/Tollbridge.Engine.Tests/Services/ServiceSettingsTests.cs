/*
 * Checks how service settings are put together from defaults, a JSON file and environment
 * variables. Load reads the file in the data folder and lets the environment override it, while
 * ApplyJson and ApplyEnvironment are also tested alone on a fresh object. Bad input must not
 * throw: it adds an entry to Problems and leaves the earlier value in place, so the tests check
 * both the message and the surviving default.
 */
using System.Collections.Generic;
using System.IO;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Engine.Tests.Storage;
using Xunit;

namespace Tollbridge.Engine.Tests.Services;

public sealed class ServiceSettingsTests
{
    /// <summary>
    /// Stands in for the process environment, so the tests do not depend on the machine's own
    /// variables. A name that is not in the dictionary gives null, the same as an unset variable.
    /// </summary>
    private static System.Func<string, string?> Env(Dictionary<string, string?> values) => name => values.GetValueOrDefault(name);

    [Fact]
    public void The_settings_file_sets_values_and_the_environment_wins_over_it()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.Path);
        File.WriteAllText(temp.Combine(ServiceSettings.FileName), """
            {
              // comments and trailing commas are forgiven
              "adsAppKey": "from-file",
              "adShowSeconds": 3,
              "adReadyDelaySeconds": 1.5,
              "somethingElse": [1, 2],
            }
            """);
        // The padded key shows that values are trimmed, and "off" shows that a switch accepts
        // words other than true and false.
        var env = new Dictionary<string, string?> { [ServiceSettings.AdsAppKeyVariable] = " from-env ", [ServiceSettings.AdsEnabledVariable] = "off" };
        var s = ServiceSettings.Load(new DataFolder(temp.Path), Env(env));
        Assert.Equal("from-env", s.AdsAppKey);
        Assert.Equal(3f, s.AdShowSeconds);
        Assert.Equal(1.5f, s.AdReadyDelaySeconds);
        Assert.False(s.AdsEnabled);
        // The unknown key somethingElse is passed over without being reported.
        Assert.Empty(s.Problems);
    }

    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("[1, 2]", "the root must be an object")]
    [InlineData("{\"adShowSeconds\": -4}", "$.adShowSeconds must be a number of seconds")]
    [InlineData("{\"adsEnabled\": \"yes\"}", "$.adsEnabled must be true or false")]
    [InlineData("{\"adsAppKey\": 12}", "$.adsAppKey must be a string")]
    public void Bad_settings_are_reported_and_the_defaults_kept(string json, string problem)
    {
        var s = new ServiceSettings();
        s.ApplyJson(json);
        // The message is matched in part only, so its wording may grow around the path and the
        // rule.
        Assert.Contains(s.Problems, p => p.Contains(problem, System.StringComparison.Ordinal));
        Assert.Equal(5f, s.AdShowSeconds);
        Assert.True(s.AdsEnabled);
        Assert.Equal(string.Empty, s.AdsAppKey);
    }

    [Fact]
    public void Bad_environment_values_are_reported_and_ignored()
    {
        var s = new ServiceSettings();
        s.ApplyEnvironment(Env(new Dictionary<string, string?> { [ServiceSettings.AdShowSecondsVariable] = "soon", [ServiceSettings.AnalyticsEnabledVariable] = "maybe" }));
        // One problem for each bad variable: the first does not stop the second from being
        // checked.
        Assert.Equal(2, s.Problems.Count);
        Assert.Equal(5f, s.AdShowSeconds);
        Assert.True(s.AnalyticsEnabled);
    }

    [Fact]
    public void Without_a_file_or_variables_there_is_no_key()
    {
        using var temp = new TempFolder();
        var s = ServiceSettings.Load(new DataFolder(temp.Path), _ => null);
        Assert.Equal(string.Empty, s.AdsAppKey);
        Assert.Empty(s.Problems);
    }
}
