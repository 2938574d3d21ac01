using System;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

/// <summary>
/// A collider's shape in world space. Every shape stands upright: boxes turn only about Y and capsules
/// run along Y, so each one is a vertical extrusion and the pair tests split into a flat part and a
/// height interval.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;

    /// <summary>Box half extents along its own axes; for a capsule, Y is half the length of its inner segment.</summary>
    public Vector3 Half;

    /// <summary>Cosine and sine of the box's yaw: its local X axis is (Cos, 0, -Sin), its local Z axis (Sin, 0, Cos).</summary>
    public float Cos;
    public float Sin;

    /// <summary>Half the size of the axis-aligned box around the shape.</summary>
    public Vector3 Extent;

    /// <summary>
    /// Every number of the shape is finite. A shape that is not (its object, or one above it, was put at
    /// NaN or infinity) stands nowhere: it touches nothing and no query finds it. Worked out once when
    /// the shape is made, as every pair test reads it.
    /// </summary>
    public bool IsFinite;

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Radius = radius,
        Cos = 1f,
        Extent = new Vector3(radius),
        IsFinite = AllFinite(center, new Vector3(radius)),
    };

    public static WorldShape Box(Vector3 center, Vector3 half, float cos, float sin)
    {
        var c = MathF.Abs(cos);
        var s = MathF.Abs(sin);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Half = half,
            Cos = cos,
            Sin = sin,
            Extent = new Vector3(c * half.X + s * half.Z, half.Y, s * half.X + c * half.Z),
            IsFinite = AllFinite(center, half) && float.IsFinite(cos) && float.IsFinite(sin),
        };
    }

    public static WorldShape Capsule(Vector3 center, float radius, float segmentHalf) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = center,
        Radius = radius,
        Half = new Vector3(0f, segmentHalf, 0f),
        Cos = 1f,
        Extent = new Vector3(radius, segmentHalf + radius, radius),
        IsFinite = AllFinite(center, new Vector3(radius, segmentHalf + radius, radius)),
    };

    /// <summary>Half of the thinnest dimension: sampling a sweep at this spacing cannot step over the shape.</summary>
    public readonly float Thickness => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

    public readonly WorldShape Translated(Vector3 offset)
    {
        var copy = this;
        copy.Center += offset;
        // One test covers the offset: a sum of finite numbers is finite unless it overflows, and then
        // calling the shape broken is the safe answer.
        copy.IsFinite = IsFinite && float.IsFinite(copy.Center.X + copy.Center.Y + copy.Center.Z);
        return copy;
    }

    /// <summary>The same shape with its centre at <paramref name="center"/>, judged finite exactly as a new one would be.</summary>
    public readonly WorldShape MovedTo(Vector3 center)
    {
        var copy = this;
        copy.MoveTo(center);
        return copy;
    }

    /// <summary>Puts the centre at <paramref name="center"/> in place, judged finite exactly as a new shape would be.</summary>
    public void MoveTo(Vector3 center)
    {
        Center = center;
        IsFinite = Kind switch
        {
            ShapeKind.Sphere => AllFinite(center, new Vector3(Radius)),
            ShapeKind.Box => AllFinite(center, Half) && float.IsFinite(Cos) && float.IsFinite(Sin),
            _ => AllFinite(center, Extent),
        };
    }

    private static bool AllFinite(Vector3 a, Vector3 b) =>
        float.IsFinite(a.X) && float.IsFinite(a.Y) && float.IsFinite(a.Z) && float.IsFinite(b.X) && float.IsFinite(b.Y) && float.IsFinite(b.Z);

    /// <summary>World to box-local (yaw only), relative to the centre.</summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Cos * d.X - Sin * d.Z, d.Y, Sin * d.X + Cos * d.Z);
    }

    public readonly Vector3 LocalDirection(Vector3 world) =>
        new(Cos * world.X - Sin * world.Z, world.Y, Sin * world.X + Cos * world.Z);

    public readonly Vector3 WorldDirection(Vector3 local) =>
        new(Cos * local.X + Sin * local.Z, local.Y, -Sin * local.X + Cos * local.Z);
}
