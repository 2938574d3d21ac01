/*
 * Times a simulated world frame by frame at several crowd sizes and turns the timings into a
 * report and an exit code. Run parses the options, sends every size through RunOne once for
 * warm-up and once for real, then hands the collected results to WriteTable and, if asked, to a
 * JSON writer. RunOne builds a fresh world and a temporary data folder per call, so runs share no
 * game state, only the process with its compiled code and heap. That sharing is why the unmeasured
 * pass must finish before the first measured one.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text.Json;
using System.Threading;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Frontend;

namespace Tollbridge.Benchmarks;

/// <summary>
/// A developer scene (the battle by default, `--scene NAME` for another sandbox), run headless frame by
/// frame once warm, for each crowd size: milliseconds per frame (mean, 99th percentile, worst), bytes
/// allocated per frame and collections, as a table and optionally as JSON (`runs`: characters,
/// msPerFrame, p99MsPerFrame, bytesPerFrame, gcCount; for the battle also what the fight did). `stress --characters 200,800,1600 --frames 3000 --json FILE`.
/// </summary>
public static class StressRun
{
    /// <summary>
    /// At 1/60 s a tick this is 20 seconds of game time. RunOne takes it out of the frame count it
    /// is given, so 3000 frames leave 1800 measured.
    /// </summary>
    private const int WarmUpFrames = 1200;
    private const int ThrowAwayFrames = WarmUpFrames + 1200;
    private const int TierUpPauseMs = 300;

    /// <summary>
    /// Returns 0 for a usable run, 1 when a battle went quiet and 2 for bad options. Options are
    /// checked before any world is built, so a typing mistake costs no benchmark time.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        var sizes = new List<int> { 200, 800 };
        var frames = 3000;
        string? json = null;
        var sceneName = "battle";
        for (var i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument. Each case needs a value and steps over it
            // with the extra i++; a failed guard drops through to the usage message.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--characters" when value is not null:
                    sizes = ParseSizes(value);
                    i++;
                    break;
                // The count must exceed the warm-up, since RunOne sizes its timing array by the
                // difference and reads its last element: 1201 is the smallest accepted value, 1200
                // is refused.
                case "--frames" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > WarmUpFrames:
                    frames = f;
                    i++;
                    break;
                case "--scene" when value is not null && SandboxCatalog.Contains(value):
                    sceneName = value;
                    i++;
                    break;
                case "--json" when value is not null:
                    json = value;
                    i++;
                    break;
                default:
                    output.WriteLine($"stress: unknown or incomplete option '{args[i]}'. Usage: stress [--characters 200,800] [--frames N>{WarmUpFrames}] [--scene {string.Join('|', SandboxCatalog.Names)}] [--json FILE]");
                    return 2;
            }
        }

        // ParseSizes reports a bad list as an empty one, so this catches both malformed and blank
        // lists.
        if (sizes.Count == 0)
        {
            output.WriteLine("stress: --characters needs a comma-separated list of positive counts.");
            return 2;
        }

        // A throw-away pass over every size first: by the time anything is measured, the hot methods have
        // been through tiered compilation (and on-stack replacement) instead of running their first tier.
        foreach (var n in sizes)
        {
            RunOne(sceneName, n, ThrowAwayFrames);
        }

        // Tiered compilation works on a background thread; the pause gives it time to finish what
        // the first pass queued, rather than compete with measured frames.
        Thread.Sleep(TierUpPauseMs);

        var results = new List<StressResult>();
        foreach (var n in sizes)
        {
            results.Add(RunOne(sceneName, n, frames));
        }

        WriteTable(output, sceneName, results, frames);
        // A battle that went quiet measured idle characters, not a fight: the figures would flatter.
        var quiet = results.Exists(r => r.Battle is { Shots: 0 } or { FewestRaiders: 0, FewestCompanions: 0 });
        if (json is not null)
        {
            // An existing file is overwritten. The writer is declared after the stream, so it is
            // disposed first and flushes its buffer while the stream is still open.
            using var stream = File.Create(json);
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteString("scene", sceneName);
            w.WriteNumber("frames", frames);
            w.WriteNumber("warmUpFrames", WarmUpFrames);
            w.WriteStartArray("runs");
            foreach (var r in results)
            {
                w.WriteStartObject();
                w.WriteNumber("characters", r.Characters);
                w.WriteNumber("msPerFrame", Math.Round(r.MsPerFrame, 4));
                w.WriteNumber("medianMsPerFrame", Math.Round(r.MedianMs, 4));
                w.WriteNumber("p99MsPerFrame", Math.Round(r.P99Ms, 4));
                w.WriteNumber("worstMs", Math.Round(r.WorstMs, 3));
                w.WriteNumber("bytesPerFrame", Math.Round(r.BytesPerFrame, 2));
                w.WriteNumber("gcCount", r.GcCount);
                if (r.Battle is { } b)
                {
                    w.WriteStartObject("battle");
                    w.WriteNumber("fewestCompanions", b.FewestCompanions);
                    w.WriteNumber("fewestRaiders", b.FewestRaiders);
                    w.WriteNumber("companionsAtEnd", b.CompanionsAtEnd);
                    w.WriteNumber("raidersAtEnd", b.RaidersAtEnd);
                    w.WriteNumber("shots", b.Shots);
                    w.WriteNumber("hires", b.Hires);
                    w.WriteNumber("captures", b.Captures);
                    w.WriteEndObject();
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        // Checked only after the table and JSON are out, so the figures stay available for
        // inspection while the exit code marks the run as unusable. Scenes without a battle have a
        // null Battle and never count as quiet.
        if (quiet)
        {
            output.WriteLine("stress: the battle stopped during the measured frames (no shot fired, or both sides gone).");
            return 1;
        }

        return 0;
    }

    private static void WriteTable(TextWriter output, string sceneName, List<StressResult> results, int frames)
    {
        output.WriteLine($"scene '{sceneName}', {frames - WarmUpFrames} measured frames of 1/60 s after {WarmUpFrames} warm-up frames (and a throw-away pass)");
        // The median beside the mean: on a shared machine it moves less with what else is running.
        output.WriteLine("characters   ms/frame   median   p99 ms   worst ms   bytes/frame   GCs   x previous");
        StressResult? previous = null;
        foreach (var r in results)
        {
            // Compares each row with the one before it, in the order the sizes were given: 1.5 ms
            // at 200 and 6 ms at 800 prints 4.00. The first row has nothing to compare with and
            // shows a dash.
            var ratio = previous is { } p && p.MsPerFrame > 0 ? (r.MsPerFrame / p.MsPerFrame).ToString("0.00", CultureInfo.InvariantCulture) : "-";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.Characters,10}   {r.MsPerFrame,8:0.000}   {r.MedianMs,6:0.000}   {r.P99Ms,6:0.000}   {r.WorstMs,8:0.00}   {r.BytesPerFrame,11:0.0}   {r.GcCount,3}   {ratio,10}"));
            previous = r;
        }

        foreach (var r in results)
        {
            if (r.Battle is { } b)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle {r.Characters}: companions >= {b.FewestCompanions} ({b.CompanionsAtEnd} at the end), raiders >= {b.FewestRaiders} ({b.RaidersAtEnd} at the end), {b.Shots} shots, {b.Hires} hires, {b.Captures} camps taken while measured"));
            }
        }
    }

    private static StressResult RunOne(string sceneName, int characters, int frames)
    {
        // Gives the world's services a data folder of their own. The world is disposed on leaving
        // the try block, before the finally deletes the folder, even when a tick throws.
        var data = Directory.CreateTempSubdirectory("tollbridge-stress-");
        try
        {
            using var world = new World(1);
            LocalServices.Install(world, new DataFolder(data.FullName));
            world.Scenes.Add("stress", SandboxCatalog.Get(sceneName, characters));
            world.Scenes.LoadSceneImmediate(0);
            for (var i = 0; i < WarmUpFrames; i++)
            {
                world.Tick(1f / 60f);
            }

            var measured = frames - WarmUpFrames;
            // Allocated before the byte baseline is read, so the array does not show up in bytes
            // per frame.
            var frameTicks = new long[measured];

            // What building the scene and warming up left behind is collected now, so a collection counted in
            // the measured frames can only come from what they allocate themselves.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
            // As the game does a moment after every level load, here at once: the heap on large pages.
            HeapPages.Collapse();
            // Null in scenes that keep no tally. Its counters have been running since the warm-up,
            // so their values here are subtracted at the end.
            var tally = world.FindObjectOfType<BattleTally>();
            var shots = tally?.ShotsFired ?? 0;
            var hires = tally?.Hires ?? 0;
            var captures = tally?.Captures ?? 0;
            var fewestCompanions = int.MaxValue;
            var fewestRaiders = int.MaxValue;
            // The generation 0 count also rises with every older-generation collection, so it
            // covers them all.
            var gcBefore = GC.CollectionCount(0);
            var allocatedBefore = GC.GetTotalAllocatedBytes(true);
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < measured; i++)
            {
                var t = Stopwatch.GetTimestamp();
                world.Tick(1f / 60f);
                frameTicks[i] = Stopwatch.GetTimestamp() - t;
                // Sampled between timed frames, twice a second of game time.
                if (tally is not null && i % 30 == 0)
                {
                    fewestCompanions = Math.Min(fewestCompanions, tally.LivingCompanions);
                    fewestRaiders = Math.Min(fewestRaiders, tally.LivingRaiders);
                }
            }

            // Spans the whole loop, so the mean includes the small cost of timestamps and tally
            // sampling, which the per-frame ticks behind the median, p99 and worst leave out.
            var elapsed = Stopwatch.GetTimestamp() - start;
            var allocated = GC.GetTotalAllocatedBytes(true) - allocatedBefore;
            var gcs = GC.CollectionCount(0) - gcBefore;
            BattleFigures? battle = tally is null
                ? null
                : new BattleFigures(fewestCompanions, fewestRaiders, tally.LivingCompanions, tally.LivingRaiders, tally.ShotsFired - shots, tally.Hires - hires, tally.Captures - captures);
            world.Quit();
            world.Services.Shutdown();
            // The percentile, median and worst lookups below index by rank and need ascending
            // order.
            Array.Sort(frameTicks);
            var toMs = 1000.0 / Stopwatch.Frequency;
            // With 1800 frames the rank is 1782, index 1781, leaving 18 slower frames above it.
            var p99 = frameTicks[Math.Min(measured - 1, (int)Math.Ceiling(measured * 0.99) - 1)] * toMs;
            var median = frameTicks[(measured - 1) / 2] * toMs;
            return new StressResult(characters, elapsed * toMs / measured, median, p99, frameTicks[measured - 1] * toMs, allocated / (double)measured, gcs, battle);
        }
        finally
        {
            data.Delete(true);
        }
    }

    /// <summary>
    /// One bad entry rejects the whole list: "200,abc" gives an empty list, not 200. Blank entries
    /// are skipped, so "200,,800" is two sizes. Signs are refused, counts must lie in 1 to 20000,
    /// and order and duplicates are kept.
    /// </summary>
    private static List<int> ParseSizes(string list)
    {
        var sizes = new List<int>();
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0 || n > 20000)
            {
                return new List<int>();
            }

            sizes.Add(n);
        }

        return sizes;
    }
}
