/*
 * Answers three questions about upright spheres, boxes and capsules: whether two touch, which
 * point of one lies nearest a given point, and where a segment first enters one. The entry methods
 * branch on the shape's Kind, and whatever is neither sphere nor box is handled as a capsule.
 * Tests of a box against a point, sphere, capsule or segment work in the box's own frame, where
 * its faces line up with the axes, while box against box projects both footprints onto
 * ground-plane axes. No state is kept between calls, so FirstContact can call Overlaps repeatedly
 * along a step.
 */
using System;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

/// <summary>Exact overlap, closest-point and segment tests between upright shapes. Touching counts as overlapping.</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with a squared length in the sphere and capsule tests, where it means a movement of
    /// about 3e-5, but with a single component of the movement in SegmentBox. It keeps near-zero
    /// values out of the divisions.
    /// </summary>
    private const float ParallelEpsilon = 1e-9f;

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Comparisons with NaN are false, so a separating test fed one reads as "not separated".
        if (!a.IsFinite || !b.IsFinite)
        {
            return false;
        }

        // Puts the lower kind first, so the switch needs six pairings instead of nine. This relies
        // on ShapeKind ordering Sphere before Box before the capsule. After one swap the condition
        // is false, so the call recurses at most once.
        if (a.Kind > b.Kind)
        {
            return Overlaps(b, a);
        }

        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                return b.Kind switch
                {
                    ShapeKind.Sphere => SphereSphere(a.Center, a.Radius, b.Center, b.Radius),
                    ShapeKind.Box => SphereBox(a.Center, a.Radius, b),
                    _ => SphereCapsule(a.Center, a.Radius, b),
                };
            case ShapeKind.Box:
                return b.Kind == ShapeKind.Box ? BoxBox(a, b) : BoxCapsule(a, b);
            default:
                return CapsuleCapsule(a, b);
        }
    }

    public static bool SphereOverlaps(in WorldShape s, Vector3 center, float radius)
    {
        // The caller checks the query sphere once; each shape it is tried against is checked here.
        if (!s.IsFinite)
        {
            return false;
        }

        return s.Kind switch
        {
            ShapeKind.Sphere => SphereSphere(center, radius, s.Center, s.Radius),
            ShapeKind.Box => SphereBox(center, radius, s),
            _ => SphereCapsule(center, radius, s),
        };
    }

    /// <summary>
    /// A point already inside or on the shape comes back unchanged, so the distance to the result
    /// is then zero.
    /// </summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 point)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return TowardsWithin(s.Center, point, s.Radius);
            case ShapeKind.Box:
                var local = s.ToLocal(point);
                var clamped = Vector3.Clamp(local, -s.Half, s.Half);
                return s.Center + s.WorldDirection(clamped);
            default:
                // The nearest point of the capsule's vertical core line; from there the capsule
                // behaves like a sphere of its radius. Half.Y is half that line's length, without
                // the round ends.
                var axis = new Vector3(s.Center.X, Math.Clamp(point.Y, s.Center.Y - s.Half.Y, s.Center.Y + s.Half.Y), s.Center.Z);
                return TowardsWithin(axis, point, s.Radius);
        }
    }

    /// <summary>
    /// First entry of the segment <paramref name="from"/> + t·<paramref name="delta"/>, t in 0..1, into the
    /// shape. A segment that starts inside does not hit: a camera inside a trigger volume still sees past it.
    /// </summary>
    public static bool Segment(in WorldShape s, Vector3 from, Vector3 delta, out float t, out Vector3 normal)
    {
        // The caller checks the segment once; each shape it is tried against is checked here.
        if (!s.IsFinite)
        {
            t = 0f;
            normal = default;
            return false;
        }

        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return SegmentSphere(s.Center, s.Radius, from, delta, out t, out normal);
            case ShapeKind.Box:
                return SegmentBox(s, from, delta, out t, out normal);
            default:
                return SegmentCapsule(s, from, delta, out t, out normal);
        }
    }

    private static bool SphereSphere(Vector3 a, float ra, Vector3 b, float rb)
    {
        // Squares are compared to avoid a square root, and <= makes touching count: radii 1 and 2
        // with centres 3 apart give 9 <= 9.
        var r = ra + rb;
        return Vector3.DistanceSquared(a, b) <= r * r;
    }

    private static bool SphereBox(Vector3 center, float radius, in WorldShape box)
    {
        // Turning into the box's frame keeps distances, so the gap can be measured there without
        // turning the clamped point back.
        var local = box.ToLocal(center);
        var clamped = Vector3.Clamp(local, -box.Half, box.Half);
        return Vector3.DistanceSquared(local, clamped) <= radius * radius;
    }

    private static bool SphereCapsule(Vector3 center, float radius, in WorldShape cap)
    {
        var y = Math.Clamp(center.Y, cap.Center.Y - cap.Half.Y, cap.Center.Y + cap.Half.Y);
        var r = radius + cap.Radius;
        return Vector3.DistanceSquared(center, new Vector3(cap.Center.X, y, cap.Center.Z)) <= r * r;
    }

    private static bool CapsuleCapsule(in WorldShape a, in WorldShape b)
    {
        var dx = a.Center.X - b.Center.X;
        var dz = a.Center.Z - b.Center.Z;
        // Height gap between the two core lines, zero when their ranges overlap. With half-lengths
        // of 1 and centres 5 apart in height, the gap is 5 - 2 = 3.
        var dv = MathF.Max(0f, MathF.Abs(a.Center.Y - b.Center.Y) - (a.Half.Y + b.Half.Y));
        var r = a.Radius + b.Radius;
        return dx * dx + dz * dz + dv * dv <= r * r;
    }

    private static bool BoxCapsule(in WorldShape box, in WorldShape cap)
    {
        // Both are vertical extrusions: the flat distance from the capsule's axis to the box's footprint
        // and the gap between their height ranges add up like the sides of a right triangle.
        var local = box.ToLocal(cap.Center);
        var qx = Math.Clamp(local.X, -box.Half.X, box.Half.X);
        var qz = Math.Clamp(local.Z, -box.Half.Z, box.Half.Z);
        var dx = local.X - qx;
        var dz = local.Z - qz;
        var dv = MathF.Max(0f, MathF.Abs(local.Y) - (box.Half.Y + cap.Half.Y));
        return dx * dx + dz * dz + dv * dv <= cap.Radius * cap.Radius;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var dx = b.Center.X - a.Center.X;
        var dy = b.Center.Y - a.Center.Y;
        var dz = b.Center.Z - a.Center.Z;
        // Strictly greater, so boxes whose faces just meet in height go on to the footprint test
        // and can still overlap.
        if (MathF.Abs(dy) > a.Half.Y + b.Half.Y)
        {
            return false;
        }

        // Separating axes of two rectangles in the ground plane: the two edge directions of each.
        return !Separated(a.Cos, -a.Sin, a, b, dx, dz)
            && !Separated(a.Sin, a.Cos, a, b, dx, dz)
            && !Separated(b.Cos, -b.Sin, a, b, dx, dz)
            && !Separated(b.Sin, b.Cos, a, b, dx, dz);
    }

    /// <summary>
    /// True when the footprints' shadows on the axis (nx, nz) leave a gap. Reaches of 1 and 1.5
    /// with centres 3 apart along the axis are separated, since 3 &gt; 2.5; at 2.5 they touch and
    /// are not. The axis must have unit length.
    /// </summary>
    private static bool Separated(float nx, float nz, in WorldShape a, in WorldShape b, float dx, float dz)
    {
        var distance = MathF.Abs(dx * nx + dz * nz);
        return distance > FlatRadius(a, nx, nz) + FlatRadius(b, nx, nz);
    }

    /// <summary>
    /// How far the footprint reaches from its centre along the axis. Along the box's own (Cos,
    /// -Sin) edge this comes to Half.X; a box with halves of 1 turned by 45 degrees reaches about
    /// 1.414 along world X.
    /// </summary>
    private static float FlatRadius(in WorldShape box, float nx, float nz) =>
        box.Half.X * MathF.Abs(box.Cos * nx - box.Sin * nz) + box.Half.Z * MathF.Abs(box.Sin * nx + box.Cos * nz);

    private static Vector3 TowardsWithin(Vector3 center, Vector3 point, float radius)
    {
        var d = point - center;
        var lengthSq = d.LengthSquared();
        if (lengthSq <= radius * radius)
        {
            return point;
        }

        // The length is above the radius here, so for a radius of zero or more the division cannot
        // be by zero.
        return center + d * (radius / MathF.Sqrt(lengthSq));
    }

    /// <summary>
    /// Solves a·t² + 2b·t + c = 0 for the time at which the distance to the centre equals the
    /// radius, taking the earlier root. From x = -3 with movement 4 towards a unit sphere at the
    /// origin, a = 16, b = -12, c = 8, disc = 16, so t = (12 - 4) / 16 = 0.5, at x = -1. Read t and
    /// normal only when the result is true.
    /// </summary>
    private static bool SegmentSphere(Vector3 center, float radius, Vector3 from, Vector3 delta, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = from - center;
        var c = m.LengthSquared() - radius * radius;
        var a = delta.LengthSquared();
        var b = Vector3.Dot(m, delta);
        // A start exactly on the surface (c = 0) that heads inward passes this check and hits at t
        // = 0.
        if (c < 0f || a < ParallelEpsilon || b >= 0f)
        {
            // Inside, not moving, or heading away from the surface: no entry.
            return false;
        }

        var disc = b * b - a * c;
        if (disc < 0f)
        {
            return false;
        }

        // With c >= 0 the root is not negative in exact arithmetic; the Max removes a rounding
        // error just below zero.
        t = MathF.Max(0f, (-b - MathF.Sqrt(disc)) / a);
        if (t > 1f)
        {
            return false;
        }

        var offset = from + delta * t - center;
        var length = offset.Length();
        // With a radius near zero the hit point coincides with the centre and gives no direction,
        // so the normal faces back along the movement.
        normal = length > 1e-6f ? offset / length : Vector3.Normalize(-delta);
        return true;
    }

    /// <summary>
    /// Clips the segment against the box's three pairs of parallel faces in turn. tMin is the
    /// latest entry and tMax the earliest exit so far, and the box is hit while tMin does not pass
    /// tMax.
    /// </summary>
    private static bool SegmentBox(in WorldShape box, Vector3 from, Vector3 delta, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var p = box.ToLocal(from);
        var d = box.LocalDirection(delta);
        var h = box.Half;
        // Strict comparisons: a start on a face is not inside, and can still hit at t = 0 when it
        // heads inward.
        if (MathF.Abs(p.X) < h.X && MathF.Abs(p.Y) < h.Y && MathF.Abs(p.Z) < h.Z)
        {
            return false;
        }

        var tMin = 0f;
        var tMax = 1f;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var pi = i == 0 ? p.X : i == 1 ? p.Y : p.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < ParallelEpsilon)
            {
                // No movement along this axis, so it can only rule the box out, when the start
                // lies beyond its faces; otherwise it sets no limit.
                if (pi < -hi || pi > hi)
                {
                    return false;
                }

                continue;
            }

            // With half size 1, start -3 and movement 4, t1 = 0.5 and t2 = 1, entering by the
            // negative face. Moving the other way gives t1 > t2, so the two are swapped and entry
            // is by the positive face.
            var inv = 1f / di;
            var t1 = (-hi - pi) * inv;
            var t2 = (hi - pi) * inv;
            var enterSign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                enterSign = 1f;
            }

            if (t1 >= tMin)
            {
                // Ties keep the earlier axis, so an edge hit reports one face rather than flickering.
                if (t1 > tMin || axis < 0)
                {
                    axis = i;
                    sign = enterSign;
                }

                tMin = t1;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // No face was entered within the segment. A start on the +X face moving outward gives t1 <
        // 0 and t2 = 0, which leaves tMin = tMax = 0 without an axis.
        if (axis < 0)
        {
            return false;
        }

        t = tMin;
        var localNormal = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
        normal = box.WorldDirection(localNormal);
        return true;
    }

    private static bool SegmentCapsule(in WorldShape cap, Vector3 from, Vector3 delta, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var bottom = cap.Center.Y - cap.Half.Y;
        var top = cap.Center.Y + cap.Half.Y;
        // The core line's point nearest the start; being closer to it than the radius means
        // starting inside, which is no hit.
        var axisPoint = new Vector3(cap.Center.X, Math.Clamp(from.Y, bottom, top), cap.Center.Z);
        if (Vector3.DistanceSquared(from, axisPoint) < cap.Radius * cap.Radius)
        {
            return false;
        }

        // Starting outside the capsule, its first entry is the earliest entry into one of its end spheres
        // or through the side of its middle cylinder.
        var found = false;
        var best = float.MaxValue;
        var bestNormal = Vector3.UnitY;
        if (SegmentSphere(new Vector3(cap.Center.X, bottom, cap.Center.Z), cap.Radius, from, delta, out var ts, out var ns) && ts < best)
        {
            found = true;
            best = ts;
            bestNormal = ns;
        }

        if (SegmentSphere(new Vector3(cap.Center.X, top, cap.Center.Z), cap.Radius, from, delta, out ts, out ns) && ts < best)
        {
            found = true;
            best = ts;
            bestNormal = ns;
        }

        var mx = from.X - cap.Center.X;
        var mz = from.Z - cap.Center.Z;
        // Only sideways movement can cross the cylinder's side, so the quadratic from
        // SegmentSphere is solved in X and Z alone. A vertical segment can enter only through the
        // end spheres.
        var a = delta.X * delta.X + delta.Z * delta.Z;
        if (a > ParallelEpsilon)
        {
            var b = mx * delta.X + mz * delta.Z;
            var c = mx * mx + mz * mz - cap.Radius * cap.Radius;
            var disc = b * b - a * c;
            // A negative c means the start is within the cylinder's radius but above or below the
            // capsule, where entry is through an end sphere.
            if (c >= 0f && disc >= 0f)
            {
                var tc = (-b - MathF.Sqrt(disc)) / a;
                if (tc >= 0f && tc <= 1f && tc < best)
                {
                    var y = from.Y + delta.Y * tc;
                    // The quadratic treats the cylinder as endless; crossings above or below the
                    // core line belong to the end spheres.
                    if (y >= bottom && y <= top)
                    {
                        found = true;
                        best = tc;
                        var hx = mx + delta.X * tc;
                        var hz = mz + delta.Z * tc;
                        var len = MathF.Sqrt(hx * hx + hz * hz);
                        // The side's normal is horizontal. When the hit lies on the axis itself,
                        // as with a radius near zero, a fixed direction avoids dividing by zero.
                        bestNormal = len > 1e-6f ? new Vector3(hx / len, 0f, hz / len) : Vector3.UnitX;
                    }
                }
            }
        }

        if (!found)
        {
            return false;
        }

        t = best;
        normal = bestNormal;
        return true;
    }
}
