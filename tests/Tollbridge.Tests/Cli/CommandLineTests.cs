/*
 * Checks the game's command line from the arguments to the exit code, the printed lines and the
 * JSON report. GameCommandLine.Parse turns arguments into RunOptions, or returns null with an exit
 * code when there is nothing to run; GameRunner.Run then plays the options and returns an exit
 * code of its own. Some tests stop at the parser, some go through both, and some build RunOptions
 * directly to reach failures the parser would refuse earlier. Tests that touch the disk use a
 * temporary folder and delete it afterwards, and the display test puts the process's environment
 * variables back.
 */
using System;
using System.IO;
using System.Text.Json;
using Tollbridge.Cli;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Content.Scenes;
using Tollbridge.Engine;
using Xunit;

namespace Tollbridge.Tests.Cli;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each case gives the expected message first and the arguments after it. The message is
    /// matched as the start of the line, so a case may leave off a long ending, as the list of
    /// sandboxes does. A value that begins with two dashes counts as a missing value and is named
    /// as an option, while "-3" is read as a number and refused for its range.
    /// </summary>
    [Theory]
    [InlineData("--frames: expected a whole number, got 'abc'", "--frames", "abc")]
    [InlineData("--frames: expected a whole number after it", "--frames")]
    [InlineData("--frames: expected 1 or more frames, got 0", "--frames", "0")]
    [InlineData("--frames: expected 1 or more frames, got -3", "--frames", "-3")]
    [InlineData("--frames: 99999999999 is too large a number", "--frames", "99999999999")]
    [InlineData("--frames: give it once", "--frames", "1", "--frames", "2")]
    [InlineData("--seed: expected a whole number, got '1.5'", "--seed", "1.5")]
    [InlineData("--seed: expected a whole number after it", "--seed")]
    [InlineData("--characters: expected 0 to 10000, got 20000", "--characters", "20000")]
    [InlineData("--max-fps: expected 0 (no cap) to 1000, got -1", "--max-fps", "-1")]
    [InlineData("--max-fps: expected 0 (no cap) to 1000, got 5000", "--max-fps", "5000")]
    [InlineData("--max-fps: expected a whole number, got 'fast'", "--max-fps", "fast")]
    [InlineData("--no-such-flag: there is no such option", "--no-such-flag")]
    [InlineData("'stray': unexpected argument", "stray")]
    [InlineData("--sandbox: there is no sandbox 'nowhere' (there are: render, player", "--sandbox", "nowhere")]
    [InlineData("--sandbox: expected a name", "--sandbox")]
    [InlineData("--screenshot: needs the window; leave out --headless", "--headless", "--screenshot", "x.png")]
    [InlineData("--screenshot: expected the name of a .png file, got 'shot.jpg'", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot: expected the name of a .png file, got '/'", "--screenshot", "/")]
    [InlineData("--report: '' is not a usable path", "--report", "")]
    [InlineData("--version: prints the version on its own", "--version", "--headless")]
    [InlineData("--level: expected a level number, 1 or more", "--level", "0")]
    [InlineData("--level: expected a whole number, got 'two'", "--level", "two")]
    [InlineData("--level: starts a level of the game; leave out --sandbox", "--level", "1", "--sandbox", "hud")]
    [InlineData("--replay: plays a recording back; leave out --autoplay", "--replay", "r.txt", "--autoplay")]
    [InlineData("--record: a replay is already a recording; leave out --record", "--replay", "r.txt", "--record", "s.txt")]
    [InlineData("--all-levels: goes with --autoplay", "--all-levels")]
    [InlineData("--max-game-seconds: expected 1 or more seconds, got 0", "--max-game-seconds", "0", "--autoplay")]
    [InlineData("--data-dir: expected a folder after it", "--data-dir")]
    [InlineData("--report: expected a file name after it", "--report")]
    [InlineData("--screenshot: expected a file name after it", "--screenshot")]
    [InlineData("--characters: expected a whole number after it", "--characters")]
    [InlineData("--level: expected a whole number after it", "--level")]
    [InlineData("--data-dir: expected a folder after it, got the option --headless", "--data-dir", "--headless", "--frames", "1")]
    [InlineData("--report: expected a file name after it, got the option --verbose", "--report=--verbose")]
    [InlineData("--screenshot: expected a file name after it, got the option --help", "--screenshot", "--help")]
    [InlineData("--characters: expected 0 to 10000, got -1", "--characters", "-1")]
    [InlineData("--characters: expected a whole number, got 'x'", "--characters", "x")]
    [InlineData("--frames: expected a whole number, got '1.5'", "--frames", "1.5")]
    [InlineData("--seed: expected a whole number, got '0x10'", "--seed", "0x10")]
    [InlineData("--seed: 99999999999 is too large a number", "--seed", "99999999999")]
    [InlineData("--level: 99999999999 is too large a number", "--level", "99999999999")]
    [InlineData("'yes': unexpected argument", "--headless", "yes")]
    [InlineData("--seed: give it once", "--seed", "1", "--seed", "2")]
    [InlineData("--data-dir: give it once", "--data-dir", "a", "--data-dir", "b")]
    [InlineData("--report: give it once", "--report", "a.json", "--report", "b.json")]
    [InlineData("--screenshot: give it once", "--screenshot", "a.png", "--screenshot", "b.png")]
    [InlineData("--sandbox: give it once", "--sandbox", "hud", "--sandbox", "squad")]
    [InlineData("--characters: give it once", "--characters", "5", "--characters", "6")]
    [InlineData("--level: give it once", "--level", "1", "--level", "1")]
    [InlineData("--replay: expected a file name after it, got the option --autoplay", "--replay", "--autoplay")]
    public void A_bad_argument_gets_one_line_naming_it_then_see_help_and_exit_code_2(string message, params string[] args)
    {
        var (options, code, output, error) = Parse(args);

        // Null options tell the caller not to start a run, and the code says why.
        Assert.Null(options);
        Assert.Equal(ExitCodes.BadArguments, code);
        // Complaints go to the error writer only, so whatever reads normal output sees nothing.
        Assert.Equal(string.Empty, output);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("tollbridge: " + message, lines[0], StringComparison.Ordinal);
        Assert.Equal("see --help", lines[1]);
    }

    /// <summary>
    /// Repeating a flag changes nothing, unlike repeating an option with a value, which is refused.
    /// A flag may be followed by "true", though "yes" is an unexpected argument, and "+5" reads as
    /// a whole number.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--headless")]
    [InlineData("--verbose", "--verbose", "--headless")]
    [InlineData("--headless", "true", "--frames", "+5")]
    public void A_flag_given_twice_or_a_number_with_its_sign_is_no_error(params string[] args)
    {
        var (options, code, _, error) = Parse(args);

        Assert.NotNull(options);
        Assert.Equal(ExitCodes.Done, code);
        Assert.Equal(string.Empty, error);
    }

    // Permission bits do not stop root; nothing can be made in the kernel's /proc.
    [LinuxFact]
    public void A_data_folder_nothing_can_be_written_in_is_one_line_and_exit_1_with_the_trace_only_when_verbose()
    {
        // Both settings run the same failure, so the only difference allowed between them is the
        // stack trace.
        foreach (var verbose in new[] { false, true })
        {
            var options = new RunOptions { Headless = true, Frames = 2, DataDir = "/proc", Verbose = verbose };
            var error = new StringWriter();

            // The folder is found unusable when the run starts and not while parsing, so the code
            // is Failure and not BadArguments.
            Assert.Equal(ExitCodes.Failure, GameRunner.Run(options, new StringWriter(), error));

            var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains("cannot use the data folder '/proc': nothing can be written in it", lines[0], StringComparison.Ordinal);
            // Stack trace lines start with "at " after their indent, so the second line shows
            // whether a trace was printed.
            Assert.Equal(verbose, lines.Length > 1 && lines[1].TrimStart().StartsWith("at ", StringComparison.Ordinal));
            if (!verbose)
            {
                Assert.Single(lines);
            }
        }
    }

    /// <summary>
    /// The temporary folder's name is only known at run time, so the cases hold {dir} for the
    /// folder and {file} for the plain file inside it. A file can't serve as a folder, whether the
    /// report would go directly under it or deeper.
    /// </summary>
    [Theory]
    [InlineData("{dir}", "is a folder; give the name of the file to write")]
    [InlineData("{dir}/", "is a folder")]
    [InlineData("{file}/r.json", "' is a file")]
    [InlineData("{file}/deeper/r.json", "' is a file")]
    public void A_report_that_could_not_be_written_is_refused_before_the_run(string report, string reason)
    {
        using var temp = new TempFolder();
        var path = report.Replace("{dir}", temp.Path, StringComparison.Ordinal).Replace("{file}", temp.Blocker, StringComparison.Ordinal);

        var (options, code, _, error) = Parse("--headless", "--report", path);

        Assert.Null(options);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.StartsWith("tollbridge: --report: ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // The check must not damage a file that stands in the way of the path.
        Assert.Equal("x", File.ReadAllText(temp.Blocker));
    }

    // Permission bits do not stop root, so this uses a folder no one may write: the kernel's /proc.
    [LinuxFact]
    public void A_report_in_a_read_only_folder_is_refused_before_the_run()
    {
        // The folder "tollbridge" does not exist under /proc, and the message names the existing
        // folder above it, where it would have to be made.
        var (options, code, _, error) = Parse("--headless", "--report", "/proc/tollbridge/r.json");

        Assert.Null(options);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("--report: cannot write in the folder '/proc'", error, StringComparison.Ordinal);
    }

    [LinuxFact]
    public void A_screenshot_that_could_not_be_saved_is_refused_before_the_window_opens()
    {
        // There is no --headless here, as a screenshot needs the window; the null options are what
        // keep the window from being opened.
        var (options, code, _, error) = Parse("--frames", "10", "--screenshot", "/proc/tollbridge/shot.png");

        Assert.Null(options);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("--screenshot: cannot write in the folder '/proc'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_usable_report_path_is_accepted_and_the_check_leaves_nothing_behind()
    {
        using var temp = new TempFolder();
        // The folder "out" does not exist yet, and a report path through a missing folder is still
        // usable.
        var report = Path.Combine(temp.Path, "out", "r.json");

        var (options, code, _, error) = Parse("--headless", "--report", report);

        Assert.Equal((ExitCodes.Done, string.Empty), (code, error));
        Assert.Equal(report, options!.ReportPath);
        // Only the file that was there before remains: the check may leave neither a trial file
        // nor the "out" folder.
        Assert.Equal(new[] { temp.Blocker }, Directory.GetFileSystemEntries(temp.Path));
    }

    [Fact]
    public void Version_prints_the_version_and_exits_0()
    {
        var (options, code, output, error) = Parse("--version");

        // Null options with exit code Done mean the request has been answered and no run should
        // follow.
        Assert.Null(options);
        Assert.Equal((ExitCodes.Done, string.Empty), (code, error));
        // The commit part is optional, so a build without one passes too, and either kind of line
        // ending is accepted.
        Assert.Matches(@"^Tollbridge \d+\.\d+\.\d+( \(commit [0-9a-f]+\))?\r?\n$", output);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var (options, code, output, _) = Parse("--help");

        Assert.Null(options);
        Assert.Equal(0, code);
        Assert.Contains("--report", output);
        Assert.Contains("--version", output);
    }

    [Fact]
    public void Options_are_read_into_the_run()
    {
        // The null-forgiving mark rests on these arguments being valid; a refusal would make the
        // first use of the options fail.
        var options = GameCommandLine.Parse(new[] { "--headless", "--frames", "12", "--seed", "7", "--data-dir", "d", "--sandbox", "render", "--characters", "30" }, new StringWriter(), new StringWriter(), out var code)!;
        Assert.Equal(0, code);
        Assert.True(options.Headless);
        Assert.Equal(12, options.Frames);
        Assert.Equal(7, options.Seed);
        Assert.Equal("d", options.DataDir);
        Assert.Equal("render", options.Sandbox);
        Assert.Equal(30, options.Characters);
    }

    /// <summary>
    /// Null stands for leaving the option out, which has to stay distinct from 0, the value for no
    /// cap. Both must get through the parser and into the window's options unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("0", 0)]
    [InlineData("144", 144)]
    public void The_frame_cap_reaches_the_window_and_is_left_to_the_game_when_not_given(string? given, int? expected)
    {
        var args = given is null ? new[] { "--sandbox", "render" } : new[] { "--sandbox", "render", "--max-fps", given };
        var options = GameCommandLine.Parse(args, new StringWriter(), new StringWriter(), out var code)!;
        using var world = new World(1);

        Assert.Equal(0, code);
        Assert.Equal(expected, options.MaxFps);
        Assert.Equal(expected, GameRunner.WindowOptions(world, options).MaxFps);
    }

    [Fact]
    public void Frame_times_are_in_the_report_only_when_the_window_measured_them()
    {
        var headless = new RunReport();
        var window = new RunReport { FrameMsMean = 12.34567, FrameMsP99 = 20.05 };

        using var plain = JsonDocument.Parse(headless.ToJson());
        using var timed = JsonDocument.Parse(window.ToJson());

        // Without a measurement the key is absent altogether, so a reader can't mistake a zero for
        // a real frame time.
        Assert.False(plain.RootElement.TryGetProperty("frameMsMean", out _));
        Assert.False(plain.RootElement.TryGetProperty("frameMsP99", out _));
        // Times are written with three decimals: 12.34567 becomes 12.346, while 20.05 stays as it
        // is.
        Assert.Equal(12.346, timed.RootElement.GetProperty("frameMsMean").GetDouble());
        Assert.Equal(20.05, timed.RootElement.GetProperty("frameMsP99").GetDouble());
    }

    [Fact]
    public void A_headless_run_of_the_boot_scene_exits_0_and_writes_the_report()
    {
        var dir = Directory.CreateTempSubdirectory("tollbridge-cli-");
        try
        {
            // The "out" folder is missing when the run begins, so the run has to create it before
            // writing the report.
            var report = Path.Combine(dir.FullName, "out", "r.json");
            var options = GameCommandLine.Parse(new[] { "--headless", "--frames", "600", "--report", report, "--data-dir", dir.FullName }, new StringWriter(), new StringWriter(), out _)!;

            var code = GameRunner.Run(options, new StringWriter(), new StringWriter());

            Assert.Equal(0, code);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var root = doc.RootElement;
            Assert.Equal("done", root.GetProperty("result").GetString());
            Assert.Equal(600, root.GetProperty("frames").GetInt32());
            // 600 frames come to 10 seconds of game time, that is 60 frames a second, compared to
            // two decimals.
            Assert.Equal(10.0, root.GetProperty("gameSeconds").GetDouble(), 2);
            Assert.Equal(0, root.GetProperty("errors").GetArrayLength());
            // Only the kind of these values is checked, so the test does not depend on how many
            // levels there are.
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
            // At 60 frames a second, 900 frames are 15 seconds of game time. Asking for two deaths
            // or more shows that the run goes on after the first and that later ones are counted
            // as well.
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
            // The data folder would lie beneath a plain file. The parser lets this through, unlike
            // a report path of the same shape, so the error has to come from the run.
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
    public void A_report_that_cannot_be_written_at_exit_is_an_error_not_a_success()
    {
        // The command line refuses such a path; this is the folder turning into a file during the run.
        using var temp = new TempFolder();
        // The options are built by hand to get past the parser, which would refuse a report path
        // beneath a file.
        var options = new RunOptions { Headless = true, Frames = 2, ReportPath = Path.Combine(temp.Blocker, "r.json"), DataDir = temp.Path };
        var error = new StringWriter();

        var code = GameRunner.Run(options, new StringWriter(), error);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("could not write the report", error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, null, "No display to open the window on (DISPLAY is not set).")]
    [InlineData(null, "wayland-0", "DISPLAY is not set; under Wayland, XWayland provides one")]
    [InlineData(":999", null, "Cannot open the display ':999'")]
    public void A_window_run_without_a_display_it_can_open_fails_in_one_line_and_still_writes_the_report(string? display, string? wayland, string message)
    {
        using var temp = new TempFolder();
        // Environment variables belong to the whole process, so the old values are kept and
        // restored in the finally block even when an assertion fails.
        var oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        var oldWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Setting a variable to null removes it, which is how the cases get a process with no
            // display.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            var report = Path.Combine(temp.Path, "r.json");
            // Headless is left unset, so this run tries to open a window.
            var options = new RunOptions { Frames = 2, ReportPath = report, DataDir = temp.Path };
            var error = new StringWriter();

            Assert.Equal(ExitCodes.Failure, GameRunner.Run(options, new StringWriter(), error));

            var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains(message, lines[0], StringComparison.Ordinal);
            // The report is still written when the window can't open, with the result "error" and
            // that one failure listed.
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal("error", doc.RootElement.GetProperty("result").GetString());
            Assert.Equal(1, doc.RootElement.GetProperty("errors").GetArrayLength());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", oldWayland);
        }
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("player", true)]
    public void The_window_offers_restart_level_in_a_level_or_sandbox_but_not_on_the_title_screen(string? sandbox, bool offered)
    {
        using var world = new World(1);
        var options = new RunOptions { Sandbox = sandbox };
        // Without a sandbox the game's own scenes are registered and the first is the title
        // screen; otherwise the sandbox is the only scene. Either way it is scene 0 that gets
        // loaded below.
        if (sandbox is null)
        {
            SceneList.Register(world);
        }
        else
        {
            world.Scenes.Add("Sandbox:" + sandbox, SandboxCatalog.Get(sandbox, 0));
        }

        world.Scenes.LoadSceneImmediate(0);

        var window = GameRunner.WindowOptions(world, options);

        // The restart action is present in both cases; it is IsLevelRunning, asked at the time of
        // use, that decides whether it is offered.
        Assert.NotNull(window.RestartLevel);
        Assert.Equal(offered, window.IsLevelRunning!());
    }

    /// <summary>
    /// Gathers all that the parser gives back, with both writers as text, so a test can check that
    /// a message went to the right one.
    /// </summary>
    private static (RunOptions? Options, int Code, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = GameCommandLine.Parse(args, output, error, out var code);
        return (options, code, output.ToString(), error.ToString());
    }

    /// <summary>A fresh folder holding one file, "file", to stand where a folder is wanted.</summary>
    private sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the folder exists by the time the
        /// constructor writes the file into it.
        /// </summary>
        private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tollbridge-cli-");

        public TempFolder()
        {
            File.WriteAllText(Blocker, "x");
        }

        public string Path => _dir.FullName;

        /// <summary>
        /// The full name System.IO.Path is needed because this class has a Path property of its
        /// own.
        /// </summary>
        public string Blocker => System.IO.Path.Combine(_dir.FullName, "file");

        /// <summary>
        /// Deletes recursively, since a run may have left a report or saved data next to the file.
        /// </summary>
        public void Dispose() => _dir.Delete(true);
    }
}
