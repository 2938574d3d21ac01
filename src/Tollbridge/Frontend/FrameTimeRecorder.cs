using System;

namespace Tollbridge.Frontend;

/// <summary>
/// Frame times of a window run, for the report: a histogram of fixed bins, so recording a frame never
/// allocates however long the run, and the percentile is read to within one bin.
/// </summary>
public sealed class FrameTimeRecorder
{
    /// <summary>Width of one bin in milliseconds.</summary>
    public const double BinMs = 0.05;

    /// <summary>Frames slower than this land in the last bin: a stall that long is already the whole story.</summary>
    public const double CeilingMs = 1000.0;

    private readonly int[] _bins = new int[(int)(CeilingMs / BinMs) + 1];
    private double _sumMs;

    /// <summary>Frames recorded.</summary>
    public int Count { get; private set; }

    /// <summary>Mean milliseconds per frame, 0 before any frame.</summary>
    public double MeanMs => Count == 0 ? 0.0 : _sumMs / Count;

    /// <summary>Records one frame of <paramref name="milliseconds"/>; nonsense (negative, not a number) is left out.</summary>
    public void Record(double milliseconds)
    {
        if (!(milliseconds >= 0.0))
        {
            return;
        }

        var bin = (int)Math.Min(milliseconds / BinMs, _bins.Length - 1);
        _bins[bin]++;
        _sumMs += Math.Min(milliseconds, CeilingMs);
        Count++;
    }

    /// <summary>
    /// The frame time that <paramref name="fraction"/> of the frames did not exceed (the upper edge of its
    /// bin), 0 before any frame.
    /// </summary>
    public double PercentileMs(double fraction)
    {
        if (Count == 0)
        {
            return 0.0;
        }

        var wanted = (long)Math.Ceiling(Math.Clamp(fraction, 0.0, 1.0) * Count);
        wanted = Math.Max(wanted, 1);
        long seen = 0;
        for (var i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= wanted)
            {
                return Math.Min((i + 1) * BinMs, CeilingMs);
            }
        }

        return CeilingMs;
    }
}
