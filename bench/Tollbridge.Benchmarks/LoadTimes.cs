using System;
using System.Globalization;

namespace Tollbridge.Benchmarks;

/// <summary>
/// One level load's figures in milliseconds: the whole of it and its phases (reading and checking the level files;
/// the boot scene and the level's build; the level's first frame), what the JIT compiler spent inside it, and the
/// time from the process's start to the end of the first frame, and the slowest frame of those after it. A child
/// process hands them over as one line.
/// </summary>
public readonly record struct LoadTimes
{
    private const string Tag = "load-times";

    public double TotalMs { get; init; }

    public double ReadMs { get; init; }

    public double BuildMs { get; init; }

    public double FrameMs { get; init; }

    public double JitMs { get; init; }

    public long JitMethods { get; init; }

    public double SinceProcessStartMs { get; init; }

    /// <summary>The slowest of the frames that follow the first, one by one (not part of the load).</summary>
    public double NextFramesMaxMs { get; init; }

    public string Format() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Tag} {TotalMs:R} {ReadMs:R} {BuildMs:R} {FrameMs:R} {JitMs:R} {JitMethods} {SinceProcessStartMs:R} {NextFramesMaxMs:R}");

    /// <summary>Finds the figures line in a child's output; false when there is none or it is malformed.</summary>
    public static bool TryParse(string text, out LoadTimes times)
    {
        times = default;
        foreach (var line in (text ?? string.Empty).Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            if (parts.Length != 9 || parts[0] != Tag)
            {
                continue;
            }

            var values = new double[7];
            var ok = long.TryParse(parts[6], NumberStyles.None, CultureInfo.InvariantCulture, out var methods);
            for (var i = 0; i < 7 && ok; i++)
            {
                ok = double.TryParse(parts[i < 5 ? i + 1 : i + 2], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]);
            }

            if (!ok)
            {
                return false;
            }

            times = new LoadTimes
            {
                TotalMs = values[0],
                ReadMs = values[1],
                BuildMs = values[2],
                FrameMs = values[3],
                JitMs = values[4],
                JitMethods = methods,
                SinceProcessStartMs = values[5],
                NextFramesMaxMs = values[6],
            };
            return true;
        }

        return false;
    }
}
