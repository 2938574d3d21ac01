/*
 * Keeps an axis-aligned box as two corners that the constructor sorts on each axis; FromCenter and
 * Encapsulate build through it too, so the containment and overlap tests can compare Min with Max
 * directly.
 */
using System;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

/// <summary>An axis-aligned box in world space, given by its two corners.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 min, Vector3 max)
    {
        // Sorted axis by axis, so any two opposite corners will do: (3,0,0) and (1,2,0) give Min
        // (1,0,0) and Max (3,2,0).
        Min = Vector3.Min(min, max);
        Max = Vector3.Max(min, max);
    }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>
    /// Extents are half edge lengths: center 5 with extent 2 spans 3 to 7 on that axis.
    /// </summary>
    public static Bounds FromCenter(Vector3 center, Vector3 extents)
    {
        var e = Vector3.Abs(extents);
        return new Bounds(center - e, center + e);
    }

    /// <summary>Points on the faces count as inside.</summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>Boxes that share a face intersect.</summary>
    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>
    /// A default box is the single point at the origin, not an empty box, so a union started from
    /// it also takes in the origin.
    /// </summary>
    public Bounds Encapsulate(Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>
    /// Exact comparison without tolerance: boxes that differ only by rounding are unequal.
    /// </summary>
    public bool Equals(Bounds other) => Min == other.Min && Max == other.Max;

    public override bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override string ToString() => $"({Min} .. {Max})";
}
