/*
 * Tests the Geometry functions on thousands of random shapes, using simpler reasoning as the
 * reference. Sphere overlaps and segment entries are judged by ClosestPoint, and box overlaps by
 * corners and edges seen from above. Seeds are fixed, so a failing case comes back on the next
 * run. Cases too close to a surface to decide in floating point are skipped or given a tolerance.
 */
using System;
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

/// <summary>Checks the exact shape tests against each other: closest points, overlaps and segment entries must agree.</summary>
public sealed class GeometryTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Sphere_overlap_agrees_with_the_closest_point(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 3000; i++)
        {
            var shape = RandomShape(random);
            var center = RandomPoint(random, 4f);
            var radius = Next(random, 0.05f, 2f);
            // The gap is 0 when the centre lies inside the shape, so that case counts as an
            // overlap for any radius.
            var gap = Vector3.Distance(Geometry.ClosestPoint(shape, center), center);
            if (MathF.Abs(gap - radius) < 1e-3f)
            {
                continue; // too close to call in floating point
            }

            Assert.Equal(gap <= radius, Geometry.SphereOverlaps(shape, center, radius));
            // The general test has to give the same answer when the sphere is passed as a shape of
            // its own.
            Assert.Equal(gap <= radius, Geometry.Overlaps(WorldShape.Sphere(center, radius), shape));
        }
    }

    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    public void Turned_boxes_overlap_when_a_corner_lies_in_the_other_or_their_edges_cross(int seed)
    {
        var random = new Random(seed);
        var overlaps = 0;
        for (var i = 0; i < 3000; i++)
        {
            var a = RandomBox(random);
            var b = RandomBox(random);
            // Boxes turn only about the Y axis, so height can be judged apart from the footprint:
            // centres 1.5 apart with half heights 0.5 and 0.8 do not meet.
            var heights = MathF.Abs(a.Center.Y - b.Center.Y) <= a.Half.Y + b.Half.Y;
            // Corners are tested both ways because one footprint may lie wholly within the other,
            // where no edges cross.
            var footprints = CornerInside(a, b) || CornerInside(b, a) || EdgesCross(a, b);
            overlaps += heights && footprints ? 1 : 0;
            Assert.Equal(heights && footprints, Geometry.Overlaps(a, b));
        }

        // At least a tenth of the pairs must overlap and a tenth must not, so that both answers
        // are really exercised.
        Assert.InRange(overlaps, 300, 2700);
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void A_segment_enters_where_it_first_touches_the_shape(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 2000; i++)
        {
            var shape = RandomShape(random);
            var from = RandomPoint(random, 6f);
            var delta = RandomPoint(random, 8f);
            // A segment that starts at least 1 mm inside has no entry, and Segment must report no
            // hit.
            if (Inside(shape, from, -1e-3f))
            {
                Assert.False(Geometry.Segment(shape, from, delta, out _, out _));
                continue;
            }

            var hit = Geometry.Segment(shape, from, delta, out var t, out var normal);
            // The first sampled point inside the shape bounds the true entry from above.
            var firstInside = -1f;
            // Samples 401 points from start to end, 0.0025 of the segment apart, and stops at the
            // first one inside.
            for (var k = 0; k <= 400; k++)
            {
                if (Inside(shape, from + delta * (k / 400f), 1e-4f))
                {
                    firstInside = k / 400f;
                    break;
                }
            }

            if (firstInside < 0f)
            {
                // A segment can clip an edge between two samples, so a hit is accepted here if its
                // entry point lies on the surface.
                Assert.True(!hit || IsGrazing(shape, from, delta, t), $"hit at {t} but no sample inside");
                continue;
            }

            Assert.True(hit, "missed a segment that passes through");
            // If sample 37 is the first inside, the entry may come no later than 0.0925 plus the
            // tolerance.
            Assert.InRange(t, 0f, firstInside + 1e-4f);
            var point = from + delta * t;
            Assert.True(Vector3.Distance(Geometry.ClosestPoint(shape, point), point) < 1e-3f, "entry point lies on the shape");
            Assert.True(t <= 1e-4f || !Inside(shape, from + delta * (t - 1e-3f), 1e-4f), "nothing of the shape before the entry");
            Assert.Equal(1f, normal.Length(), 3);
            Assert.True(Vector3.Dot(normal, delta) <= 1e-4f, "the normal faces the incoming segment");
        }
    }

    private static WorldShape RandomBox(Random random)
    {
        var yaw = Next(random, 0f, MathF.Tau);
        var half = new Vector3(Next(random, 0.05f, 2f), Next(random, 0.05f, 1f), Next(random, 0.05f, 2f));
        return WorldShape.Box(RandomPoint(random, 2.5f), half, MathF.Cos(yaw), MathF.Sin(yaw));
    }

    /// <summary>
    /// Gives the four corners of the box seen from above, in order around it, so that k and (k + 1)
    /// % 4 always form an edge. World Z is stored in the Y of each Vector2.
    /// </summary>
    private static Vector2[] Footprint(in WorldShape box)
    {
        var corners = new Vector2[4];
        var signs = new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) };
        for (var k = 0; k < 4; k++)
        {
            var world = box.Center + box.WorldDirection(new Vector3(signs[k].Item1 * box.Half.X, 0f, signs[k].Item2 * box.Half.Z));
            corners[k] = new Vector2(world.X, world.Z);
        }

        return corners;
    }

    private static bool CornerInside(in WorldShape box, in WorldShape other)
    {
        foreach (var c in Footprint(box))
        {
            // The corner is placed at the other box's centre height because only local X and Z are
            // compared; a corner exactly on the border counts as inside.
            var local = other.ToLocal(new Vector3(c.X, other.Center.Y, c.Y));
            if (MathF.Abs(local.X) <= other.Half.X && MathF.Abs(local.Z) <= other.Half.Z)
            {
                return true;
            }
        }

        return false;
    }

    private static bool EdgesCross(in WorldShape a, in WorldShape b)
    {
        var pa = Footprint(a);
        var pb = Footprint(b);
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                if (SegmentsCross(pa[i], pa[(i + 1) % 4], pb[j], pb[(j + 1) % 4]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The segments cross when the ends of each lie on opposite sides of the other. For (0,0)-(2,2)
    /// and (0,2)-(2,0) the signed areas are -4 and 4, then 4 and -4, so both products are -16. A
    /// product of 0 means an end on the other's line and passes as well.
    /// </summary>
    private static bool SegmentsCross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var d1 = Cross(q1, q2, p1);
        var d2 = Cross(q1, q2, p2);
        var d3 = Cross(p1, p2, q1);
        var d4 = Cross(p1, p2, q2);
        return d1 * d2 <= 0f && d3 * d4 <= 0f;
    }

    private static bool IsGrazing(in WorldShape shape, Vector3 from, Vector3 delta, float t)
    {
        var point = from + delta * t;
        return Vector3.Distance(Geometry.ClosestPoint(shape, point), point) < 1e-3f;
    }

    /// <summary>Inside (or within <paramref name="margin"/> of) the shape, judged by the closest point alone.</summary>
    private static bool Inside(in WorldShape shape, Vector3 point, float margin)
    {
        // This distance is 0 anywhere inside the shape, so on its own it cannot tell how deep a
        // point lies.
        var gap = Vector3.Distance(Geometry.ClosestPoint(shape, point), point);
        if (margin >= 0f)
        {
            return gap <= margin;
        }

        // Strictly inside: shrink the shape by probing a small ball around the point.
        foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // The margin is negative here, so -margin is the probe distance: -1e-3 looks 1 mm out
            // along each axis, and one probe outside is enough to reject the point.
            var probe = point + d * -margin;
            if (Vector3.Distance(Geometry.ClosestPoint(shape, probe), probe) > 1e-6f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Picks a sphere, box or capsule with equal chance. Every draw advances the same generator, so
    /// adding or reordering draws changes all later shapes for a seed.
    /// </summary>
    private static WorldShape RandomShape(Random random)
    {
        var center = RandomPoint(random, 2f);
        switch (random.Next(3))
        {
            case 0:
                return WorldShape.Sphere(center, Next(random, 0.1f, 2f));
            case 1:
                var yaw = Next(random, 0f, MathF.Tau);
                var half = new Vector3(Next(random, 0.02f, 2f), Next(random, 0.02f, 2f), Next(random, 0.02f, 2f));
                return WorldShape.Box(center, half, MathF.Cos(yaw), MathF.Sin(yaw));
            default:
                return WorldShape.Capsule(center, Next(random, 0.1f, 1f), Next(random, 0f, 1.5f));
        }
    }

    /// <summary>
    /// Draws each axis on its own, so points fill a cube and can lie up to range times the square
    /// root of 3 from the origin, about 10.4 for a range of 6.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float range) =>
        new(Next(random, -range, range), Next(random, -range, range), Next(random, -range, range));

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
