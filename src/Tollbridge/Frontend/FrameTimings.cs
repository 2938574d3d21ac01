/*
 * Callers add raw stopwatch ticks to the public sums, and Describe turns each into average
 * milliseconds per frame on one line.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tollbridge.Frontend;

/// <summary>Where the frames' time went, summed in stopwatch ticks, for the verbose summary at exit.</summary>
internal sealed class FrameTimings
{
    public long Tick;
    public long Gather;
    public long Scene;
    public long Widgets;
    public long Present;
    public long Flush;

    public string Describe(int frames)
    {
        // Without this, zero frames would print NaN or infinity, since the division is
        // floating-point.
        if (frames <= 0)
        {
            return "no frames";
        }

        return string.Create(CultureInfo.InvariantCulture, $"game {Ms(Tick, frames):0.00} ms, gather {Ms(Gather, frames):0.00} ms, 3D {Ms(Scene, frames):0.00} ms, widgets {Ms(Widgets, frames):0.00} ms, present {Ms(Present, frames):0.00} ms (flush {Ms(Flush, frames):0.00} ms)");
    }

    /// <summary>
    /// Multiplying by 1000.0 first avoids integer division: 50,000,000 ticks at 10,000,000 per
    /// second over 100 frames give 50 ms.
    /// </summary>
    private static double Ms(long ticks, int frames) => ticks * 1000.0 / Stopwatch.Frequency / frames;
}
