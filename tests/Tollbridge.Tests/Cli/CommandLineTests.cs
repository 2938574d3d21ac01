using System;
using System.IO;
using System.Text.Json;
using Tollbridge.Cli;
using Xunit;

namespace Tollbridge.Tests.Cli;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--no-such-flag")]
    [InlineData("--sandbox", "nowhere")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--seed")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--screenshot", "/")]
    [InlineData("--level", "0")]
    [InlineData("--level", "two")]
    [InlineData("--level", "1", "--sandbox", "hud")]
    public void Bad_arguments_print_the_usage_and_give_exit_code_2(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var options = GameCommandLine.Parse(args, output, error, out var code);

        Assert.Null(options);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("--headless", error.ToString()); // the usage lists the options
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var output = new StringWriter();
        var options = GameCommandLine.Parse(new[] { "--help" }, output, new StringWriter(), out var code);
        Assert.Null(options);
        Assert.Equal(0, code);
        Assert.Contains("--report", output.ToString());
    }

    [Fact]
    public void Options_are_read_into_the_run()
    {
        var options = GameCommandLine.Parse(new[] { "--headless", "--frames", "12", "--seed", "7", "--data-dir", "d", "--sandbox", "render", "--characters", "30" }, new StringWriter(), new StringWriter(), out var code)!;
        Assert.Equal(0, code);
        Assert.True(options.Headless);
        Assert.Equal(12, options.Frames);
        Assert.Equal(7, options.Seed);
        Assert.Equal("d", options.DataDir);
        Assert.Equal("render", options.Sandbox);
        Assert.Equal(30, options.Characters);
    }

    [Fact]
    public void A_headless_run_of_the_boot_scene_exits_0_and_writes_the_report()
    {
        var dir = Directory.CreateTempSubdirectory("tollbridge-cli-");
        try
        {
            var report = Path.Combine(dir.FullName, "out", "r.json");
            var options = GameCommandLine.Parse(new[] { "--headless", "--frames", "600", "--report", report, "--data-dir", dir.FullName }, new StringWriter(), new StringWriter(), out _)!;

            var code = GameRunner.Run(options, new StringWriter(), new StringWriter());

            Assert.Equal(0, code);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var root = doc.RootElement;
            Assert.Equal("done", root.GetProperty("result").GetString());
            Assert.Equal(600, root.GetProperty("frames").GetInt32());
            Assert.Equal(10.0, root.GetProperty("gameSeconds").GetDouble(), 2);
            Assert.Equal(0, root.GetProperty("errors").GetArrayLength());
            foreach (var key in new[] { "levelsWon", "levelCount", "deaths" })
            {
                Assert.Equal(JsonValueKind.Number, root.GetProperty(key).ValueKind);
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_report_counts_the_player_deaths_of_the_run()
    {
        var dir = Directory.CreateTempSubdirectory("tollbridge-cli-");
        try
        {
            var report = Path.Combine(dir.FullName, "r.json");
            // The player sandbox's turret shoots a player who stands still every few seconds.
            var options = GameCommandLine.Parse(new[] { "--headless", "--sandbox", "player", "--frames", "900", "--report", report, "--data-dir", dir.FullName }, new StringWriter(), new StringWriter(), out _)!;

            Assert.Equal(0, GameRunner.Run(options, new StringWriter(), new StringWriter()));

            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.True(doc.RootElement.GetProperty("deaths").GetInt32() >= 2);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_clear_error()
    {
        var dir = Directory.CreateTempSubdirectory("tollbridge-cli-");
        try
        {
            var blocker = Path.Combine(dir.FullName, "file");
            File.WriteAllText(blocker, "x");
            var options = GameCommandLine.Parse(new[] { "--headless", "--frames", "2", "--data-dir", Path.Combine(blocker, "data") }, new StringWriter(), new StringWriter(), out _)!;
            var error = new StringWriter();

            Assert.Equal(ExitCodes.Failure, GameRunner.Run(options, new StringWriter(), error));
            Assert.Contains("data folder", error.ToString());
            Assert.Equal("x", File.ReadAllText(blocker));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_an_error_not_a_success()
    {
        var dir = Directory.CreateTempSubdirectory("tollbridge-cli-");
        try
        {
            var blocker = Path.Combine(dir.FullName, "file");
            File.WriteAllText(blocker, "x");
            var options = GameCommandLine.Parse(new[] { "--headless", "--frames", "2", "--report", Path.Combine(blocker, "r.json") }, new StringWriter(), new StringWriter(), out _)!;
            var error = new StringWriter();

            var code = GameRunner.Run(options, new StringWriter(), error);

            Assert.Equal(ExitCodes.Failure, code);
            Assert.Contains("report", error.ToString());
        }
        finally
        {
            dir.Delete(true);
        }
    }
    [Fact]
    public void A_window_run_without_a_display_fails_and_still_writes_the_report()
    {
        var dir = Directory.CreateTempSubdirectory("tollbridge-cli-");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var report = Path.Combine(dir.FullName, "r.json");
            var options = GameCommandLine.Parse(new[] { "--frames", "2", "--report", report, "--data-dir", dir.FullName }, new StringWriter(), new StringWriter(), out _)!;
            var error = new StringWriter();

            Assert.Equal(ExitCodes.Failure, GameRunner.Run(options, new StringWriter(), error));

            Assert.Contains("display", error.ToString(), StringComparison.OrdinalIgnoreCase);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal("error", doc.RootElement.GetProperty("result").GetString());
            Assert.Equal(1, doc.RootElement.GetProperty("errors").GetArrayLength());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            dir.Delete(true);
        }
    }
}
