using System;
using System.Numerics;

namespace Tollbridge.Content.Levels;

/// <summary>
/// A piece of walkable ground on the sea: a disc of <see cref="Radius"/> or an axis-aligned box of
/// <see cref="Size"/> (x by z) around <see cref="Center"/>. A closed island is opened later by a purchase.
/// </summary>
public sealed record IslandDefinition(string Path, string Id, GroundShape Shape, Vector2 Center, float Radius, Vector2 Size, bool Open)
{
    /// <summary>Whether a point lies on the island, at least <paramref name="margin"/> inside its edge.</summary>
    public bool Contains(Vector2 point, float margin)
    {
        var d = point - Center;
        return Shape == GroundShape.Circle
            ? d.Length() <= Radius - margin
            : MathF.Abs(d.X) <= Size.X * 0.5f - margin && MathF.Abs(d.Y) <= Size.Y * 0.5f - margin;
    }

    /// <summary>How far from the centre the edge lies along <paramref name="direction"/> (a unit vector).</summary>
    public float EdgeDistance(Vector2 direction)
    {
        if (Shape == GroundShape.Circle)
        {
            return Radius;
        }

        var tx = MathF.Abs(direction.X) < 1e-6f ? float.MaxValue : Size.X * 0.5f / MathF.Abs(direction.X);
        var tz = MathF.Abs(direction.Y) < 1e-6f ? float.MaxValue : Size.Y * 0.5f / MathF.Abs(direction.Y);
        return MathF.Min(tx, tz);
    }

    /// <summary>Half the widest extent, for a quick test of whether two islands can touch.</summary>
    public float Reach => Shape == GroundShape.Circle ? Radius : Size.Length() * 0.5f;
}
