/*
 * Launches the built game as a child dotnet process and judges it only by what it leaves behind:
 * exit code, error text and files. Each test passes its arguments to RunGame, which blocks until
 * the process ends, and then inspects the temporary folder that also serves as the game's data
 * directory. Two tests hand their screenshot to AssertShadedSeaAndIslands, which counts pixel
 * colours instead of comparing with a stored picture. The other two read a frame-time report and
 * check that an impossible screenshot path is refused.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Xunit;

namespace Tollbridge.Tests.Frontend;

/// <summary>
/// Runs the built game in a window of its own process (a crash in the graphics driver must not take the
/// test run with it) and judges the screenshot it leaves.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and cannot pick up a
    /// save or picture left by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tollbridge-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // An IOException, such as a file still held open, is swallowed so that failed cleanup does
        // not fail a test that passed.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void The_render_sandbox_draws_a_shaded_scene_and_saves_it()
    {
        // The test never creates "nested", so it passes only if the game makes the missing folder
        // itself.
        var shot = Path.Combine(_folder, "nested", "render.png");
        var (code, error) = RunGame("--sandbox", "render", "--frames", "120", "--screenshot", shot, "--data-dir", _folder);

        Assert.True(code == 0, $"exit code {code}: {error}");
        AssertShadedSeaAndIslands(shot);
    }

    [DisplayFact]
    public void The_first_level_boots_in_the_window_and_draws_its_islands()
    {
        var shot = Path.Combine(_folder, "level1.png");
        var (code, error) = RunGame("--level", "1", "--frames", "120", "--screenshot", shot, "--data-dir", _folder);

        Assert.True(code == 0, $"exit code {code}: {error}");
        AssertShadedSeaAndIslands(shot);
        Assert.True(File.Exists(Path.Combine(_folder, "sd.json")), "the level wrote no save");
    }

    /// <summary>Not blank, and lit: flat fills would give a handful of colours, shading gives thousands; blue sea and green islands both there.</summary>
    private static void AssertShadedSeaAndIslands(string shot)
    {
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Not blank, and lit: flat fills would give a handful of colours, shading gives thousands.
        var counts = new Dictionary<int, int>();
        foreach (var p in image.Pixels)
        {
            counts[p] = counts.TryGetValue(p, out var n) ? n + 1 : 1;
        }

        var largest = 0;
        foreach (var n in counts.Values)
        {
            largest = Math.Max(largest, n);
        }

        Assert.True(counts.Count > 2000, $"only {counts.Count} distinct colours");
        // At 1280 by 720 there are 921,600 pixels, so no single colour may reach 460,800.
        Assert.True(largest < image.Pixels.Length / 2, $"one colour covers {largest} of {image.Pixels.Length} pixels");

        // The sea is blue and the islands green: both must be there.
        var blue = 0;
        var green = 0;
        foreach (var p in image.Pixels)
        {
            int r = p >> 16 & 255, g = p >> 8 & 255, b = p & 255;
            // The margins keep greys out of both counts: (20, 90, 160) is blue, (60, 140, 70) is
            // green, and (120, 120, 120) is neither.
            if (b > r + 40 && b > g)
            {
                blue++;
            }
            else if (g > r + 30 && g > b + 30)
            {
                green++;
            }
        }

        // A twentieth of the picture is 46,080 pixels; each colour must exceed that.
        Assert.True(blue > image.Pixels.Length / 20, $"{blue} blue pixels");
        Assert.True(green > image.Pixels.Length / 20, $"{green} green pixels");
    }

    [DisplayFact]
    public void An_uncapped_window_run_reports_its_frame_times()
    {
        var report = Path.Combine(_folder, "r.json");
        var (code, error) = RunGame("--sandbox", "render", "--characters", "20", "--frames", "150", "--max-fps", "0", "--report", report, "--data-dir", _folder);

        Assert.True(code == 0, $"exit code {code}: {error}");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(150, root.GetProperty("frames").GetInt32());
        var mean = root.GetProperty("frameMsMean").GetDouble();
        var p99 = root.GetProperty("frameMsP99").GetDouble();
        // Only the sign is checked, since real timings depend on the machine.
        Assert.True(mean > 0.0 && p99 > 0.0, $"mean {mean}, p99 {p99}");
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_is_refused_up_front_not_a_crash()
    {
        // An ordinary file stands where the screenshot's parent folder would have to be, so
        // creating that folder must fail. Its text is read again at the end to show it was not
        // replaced.
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "not a folder");
        var (code, error) = RunGame("--sandbox", "render", "--characters", "0", "--frames", "2", "--screenshot", Path.Combine(blocker, "shot.png"), "--data-dir", _folder);

        Assert.Equal(2, code);
        Assert.Contains("--screenshot: cannot make the folder", error, StringComparison.Ordinal);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    private static (int Code, string Error) RunGame(params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Tollbridge.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        // Both streams are drained while the game runs; if one pipe filled up unread, the game
        // would block on writing and never exit.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within three minutes");
        }

        // Waits for standard output to close; its text is not used.
        _ = output.Result;
        return (process.ExitCode, error.Result);
    }
}
