/*
 * Checks the physics queries: which colliders OverlapSphere lists and in what order, and where
 * Linecast enters a shape. Small scenes with worked positions cover filters, short buffers, bad
 * input and colliders switched off or destroyed, even in the middle of a callback.
 * Grid_answers_match_a_scan_of_every_collider then compares a large random scene with a plain loop
 * over the same Geometry tests. Names joins results in the order given, so comparing its strings
 * checks order as well as content.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// A mask of -1 has all bits set and 0 has none. With 1 &lt;&lt; 3 only b and zone pass, and
    /// with 1 &lt;&lt; 5 nothing does. The collider "outside" sits 30 away from a sphere of radius
    /// 10, so no row expects it.
    /// </summary>
    [Theory]
    [InlineData(-1, true, "a b zone c")]
    [InlineData(-1, false, "a b c")]
    [InlineData(1 << 3, true, "b zone")]
    [InlineData((1 << 3) | (1 << 8), true, "b zone c")]
    [InlineData(1 << 8, true, "c")]
    [InlineData(1 << 5, true, "")]
    [InlineData(0, true, "")]
    public void Overlap_sphere_filters_by_mask_and_lists_in_creation_order(int mask, bool triggers, string expected)
    {
        using var world = new World(1);
        // Made far apart in cells and out of spatial order, so only a deliberate sort gives creation order.
        Shapes.Make(world, "a", "sphere 0.5", new Vector3(6f, 0f, 6f));
        Shapes.Make(world, "b", "box 1 1 1", new Vector3(-9f, 0f, 0f), layer: 3);
        Shapes.Make(world, "zone", "capsule 0.5 2", new Vector3(0f, 0f, -9f), trigger: true, layer: 3);
        Shapes.Make(world, "c", "sphere 0.5", new Vector3(0f, 0f, 9f), layer: 8);
        Shapes.Make(world, "outside", "sphere 0.5", new Vector3(30f, 0f, 0f));
        var results = new List<Collider>();

        world.Physics.OverlapSphere(Vector3.Zero, 10f, new LayerMask(mask), results, triggers);

        Assert.Equal(expected, Names(results));
    }

    [Fact]
    public void Overlap_sphere_fills_a_short_buffer_with_the_oldest_and_says_how_many()
    {
        using var world = new World(1);
        for (var i = 0; i < 5; i++)
        {
            // The centres run 4, 2, 0, -2, -4, so c0 is among the farthest from the query and c2
            // is at its middle. Keeping c0, c1 and c2 therefore shows that age decides, not
            // distance.
            Shapes.Make(world, "c" + i, "sphere 0.5", new Vector3(4f - i * 2f, 0f, 0f));
        }

        var buffer = new Collider[3];
        var count = world.Physics.OverlapSphere(Vector3.Zero, 10f, LayerMask.Everything, buffer);

        // Five colliders overlap, but the count is what was written to the buffer, so it can be
        // used as a length.
        Assert.Equal(3, count);
        Assert.Equal("c0 c1 c2", Names(buffer));
    }

    [Fact]
    public void Queries_see_colliders_switched_on_or_off_since_the_last_step_but_never_dead_ones()
    {
        using var world = new World(1);
        var results = new List<Collider>();
        var a = Shapes.Make(world, "a", "sphere 0.5", Vector3.Zero);
        // No step has run yet, so the query itself must notice the new collider.
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Everything, results));

        Shapes.Tick(world);
        // Switched off after a step has filed it, and queried before another step could take it
        // out.
        a.Enabled = false;
        Assert.Equal(0, world.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Everything, results));
        a.Enabled = true;
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Everything, results));
        world.DestroyImmediate(a.Owner);
        Assert.Equal(0, world.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Everything, results));
        Assert.False(world.Physics.Linecast(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), LayerMask.Everything, out _));
    }

    /// <summary>
    /// Distances run from the origin to the near face: 5 - 0.5 = 4.5 for zone, 10 - 0.5 = 9.5 for
    /// near, 30 - 0.5 = 29.5 for far. The mask ~(1 &lt;&lt; 4) drops only zone's layer, so near
    /// comes first, just as when triggers are left out.
    /// </summary>
    [Theory]
    [InlineData(true, -1, "zone", 4.5f)]
    [InlineData(false, -1, "near", 9.5f)]
    [InlineData(true, ~(1 << 4), "near", 9.5f)]
    [InlineData(true, 1 << 2, "far", 29.5f)]
    [InlineData(true, 1 << 6, "", 0f)]
    public void Linecast_finds_the_nearest_hit_across_cells_triggers_included(bool triggers, int mask, string expected, float distance)
    {
        using var world = new World(1);
        Shapes.Make(world, "far", "box 1 1 1", new Vector3(30f, 0f, 0f), layer: 2);
        Shapes.Make(world, "mid", "box 1 1 1", new Vector3(20f, 0f, 0f));
        Shapes.Make(world, "near", "box 1 1 1", new Vector3(10f, 0f, 0f));
        Shapes.Make(world, "zone", "sphere 0.5", new Vector3(5f, 0f, 0f), trigger: true, layer: 4);
        // Its centre is 3 from the line and its radius 0.5, so it lies close to the start but must
        // not be hit.
        Shapes.Make(world, "beside", "sphere 0.5", new Vector3(2f, 0f, 3f));

        var found = world.Physics.Linecast(Vector3.Zero, new Vector3(40f, 0f, 0f), new LayerMask(mask), out var hit, triggers);

        Assert.Equal(expected != "", found);
        if (found)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 4);
            Assert.Equal(new Vector3(distance, 0f, 0f), hit.Point);
            Assert.Equal(-Vector3.UnitX, hit.Normal);
        }
    }

    /// <summary>
    /// In "capsule 0.5 2" the 2 is the full height, caps included, so a line from above enters at y
    /// = 1. The cube turned by 90 degrees fills the same space as before, so it is still entered at
    /// x = -1, which shows that the hit comes back in world space.
    /// </summary>
    [Theory]
    // shape, its position, from, to, expected point, expected normal
    [InlineData("sphere 1", "0 0 0", "-5 0 0", "5 0 0", "-1 0 0", "-1 0 0")]
    [InlineData("sphere 1", "0 0 0", "0 5 0", "0 -5 0", "0 1 0", "0 1 0")]
    [InlineData("box 2 2 2", "0 0 0", "0 0 5", "0 0 -5", "0 0 1", "0 0 1")]
    [InlineData("box 2 4 2", "0 0 0", "0 5 0", "0 -5 0", "0 2 0", "0 1 0")]
    [InlineData("box 2 2 2 yaw 90", "0 0 0", "-5 0 0.5", "5 0 0.5", "-1 0 0.5", "-1 0 0")]
    [InlineData("capsule 0.5 2", "0 0 0", "-5 0 0", "5 0 0", "-0.5 0 0", "-1 0 0")]
    [InlineData("capsule 0.5 2", "0 0 0", "0 5 0", "0 -5 0", "0 1 0", "0 1 0")]
    [InlineData("capsule 0.5 2", "0 0 0", "0 -5 0", "0 5 0", "0 -1 0", "0 -1 0")]
    public void Linecast_reports_the_entry_point_and_the_surface_normal(string shape, string at, string from, string to, string point, string normal)
    {
        using var world = new World(1);
        Shapes.Make(world, "shape", shape, Shapes.V(at));

        Assert.True(world.Physics.Linecast(Shapes.V(from), Shapes.V(to), LayerMask.Everything, out var hit));

        AssertNear(Shapes.V(point), hit.Point);
        AssertNear(Shapes.V(normal), hit.Normal);
        // Distance is in world units from the start of the line, not a fraction of its length.
        Assert.Equal(Vector3.Distance(Shapes.V(from), hit.Point), hit.Distance, 4);
    }

    [Fact]
    public void Linecast_from_inside_a_collider_sees_past_it()
    {
        using var world = new World(1);
        Shapes.Make(world, "room", "sphere 10", Vector3.Zero, trigger: true);
        Shapes.Make(world, "wall", "box 1 4 4", new Vector3(5f, 0f, 0f));

        // The line starts at the centre of the room, so the room is passed over and the wall is
        // hit at x = 4.5. In the other direction it starts outside and meets the room's surface at
        // x = 10 before the wall at x = 5.5.
        Assert.True(world.Physics.Linecast(Vector3.Zero, new Vector3(20f, 0f, 0f), LayerMask.Everything, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.True(world.Physics.Linecast(new Vector3(20f, 0f, 0f), Vector3.Zero, LayerMask.Everything, out hit));
        Assert.Equal("room", hit.Collider.Name);
    }

    /// <summary>
    /// The third number serves both as the sphere's radius and as the ray's length. In the last two
    /// rows the point itself is good, at the centre of the collider, so only the bad length is left
    /// to refuse.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(0f, float.PositiveInfinity, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0f, 0f, float.NaN)]
    public void Bad_query_input_finds_nothing_and_does_not_throw(float x, float y, float radius)
    {
        using var world = new World(1);
        Shapes.Make(world, "a", "sphere 1", Vector3.Zero);
        var p = new Vector3(x, y, 0f);

        Assert.Equal(0, world.Physics.OverlapSphere(p, radius, LayerMask.Everything, new Collider[4]));
        // Both ends are the same point, so with a finite p this also checks a line of no length.
        Assert.False(world.Physics.Linecast(p, p, LayerMask.Everything, out _));
        Assert.False(world.Physics.Raycast(p, Vector3.UnitX, radius, LayerMask.Everything, out _));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Grid_answers_match_a_scan_of_every_collider(int seed)
    {
        // Small and huge colliders, spread over many cells, against a plain scan with the same shape tests.
        using var world = new World(seed);
        var random = new Random(seed);
        var all = new List<Collider>();
        for (var i = 0; i < 150; i++)
        {
            var shape = (i % 4) switch
            {
                0 => "sphere " + R(random, 0.1f, 2f),
                1 => "box " + R(random, 0.05f, 3f) + " " + R(random, 0.1f, 3f) + " " + R(random, 0.05f, 3f) + " yaw " + R(random, 0f, 360f),
                2 => "capsule " + R(random, 0.2f, 1f) + " " + R(random, 0.5f, 3f),
                _ => i == 3 ? "box 300 1 2" : "sphere " + R(random, 0.1f, 1f),
            };
            var position = new Vector3(Rf(random, -40f, 40f), Rf(random, -2f, 2f), Rf(random, -40f, 40f));
            all.Add(Shapes.Make(world, "c" + i, shape, position, trigger: i % 5 == 0, layer: i % 3));
            // Only these colliders get a listener. The pair count at the end repeats this
            // condition, so the two must be changed together.
            if (i % 7 == 0 || i == 3)
            {
                all[i].Owner.AddComponent<Shapes.Hearing>();
            }
        }

        Shapes.Tick(world);
        var results = new List<Collider>();
        for (var q = 0; q < 60; q++)
        {
            var center = new Vector3(Rf(random, -45f, 45f), Rf(random, -3f, 3f), Rf(random, -45f, 45f));
            // The first query has a radius of 200, more than the distance between any two points
            // of the field, so it must return all that the mask allows. The others stay small.
            var radius = q == 0 ? 200f : Rf(random, 0.1f, 8f);
            // Alternates between all layers and 0b101, which leaves out layer 1.
            var mask = new LayerMask(q % 2 == 0 ? -1 : 0b101);
            world.Physics.OverlapSphere(center, radius, mask, results);
            var expected = new List<Collider>();
            foreach (var c in all)
            {
                if (mask.Contains(c.Layer) && Geometry.SphereOverlaps(c.WorldShape, center, radius))
                {
                    expected.Add(c);
                }
            }

            // The list "all" is in creation order, so the scan gives its matches in that order and
            // the query must do the same.
            Assert.Equal(Names(expected), Names(results));

            var to = new Vector3(Rf(random, -45f, 45f), Rf(random, -3f, 3f), Rf(random, -45f, 45f));
            var found = world.Physics.Linecast(center, to, mask, out var hit);
            var best = float.MaxValue;
            Collider? nearest = null;
            foreach (var c in all)
            {
                // Here t is the fraction of the way from center to to, so the smallest t is the
                // nearest hit.
                if (mask.Contains(c.Layer) && Geometry.Segment(c.WorldShape, center, to - center, out var t, out _) && t < best)
                {
                    best = t;
                    nearest = c;
                }
            }

            Assert.Equal(nearest is not null, found);
            if (found)
            {
                Assert.Equal(best * Vector3.Distance(center, to), hit.Distance, 3);
            }
        }

        var pairs = 0;
        for (var i = 0; i < all.Count; i++)
        {
            // Starting at i + 1 counts a pair once, whichever side is the trigger, and leaves out
            // a collider with itself.
            for (var j = i + 1; j < all.Count; j++)
            {
                // A pair is tracked while somebody on either side hears it.
                var heard = i % 7 == 0 || i == 3 || j % 7 == 0 || j == 3;
                if ((all[i].IsTrigger || all[j].IsTrigger) && heard && Geometry.Overlaps(all[i].WorldShape, all[j].WorldShape))
                {
                    pairs++;
                }
            }
        }

        Assert.Equal(pairs, world.Physics.ContactCount);
    }

    /// <summary>
    /// The invariant culture writes a decimal point on all machines, where some cultures would put
    /// a comma into the shape text.
    /// </summary>
    private static string R(Random random, float min, float max) =>
        Rf(random, min, max).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static float Rf(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    [Fact]
    public void A_query_inside_a_callback_never_finds_what_an_earlier_callback_switched_off_or_took_away()
    {
        using var world = new World(1);
        var log = new List<string>();
        var zone = Shapes.Make(world, "zone", "sphere 1", Vector3.Zero, trigger: true);
        var visitor = Shapes.Make(world, "visitor", "sphere 0.5", Vector3.Zero);
        var switched = Shapes.Make(world, "switched", "sphere 0.5", new Vector3(3f, 0f, 0f));
        var hidden = Shapes.Make(world, "hidden", "sphere 0.5", new Vector3(3f, 0f, 1f));
        var gone = Shapes.Make(world, "gone", "sphere 0.5", new Vector3(3f, 0f, -1f));
        var kept = Shapes.Make(world, "kept", "sphere 0.5", new Vector3(4f, 0f, 0f));
        var seen = new List<Collider>();
        // Runs in the middle of the step, when zone and visitor first touch. The query reaches 2
        // from x = 3.5, so it takes in the four colliders to the right but neither zone nor
        // visitor.
        Shapes.Listen(zone, log).OnEnter = (_, _) =>
        {
            world.Physics.OverlapSphere(new Vector3(3.5f, 0f, 0f), 2f, LayerMask.Everything, seen);
            Assert.Equal("switched hidden gone kept", Names(seen));
            // Three ways to go: the collider disabled, its object switched off, its object
            // destroyed. The next query runs before the step has ended and must miss all three.
            switched.Enabled = false;
            hidden.Owner.SetActive(false);
            world.DestroyImmediate(gone.Owner);
            world.Physics.OverlapSphere(new Vector3(3.5f, 0f, 0f), 2f, LayerMask.Everything, seen);
        };

        Shapes.Tick(world);

        // Shows that the callback ran, and ran once; without it the checks inside might never have
        // been reached.
        Assert.Equal(new[] { "zone:Enter(visitor)" }, log);
        Assert.Equal("kept", Names(seen));
        Assert.Equal(new[] { kept }, Found(world, new Vector3(3.5f, 0f, 0f), 2f));
    }

    /// <summary>
    /// Cuts the buffer to the number found, so the empty slots do not enter the comparison.
    /// </summary>
    private static Collider[] Found(World world, Vector3 center, float radius)
    {
        var buffer = new Collider[8];
        var count = world.Physics.OverlapSphere(center, radius, LayerMask.Everything, buffer);
        return buffer[..count];
    }

    private static string Names(IEnumerable<Collider?> colliders)
    {
        var names = new List<string>();
        foreach (var c in colliders)
        {
            // A fixed buffer can have empty slots after the last result, and these are skipped.
            if (c is not null)
            {
                names.Add(c.Name);
            }
        }

        return string.Join(" ", names);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // If a coordinate is NaN the distance is NaN too, the comparison is false and the
        // assertion fails, as it should.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
