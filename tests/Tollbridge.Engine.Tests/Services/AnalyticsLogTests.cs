/*
 * Checks the log file that the local analytics, progress, attribution and social services share,
 * one JSON object per line. Most tests install the services over a temporary DataFolder, make the
 * calls a game would make and read the file back through ReadLines. Analytics reports are held
 * until a flush or a pause, so a test has to cause one before it expects them in the file. Two
 * tests build AnalyticsLog directly to reach awkward values and write failures.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Tollbridge.Engine;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Engine.Tests.Storage;
using Xunit;

namespace Tollbridge.Engine.Tests.Services;

public sealed class AnalyticsLogTests
{
    /// <summary>
    /// A missing file counts as no lines, so tests can assert that nothing was written whether or
    /// not the log was created. Clone detaches each element from its JsonDocument, so it stays
    /// valid after the document is gone.
    /// </summary>
    private static JsonElement[] ReadLines(DataFolder folder)
    {
        var path = folder.GetFilePath(AnalyticsLog.FileName);
        if (!File.Exists(path))
        {
            return [];
        }

        // Every line must parse on its own: that is the whole point of JSON lines.
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();
    }

    [Fact]
    public void Every_service_appends_valid_json_lines_for_the_calls_the_game_makes()
    {
        using var temp = new TempFolder();
        using var world = new World(1);
        var folder = new DataFolder(temp.Path);
        var services = LocalServices.Install(world, folder, new ServiceSettings());
        // Moves the clock off zero, so the frame and time stamps checked at the end are not just
        // default values.
        world.Run(3);

        services.Get<IInstallAttribution>()!.Start();
        services.Get<ISocialSdk>()!.Initialize();
        var progress = services.Get<IProgressAnalyticsService>()!;
        progress.Initialize();
        var analytics = services.Get<IAnalyticsService>()!;
        Assert.True(analytics.IsAvailable);
        analytics.ReportEvent("level", new Dictionary<string, object?> { ["levelID"] = 3, ["state"] = "complete" });
        // Writes out the waiting level report before the progress event is recorded, which fixes
        // the order expected below. The progress event needs no flush of its own.
        analytics.Flush();
        progress.RecordEvent("level:3:complete");

        var lines = ReadLines(folder);
        Assert.Equal(
            new[] { "attribution/start", "social/activateApp", "progress/initialized", "analytics/level", "progress/design" },
            lines.Select(l => l.GetProperty("service").GetString() + "/" + l.GetProperty("event").GetString()));
        Assert.True(lines[0].GetProperty("firstLaunch").GetBoolean());
        var level = lines[3].GetProperty("params");
        Assert.Equal(3, level.GetProperty("levelID").GetInt32());
        Assert.Equal("complete", level.GetProperty("state").GetString());
        Assert.Equal("level:3:complete", lines[4].GetProperty("id").GetString());
        // No frame runs after Run(3), so all five lines carry frame 3 and the first one 3 / 60 =
        // 0.05 s.
        Assert.All(lines, l => Assert.Equal(3, l.GetProperty("frame").GetInt32()));
        Assert.Equal(0.05, lines[0].GetProperty("t").GetDouble(), 3);
    }

    [Fact]
    public void Awkward_values_still_give_valid_lines()
    {
        using var temp = new TempFolder();
        using var world = new World(1);
        var folder = new DataFolder(temp.Path).EnsureExists();
        var log = new AnalyticsLog(folder, world);
        log.Append("analytics", "odd \"name\"\n", new Dictionary<string, object?>
        {
            ["quote"] = "say \"hi\"\r\n\t\\",
            ["nan"] = float.NaN,
            ["inf"] = double.PositiveInfinity,
            ["none"] = null,
            ["kind"] = System.DayOfWeek.Friday,
            ["big"] = long.MaxValue,
            ["nested"] = new Dictionary<string, object?> { ["x"] = 1.5 },
            ["unicode"] = "caf\u00e9 \u2713",
        });

        // The line breaks inside the event name and the quote must be escaped, or the entry would
        // be split over several lines and fail to parse.
        var line = Assert.Single(ReadLines(folder));
        var p = line.GetProperty("params");
        Assert.Equal("say \"hi\"\r\n\t\\", p.GetProperty("quote").GetString());
        // JSON has no number for NaN or infinity, so both are written as null and the line stays
        // valid.
        Assert.Equal(JsonValueKind.Null, p.GetProperty("nan").ValueKind);
        Assert.Equal(JsonValueKind.Null, p.GetProperty("inf").ValueKind);
        // Enum values are written by name, not by number.
        Assert.Equal("Friday", p.GetProperty("kind").GetString());
        Assert.Equal(long.MaxValue, p.GetProperty("big").GetInt64());
        Assert.Equal(1.5, p.GetProperty("nested").GetProperty("x").GetDouble());
        Assert.Equal("caf\u00e9 \u2713", p.GetProperty("unicode").GetString());
        Assert.Equal("odd \"name\"\n", line.GetProperty("event").GetString());
    }

    [Fact]
    public void Reports_wait_for_a_flush_or_a_pause_and_switched_off_analytics_writes_nothing()
    {
        using var temp = new TempFolder();
        using var world = new World(1);
        var folder = new DataFolder(temp.Path);
        var services = LocalServices.Install(world, folder, new ServiceSettings());
        var analytics = services.Get<IAnalyticsService>()!;
        analytics.ReportEvent("level", new Dictionary<string, object?> { ["levelID"] = 1, ["state"] = "start" });
        // The report is still waiting, and ReadLines returns nothing.
        Assert.Empty(ReadLines(folder));
        // Pausing flushes just as an explicit call does.
        world.ApplicationPause(true);
        Assert.Single(ReadLines(folder));

        using var temp2 = new TempFolder();
        using var world2 = new World(2);
        var off = new DataFolder(temp2.Path);
        var quiet = LocalServices.Install(world2, off, new ServiceSettings { AnalyticsEnabled = false });
        quiet.Get<IAnalyticsService>()!.ReportEvent("level");
        quiet.Get<IProgressAnalyticsService>()!.RecordEvent("level:1:start");
        quiet.Get<ISocialSdk>()!.Initialize();
        // Flushed on purpose: an empty file now shows that the calls were dropped, not merely held
        // back.
        quiet.Flush();
        Assert.Empty(ReadLines(off));
    }

    [Fact]
    public void A_second_start_is_not_a_first_launch()
    {
        using var temp = new TempFolder();
        var folder = new DataFolder(temp.Path);
        // The first world is disposed before the second one starts. Only the shared folder carries
        // the memory of the first launch across.
        using (var first = new World(1))
        {
            LocalServices.Install(first, folder, new ServiceSettings()).Get<IInstallAttribution>()!.Start();
        }

        using var second = new World(2);
        var attribution = LocalServices.Install(second, folder, new ServiceSettings()).Get<IInstallAttribution>()!;
        attribution.Start();
        // A repeated Start in the same run adds no line, so the file holds two lines for three
        // calls.
        attribution.Start();
        Assert.False(attribution.IsFirstLaunch);
        Assert.Equal(new[] { true, false }, ReadLines(folder).Select(l => l.GetProperty("firstLaunch").GetBoolean()));
    }

    [Fact]
    public void An_unwritable_log_is_counted_not_thrown()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.Path);
        // An ordinary file stands where the log path needs a directory, so the write has to fail.
        File.WriteAllText(temp.Combine("file"), "");
        using var world = new World(1);
        var log = new AnalyticsLog(Path.Combine(temp.Combine("file"), "analytics.jsonl"), world);
        log.Append("analytics", "level");
        // The failed append returns normally and shows up only in the counters.
        Assert.Equal(1, log.FailedWrites);
        Assert.Equal(0, log.LinesWritten);
    }
}
