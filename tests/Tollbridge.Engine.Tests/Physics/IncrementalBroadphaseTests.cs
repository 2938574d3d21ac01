/*
 * Fills a small field with 48 spheres, boxes and capsules and puts them through 150 rounds of
 * seeded random changes, six to a round. After a round the world is ticked, the pairs the
 * listeners heard are compared with Expected, and four sphere queries are compared with
 * ExpectedInSphere. The PairLog components all write to one shared set, which has to be emptied
 * before the tick so that it holds that tick's contacts alone. Both sides of a comparison are
 * sorted first, because callback order and query order are not under test here.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

/// <summary>
/// The broadphase keeps what it filed across steps and only looks again at what changed. Whatever
/// happens to the colliders, the contacts it reports must be exactly those that testing every pair by
/// hand finds, and the queries must find what a test of every collider finds.
/// </summary>
public sealed class IncrementalBroadphaseTests
{
    private const int Count = 48;
    /// <summary>
    /// The side of the square the colliders are placed in. With cells of 2 it is only six cells
    /// wide, so overlaps are common.
    /// </summary>
    private const float Field = 12f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Contacts_and_queries_match_every_pair_tested_by_hand_through_random_changes(int seed)
    {
        using var world = new World(seed);
        world.Physics.CellSize = 2f;
        // Leaves some pairs that overlap but must stay silent. Expected asks the same table, so
        // the two sides agree on which pairs those are.
        world.Physics.SetLayerCollision(1, 2, false);
        var random = new Random(seed);
        var colliders = new List<Collider>();
        var touching = new HashSet<(string, string)>();
        for (var i = 0; i < Count; i++)
        {
            var shape = (i % 3) switch { 0 => "sphere 0.8", 1 => "box 2.4 1 0.3", _ => "capsule 0.5 2" };
            var collider = Shapes.Make(world, "c" + i, shape, RandomPoint(random), trigger: i % 4 == 0, layer: i % 3);
            // One set is shared by all the logs, and Self tells the listeners apart. The names c0
            // to c47 are unique, so a pair of names stands for one pair of colliders.
            collider.Owner.AddComponent(new PairLog { Touching = touching, Self = collider.Name });
            colliders.Add(collider);
        }

        for (var step = 0; step < 150; step++)
        {
            for (var k = 0; k < 6; k++)
            {
                // The two draws are independent, so both arguments can be the same collider;
                // IsAbove covers that when parenting.
                Change(world, colliders[random.Next(Count)], colliders[random.Next(Count)], random);
            }

            // Must come before the tick: a pair left over from the last step would make its
            // OnTriggerStay fail the assertion in PairLog.
            touching.Clear();
            Shapes.Tick(world);

            Assert.Equal(Expected(world, colliders), Sorted(touching));
            var found = new List<Collider>();
            for (var q = 0; q < 4; q++)
            {
                var center = RandomPoint(random);
                var radius = 0.5f + q;
                world.Physics.OverlapSphere(center, radius, LayerMask.Everything, found);
                Assert.Equal(ExpectedInSphere(colliders, center, radius), Names(found));
            }
        }
    }

    private static Vector3 RandomPoint(Random random) =>
        new((float)random.NextDouble() * Field, 0f, (float)random.NextDouble() * Field);

    /// <summary>
    /// Makes one random change to a collider. Next(10) gives 0 to 9, so a small nudge has two
    /// chances in ten and each other change has one.
    /// </summary>
    private static void Change(World world, Collider collider, Collider other, Random random)
    {
        var transform = collider.Transform;
        switch (random.Next(10))
        {
            case 0:
            case 1:
                transform.Position += new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f);
                break;
            case 2:
                transform.Position = RandomPoint(random);
                break;
            case 3:
                transform.Rotation = MathUtil.FromEuler(0f, (float)random.NextDouble() * 360f, 0f);
                break;
            case 4:
                transform.LocalScale = new Vector3(0.5f + (float)random.NextDouble() * 2f);
                break;
            case 5:
                collider.Enabled = !collider.Enabled;
                break;
            case 6:
                collider.Owner.Layer = random.Next(3);
                break;
            case 7:
                collider.Center = random.Next(2) == 0 ? Vector3.Zero : new Vector3(1f, 0f, -0.5f);
                break;
            case 8:
                // Carried by another collider's object, or set down again; moving the carrier moves it.
                var carrier = other.Transform;
                // Parenting to itself or to something it already carries would close a loop in the
                // hierarchy. A collider that already has a parent takes the other branch and is
                // set down.
                if (transform.Parent is null && !IsAbove(transform, carrier))
                {
                    transform.SetParent(carrier, true);
                }
                else
                {
                    transform.SetParent(null, true);
                }

                break;
            default:
                collider.Owner.SetActive(!collider.Owner.ActiveSelf);
                break;
        }
    }

    /// <summary>
    /// Climbs from other to the root and reports whether transform is met on the way. The climb
    /// starts at other itself, so the answer is also true when both are the same.
    /// </summary>
    private static bool IsAbove(Transform transform, Transform other)
    {
        for (var t = other; t is not null; t = t.Parent)
        {
            if (t == transform)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Works out the (listener, other) pairs by brute force. The outer loop visits only live
    /// triggers, since a contact needs at least one trigger.
    /// </summary>
    private static List<(string, string)> Expected(World world, List<Collider> colliders)
    {
        var expected = new List<(string, string)>();
        foreach (var a in colliders)
        {
            if (!a.IsTrigger || !a.IsLive)
            {
                continue;
            }

            foreach (var b in colliders)
            {
                if (b != a && b.IsLive && world.Physics.GetLayerCollision(a.Layer, b.Layer) && Geometry.Overlaps(a.WorldShape, b.WorldShape))
                {
                    expected.Add((a.Name, b.Name));
                    // When both are triggers, b gets its own turn in the outer loop and adds the
                    // mirrored pair there. A plain b never does, so its side is added now.
                    if (!b.IsTrigger)
                    {
                        expected.Add((b.Name, a.Name));
                    }
                }
            }
        }

        expected.Sort();
        return Dedupe(expected);
    }

    private static List<string> ExpectedInSphere(List<Collider> colliders, Vector3 center, float radius)
    {
        var expected = new List<string>();
        foreach (var c in colliders)
        {
            if (c.IsLive && Geometry.SphereOverlaps(c.WorldShape, center, radius))
            {
                expected.Add(c.Name);
            }
        }

        expected.Sort(StringComparer.Ordinal);
        return expected;
    }

    private static List<string> Names(List<Collider> found)
    {
        var names = new List<string>();
        foreach (var c in found)
        {
            names.Add(c.Name);
        }

        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>
    /// A HashSet has no dependable order, so its pairs are listed with the same default tuple sort
    /// that Expected uses; the two lists can then be compared item by item.
    /// </summary>
    private static List<(string, string)> Sorted(HashSet<(string, string)> set)
    {
        var list = new List<(string, string)>(set);
        list.Sort();
        return list;
    }

    /// <summary>
    /// Compares an item only with the last one kept, so equal items must be neighbours: x, x, y
    /// gives x, y, but x, y, x would stay as it is.
    /// </summary>
    private static List<(string, string)> Dedupe(List<(string, string)> sorted)
    {
        var kept = new List<(string, string)>();
        foreach (var item in sorted)
        {
            if (kept.Count == 0 || kept[^1] != item)
            {
                kept.Add(item);
            }
        }

        return kept;
    }

    /// <summary>Collects the (listener, other) pairs in contact this step: each is told an enter or a stay, once.</summary>
    private sealed class PairLog : Behaviour
    {
        public HashSet<(string, string)> Touching { get; set; } = new();

        public string Self { get; set; } = "?";

        /// <summary>
        /// Add returns false for a pair already in the set, so an enter and a stay for the same
        /// pair in one step fail here.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Assert.True(Touching.Add((Self, other.Name)), Self + " heard of " + other.Name + " twice");

        protected internal override void OnTriggerStay(Collider other) => Assert.True(Touching.Add((Self, other.Name)), Self + " heard of " + other.Name + " twice");
    }
}
