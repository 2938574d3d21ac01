using System;
using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// A shape on the ground plane in world space: a box turned about Y, or a disc. Surfaces and
/// obstacles reduce to one of these when they are stamped into the walk grid.
/// </summary>
internal readonly struct NavFootprint : IEquatable<NavFootprint>
{
    private NavFootprint(NavShape shape, float centerX, float centerZ, float halfX, float halfZ, float cos, float sin, float radius)
    {
        Shape = shape;
        CenterX = centerX;
        CenterZ = centerZ;
        HalfX = halfX;
        HalfZ = halfZ;
        Cos = cos;
        Sin = sin;
        Radius = radius;
    }

    public NavShape Shape { get; }

    public float CenterX { get; }

    public float CenterZ { get; }

    public float HalfX { get; }

    public float HalfZ { get; }

    /// <summary>Cosine and sine of the yaw: local +X maps to world (Cos, -Sin), local +Z to (Sin, Cos).</summary>
    public float Cos { get; }

    public float Sin { get; }

    public float Radius { get; }

    public static NavFootprint Box(float centerX, float centerZ, float halfX, float halfZ, float cos = 1f, float sin = 0f) =>
        new(NavShape.Box, centerX, centerZ, MathF.Abs(halfX), MathF.Abs(halfZ), cos, sin, 0f);

    public static NavFootprint Circle(float centerX, float centerZ, float radius) =>
        new(NavShape.Circle, centerX, centerZ, 0f, 0f, 1f, 0f, MathF.Abs(radius));

    /// <summary>The footprint of a shape authored in an object's local space (offset, size, radius scaled with it).</summary>
    public static NavFootprint FromTransform(Transform transform, NavShape shape, Vector3 center, Vector3 size, float radius)
    {
        var c = transform.TransformPoint(center);
        var scale = Vector3.Abs(transform.LossyScale);
        if (shape == NavShape.Circle)
        {
            return Circle(NavValues.OrZero(c.X), NavValues.OrZero(c.Z), NavValues.OrZero(radius * MathF.Max(scale.X, scale.Z)));
        }

        YawOf(transform.Rotation, out var cos, out var sin);
        return Box(NavValues.OrZero(c.X), NavValues.OrZero(c.Z), NavValues.OrZero(size.X * scale.X * 0.5f), NavValues.OrZero(size.Z * scale.Z * 0.5f), cos, sin);
    }

    /// <summary>Is the point inside the footprint grown by <paramref name="grow"/> (corners rounded)?</summary>
    public bool Contains(float x, float z, float grow)
    {
        var dx = x - CenterX;
        var dz = z - CenterZ;
        if (Shape == NavShape.Circle)
        {
            var r = Radius + grow;
            return (dx * dx) + (dz * dz) <= r * r;
        }

        var lx = MathF.Abs((dx * Cos) - (dz * Sin)) - HalfX;
        var lz = MathF.Abs((dx * Sin) + (dz * Cos)) - HalfZ;
        if (lx <= 0f && lz <= 0f)
        {
            return true;
        }

        lx = MathF.Max(lx, 0f);
        lz = MathF.Max(lz, 0f);
        return (lx * lx) + (lz * lz) <= grow * grow;
    }

    /// <summary>The world box around the grown footprint.</summary>
    public void GetBounds(float grow, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        float ex;
        float ez;
        if (Shape == NavShape.Circle)
        {
            ex = Radius + grow;
            ez = ex;
        }
        else
        {
            var c = MathF.Abs(Cos);
            var s = MathF.Abs(Sin);
            ex = (c * HalfX) + (s * HalfZ) + grow;
            ez = (s * HalfX) + (c * HalfZ) + grow;
        }

        minX = CenterX - ex;
        maxX = CenterX + ex;
        minZ = CenterZ - ez;
        maxZ = CenterZ + ez;
    }

    /// <summary>Close enough that re-stamping would change nothing worth the work.</summary>
    public bool NearlyEquals(in NavFootprint other, float tolerance)
    {
        return Shape == other.Shape
            && MathF.Abs(CenterX - other.CenterX) <= tolerance
            && MathF.Abs(CenterZ - other.CenterZ) <= tolerance
            && MathF.Abs(HalfX - other.HalfX) <= tolerance
            && MathF.Abs(HalfZ - other.HalfZ) <= tolerance
            && MathF.Abs(Radius - other.Radius) <= tolerance
            && MathF.Abs(Cos - other.Cos) <= 1e-3f
            && MathF.Abs(Sin - other.Sin) <= 1e-3f;
    }

    public bool Equals(NavFootprint other) =>
        Shape == other.Shape && CenterX.Equals(other.CenterX) && CenterZ.Equals(other.CenterZ) && HalfX.Equals(other.HalfX)
        && HalfZ.Equals(other.HalfZ) && Cos.Equals(other.Cos) && Sin.Equals(other.Sin) && Radius.Equals(other.Radius);

    public override bool Equals(object? obj) => obj is NavFootprint other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Shape, CenterX, CenterZ, HalfX, HalfZ, Cos, Sin, Radius);

    /// <summary>The yaw of a rotation as cosine and sine; tilts are ignored, as a footprint only lives on the ground.</summary>
    private static void YawOf(Quaternion rotation, out float cos, out float sin)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        cos = right.X;
        sin = -right.Z;
        var flat = MathF.Sqrt((cos * cos) + (sin * sin));
        if (flat < 1e-4f)
        {
            // X points straight up or down: the Z axis still knows the heading.
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            cos = forward.Z;
            sin = forward.X;
            flat = MathF.Sqrt((cos * cos) + (sin * sin));
        }

        if (flat < 1e-4f || !float.IsFinite(flat))
        {
            cos = 1f;
            sin = 0f;
            return;
        }

        cos /= flat;
        sin /= flat;
    }
}
