/*
 * Grows a bounding box of cells through Include, starting from Empty, for overlap tests against
 * other boxes.
 */
using System;

namespace Tollbridge.Engine.Navigation;

/// <summary>A rectangle of grid cells (inclusive), growable; empty until the first cell is added.</summary>
internal struct NavCellRect
{
    public int MinX;
    public int MinZ;
    public int MaxX;
    public int MaxZ;

    /// <summary>
    /// Inverted bounds let the first Include set both ends; a default value would already contain
    /// cell (0, 0).
    /// </summary>
    public static NavCellRect Empty => new() { MinX = int.MaxValue, MinZ = int.MaxValue, MaxX = int.MinValue, MaxZ = int.MinValue };

    public readonly bool IsEmpty => MinX > MaxX;

    public void Include(int x, int z)
    {
        MinX = Math.Min(MinX, x);
        MinZ = Math.Min(MinZ, z);
        MaxX = Math.Max(MaxX, x);
        MaxZ = Math.Max(MaxZ, z);
    }

    /// <summary>
    /// Ends are inclusive: X ranges 0..3 and 3..5 overlap, sharing column 3.
    /// </summary>
    public readonly bool Intersects(in NavCellRect other) =>
        !IsEmpty && !other.IsEmpty && MinX <= other.MaxX && other.MinX <= MaxX && MinZ <= other.MaxZ && other.MinZ <= MaxZ;
}
