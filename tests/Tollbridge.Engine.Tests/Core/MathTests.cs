/*
 * Checks the engine's rotation helpers, transform parenting, seeded random numbers and persistent
 * events against values worked out by hand. The tests share no state: each builds its own inputs,
 * and the parenting test its own world. The rotation tests pin down the convention the parenting
 * test leans on: angles are in degrees, forward is +Z, and a positive yaw carries it towards +X.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Events;
using Tollbridge.Engine.Maths;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

public sealed class MathTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 25)]
    [InlineData(-20, 300, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        // The two rotations are compared, not the angles, because several triples can name one
        // rotation: a yaw of 300 and one of -60 are the same turn.
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Positive_yaw_turns_forward_towards_right()
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, 90, 0));
        Assert.Equal(1f, f.X, 5);
        Assert.Equal(0f, f.Z, 5);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    public void LookRotation_maps_forward_and_keeps_up_upward(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathUtil.LookRotation(dir, Vector3.UnitY);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(Vector3.Distance(dir, f) < 1e-4f);
        Assert.True(up.Y > 0f);
    }

    [Fact]
    public void Transform_hierarchy_keeps_world_values_when_reparented()
    {
        using var world = new World(1);
        var parent = world.CreateObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("c").Transform;
        child.Position = new Vector3(5, 0, 2);

        child.SetParent(parent, true);

        Assert.True(Vector3.Distance(new Vector3(5, 0, 2), child.Position) < 1e-4f);
        // The world offset (0, 0, 2), turned back by the parent's yaw, is (-2, 0, 0), and dividing
        // by its scale of 2 gives (-1, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), child.LocalPosition) < 1e-4f);
        parent.Position = new Vector3(0, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), child.Position) < 1e-4f);
        child.LookAt(new Vector3(10, 0, 2));
        Assert.True(Vector3.Distance(Vector3.UnitX, child.Forward) < 1e-4f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        }

        var r = new RandomSource(7);
        for (var i = 0; i < 1000; i++)
        {
            var v = r.Range(3, 6);
            // Range leaves out its upper bound, so 6 must not come up, while InRange accepts both
            // of its ends.
            Assert.InRange(v, 3, 5);
            Assert.InRange(r.InsideUnitCircle().Length(), 0f, 1f);
            Assert.Equal(1f, r.OnUnitSphere().Length(), 3);
        }
    }

    [Fact]
    public void Persistent_event_removal_during_a_raise_keeps_the_others_and_drops_the_removed_next_time()
    {
        var ev = new PersistentEvent();
        var log = new System.Collections.Generic.List<string>();
        System.Action? b = null;
        void A()
        {
            log.Add("a");
            ev.RemoveListener(b!);
        }

        b = () => log.Add("b");
        ev.AddListener(A);
        ev.AddListener(b);
        ev.AddListener(() => log.Add("c"));
        ev.RemoveListener(() => log.Add("never added"));
        ev.Invoke();
        ev.Invoke();
        // The first raise still reaches b although a has just removed it. The second calls a and c
        // only, and removing b again there changes nothing.
        Assert.Equal(new[] { "a", "b", "c", "a", "c" }, log);
    }
}
