using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;

namespace Tollbridge.Benchmarks;

/// <summary>
/// The crowd scenario, run headless frame by frame: milliseconds per frame and bytes allocated per frame
/// once warm, for each crowd size. `stress --characters 200,800 --frames 3000 --json FILE`.
/// </summary>
public static class StressRun
{
    private const int WarmUpFrames = 300;

    public static int Run(string[] args, TextWriter output)
    {
        var sizes = new List<int> { 200, 800 };
        var frames = 3000;
        string? json = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--characters" when value is not null:
                    sizes = ParseSizes(value);
                    i++;
                    break;
                case "--frames" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > WarmUpFrames:
                    frames = f;
                    i++;
                    break;
                case "--json" when value is not null:
                    json = value;
                    i++;
                    break;
                default:
                    output.WriteLine($"stress: unknown or incomplete option '{args[i]}'. Usage: stress [--characters 200,800] [--frames N>{WarmUpFrames}] [--json FILE]");
                    return 2;
            }
        }

        if (sizes.Count == 0)
        {
            output.WriteLine("stress: --characters needs a comma-separated list of positive counts.");
            return 2;
        }

        var results = new List<(int Characters, double MsPerFrame, double WorstMs, double BytesPerFrame)>();
        foreach (var n in sizes)
        {
            var r = RunOne(n, frames);
            results.Add(r);
            output.WriteLine($"{n,5} characters: {r.MsPerFrame:0.000} ms per frame (worst {r.WorstMs:0.00} ms), {r.BytesPerFrame:0.0} bytes allocated per frame once warm");
        }

        if (json is not null)
        {
            using var stream = File.Create(json);
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteNumber("frames", frames);
            w.WriteNumber("warmUpFrames", WarmUpFrames);
            w.WriteStartArray("runs");
            foreach (var r in results)
            {
                w.WriteStartObject();
                w.WriteNumber("characters", r.Characters);
                w.WriteNumber("msPerFrame", Math.Round(r.MsPerFrame, 4));
                w.WriteNumber("worstMs", Math.Round(r.WorstMs, 3));
                w.WriteNumber("bytesPerFrame", Math.Round(r.BytesPerFrame, 2));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return 0;
    }

    private static (int Characters, double MsPerFrame, double WorstMs, double BytesPerFrame) RunOne(int characters, int frames)
    {
        var data = Directory.CreateTempSubdirectory("tollbridge-stress-");
        try
        {
            using var world = new World(1);
            LocalServices.Install(world, new DataFolder(data.FullName));
            world.Scenes.Add("stress", scene => RenderSandbox.Build(scene, characters));
            world.Scenes.LoadSceneImmediate(0);
            for (var i = 0; i < WarmUpFrames; i++)
            {
                world.Tick(1f / 60f);
            }

            var measured = frames - WarmUpFrames;
            long worst = 0;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < measured; i++)
            {
                var t = Stopwatch.GetTimestamp();
                world.Tick(1f / 60f);
                worst = Math.Max(worst, Stopwatch.GetTimestamp() - t);
            }

            var elapsed = Stopwatch.GetTimestamp() - start;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            world.Quit();
            world.Services.Shutdown();
            var ms = elapsed * 1000.0 / Stopwatch.Frequency / measured;
            return (characters, ms, worst * 1000.0 / Stopwatch.Frequency, allocated / (double)measured);
        }
        finally
        {
            data.Delete(true);
        }
    }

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
