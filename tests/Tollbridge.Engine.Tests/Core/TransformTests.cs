/*
 * Checks that world positions, rotations and scales stay right however writes, reads and
 * reparentings are mixed. Reads matter as much as writes here, because a transform keeps
 * worked-out world values and must notice when an ancestor has made them stale. Its Version is the
 * outward sign of that: the tests remember the last number they saw and expect it to move after a
 * write to the transform or anything above it. The seeded test compares the kept values with
 * Fresh, which works them out again from the local ones.
 */
using System.Numerics;
using Tollbridge.Engine.Maths;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// A quarter turn about Y, which carries +Z to +X.
    /// </summary>
    private static readonly Quaternion Quarter = Quaternion.CreateFromYawPitchRoll(MathUtil.Deg2Rad * 90f, 0f, 0f);

    /// <summary>Writes to the root in these orders, read or not in between, all leave the leaf where the last write puts it.</summary>
    [Theory]
    [InlineData("pos rot")]
    [InlineData("pos read rot")]
    [InlineData("both")]
    [InlineData("pos pos rot")]
    [InlineData("rot read pos read")]
    [InlineData("both read both read")]
    public void A_leaf_follows_every_write_to_its_root(string writes)
    {
        using var world = new World(1);
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root.Transform);
        var leaf = world.CreateObject("leaf", mid.Transform);
        mid.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        leaf.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // Taken after the local offsets are set, so that only the writes to the root below can
        // account for a change.
        var versions = leaf.Transform.Version;
        var target = new Vector3(5f, 0f, 0f);

        foreach (var step in writes.Split(' '))
        {
            switch (step)
            {
                case "pos":
                    root.Transform.Position = target;
                    break;
                case "rot":
                    root.Transform.Rotation = Quarter;
                    break;
                case "both":
                    root.Transform.SetPositionAndRotation(target, Quarter);
                    break;
                default:
                    // The version must move on a write even if the values stay the same, as in the
                    // second half of "both read both read".
                    Assert.NotEqual(versions, leaf.Transform.Version);
                    versions = leaf.Transform.Version;
                    // Reading the position brings the leaf up to date, so the next write has to
                    // make a clean value stale again, not one that already was.
                    _ = leaf.Transform.Position;
                    break;
            }
        }

        // The leaf sits two units along the root's forward axis. The quarter turn points that axis
        // at +X, so from (5, 0, 0) it lands on (7, 0, 0).
        var expected = writes.Contains("rot", System.StringComparison.Ordinal) || writes.Contains("both", System.StringComparison.Ordinal)
            ? new Vector3(7f, 0f, 0f)
            : new Vector3(5f, 0f, 2f);
        AssertNear(expected, leaf.Transform.Position);
        AssertNear(expected, leaf.Transform.TransformPoint(Vector3.Zero));
    }

    [Fact]
    public void SetPositionAndRotation_under_a_turned_parent_lands_in_world_space()
    {
        using var world = new World(1);
        var parent = world.CreateObject("parent");
        parent.Transform.SetPositionAndRotation(new Vector3(1f, 0f, 1f), Quarter);
        var child = world.CreateObject("child", parent.Transform);

        child.Transform.SetPositionAndRotation(new Vector3(3f, 2f, -4f), Quaternion.Identity);

        // The setter has to convert to the parent's space: the offset (2, 2, -5) turned back by a
        // quarter is a local position of (5, 2, 2).
        AssertNear(new Vector3(3f, 2f, -4f), child.Transform.Position);
        // The dot product with the identity is the W component, and above 0.9999 it means a turn
        // of less than about 1.7 degrees.
        Assert.True(Quaternion.Dot(Quaternion.Identity, child.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// Writes, reparentings and reads in a seeded mix over a small tree: every read equals the values worked
    /// out afresh from the local ones up the chain, bit for bit, and a version moves exactly when the
    /// transform or one of its ancestors was written since it was last read.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Cached_world_values_match_the_chain_after_any_mix_of_writes_and_reads(int seed)
    {
        using var world = new World(1);
        var rng = new System.Random(seed);
        var all = new Transform[9];
        all[0] = world.CreateObject("t0").Transform;
        for (var i = 1; i < all.Length; i++)
        {
            // The parent of i is (i - 1) / 2, which makes a binary tree: 1 and 2 under 0, 3 and 4
            // under 1, down to 7 and 8 under 3.
            all[i] = world.CreateObject("t" + i, all[(i - 1) / 2].Transform).Transform;
        }

        var seenVersion = new int[all.Length];
        // True for a transform that has been written, itself or through an ancestor, since its
        // version was last read below.
        var written = new bool[all.Length];
        for (var i = 0; i < all.Length; i++)
        {
            seenVersion[i] = all[i].Version;
        }

        // A write reaches the whole subtree, so the flag is set on all descendants too. It follows
        // the Children lists as they stand now, after any reparenting.
        void MarkWritten(Transform t)
        {
            written[System.Array.IndexOf(all, t)] = true;
            foreach (var c in t.Children)
            {
                MarkWritten(c);
            }
        }

        Vector3 V() => new((float)rng.NextDouble() * 4f - 2f, (float)rng.NextDouble() * 4f - 2f, (float)rng.NextDouble() * 4f - 2f);
        // Components of V lie between -2 and 2, so the angles cover -180 to 180 degrees.
        Quaternion Q() => MathUtil.FromEuler(V() * 90f);

        for (var step = 0; step < 400; step++)
        {
            var t = all[rng.Next(all.Length)];
            switch (rng.Next(7))
            {
                case 0:
                    t.LocalPosition = V();
                    MarkWritten(t);
                    break;
                case 1:
                    t.Rotation = Q();
                    MarkWritten(t);
                    break;
                case 2:
                    t.SetPositionAndRotation(V(), Q());
                    MarkWritten(t);
                    break;
                case 3:
                    t.LocalScale = new Vector3(0.5f + (float)rng.NextDouble(), 1f, 0.5f + (float)rng.NextDouble());
                    MarkWritten(t);
                    break;
                case 4:
                    var parent = rng.Next(4) == 0 ? null : all[rng.Next(all.Length)];
                    // An unchanged parent is skipped, as is one inside t's own subtree, which
                    // would close a loop. A null parent passes the second test and makes t a root.
                    if (parent != t.Parent && !IsWithin(parent, t))
                    {
                        t.SetParent(parent, rng.Next(2) == 0);
                        // Marked whether or not the world pose was kept: a change of parent counts
                        // as a write either way.
                        MarkWritten(t);
                    }

                    break;
                default:
                    // Reads of a few, leaving the rest as they are: some clean, some not.
                    for (var n = rng.Next(1, 5); n > 0; n--)
                    {
                        var r = rng.Next(all.Length);
                        var version = all[r].Version;
                        // The version is checked before any world value is read, and in both
                        // directions: it must move after a write and stay put without one. A
                        // transform drawn twice in this loop must show no change the second time.
                        Assert.Equal(written[r], version != seenVersion[r]);
                        seenVersion[r] = version;
                        written[r] = false;
                        Fresh(all[r], out var position, out var rotation, out var scale);
                        Assert.Equal(position, all[r].Position);
                        Assert.Equal(rotation, all[r].Rotation);
                        Assert.Equal(scale, all[r].LossyScale);
                    }

                    break;
            }
        }
    }

    private static bool IsWithin(Transform? t, Transform ancestor)
    {
        // The walk starts at t itself, so a transform counts as within itself; a null t gives
        // false at once.
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Recurses to the root, then applies one level at a time on the way back. The results are
    /// compared exactly, so the order of the operations and the normalising at each level have to
    /// match the engine's own, as float rounding depends on them.
    /// </summary>
    private static void Fresh(Transform t, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (t.Parent is null)
        {
            (position, rotation, scale) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
            return;
        }

        Fresh(t.Parent, out var pp, out var pr, out var ps);
        // Scale first, then turn, then shift: under a parent at (1, 0, 1) with a quarter turn and
        // scale 2, a local (0, 0, 1) becomes (0, 0, 2), then (2, 0, 0), then (3, 0, 1).
        position = pp + Vector3.Transform(t.LocalPosition * ps, pr);
        // In this product the child's own turn is applied first and the parent's after it, so
        // swapping the two would change the result.
        rotation = Quaternion.Normalize(pr * t.LocalRotation);
        scale = ps * t.LocalScale;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
}
