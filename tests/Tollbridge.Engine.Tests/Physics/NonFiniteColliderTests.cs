/*
 * Checks that a collider whose position is NaN or infinite drops out of the physics. The main test
 * first lets the collider touch a trigger at the origin, then breaks its position directly or
 * through a parent, and expects a proper exit, no contact left and queries that find only the
 * trigger. The second test starts with both colliders at NaN and expects silence.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

public sealed class NonFiniteColliderTests
{
    /// <summary>
    /// Four shapes against four shapes at three bad values make 48 cases. Four more, one for each
    /// lost shape, break the position through a parent.
    /// </summary>
    public static TheoryData<string, string, string, bool> Cases()
    {
        var data = new TheoryData<string, string, string, bool>();
        string[] shapes = { "sphere 0.5", "box 1 1 1", "box 1 1 1 yaw 30", "capsule 0.5 2" };
        string[] places = { "NaN", "Infinity", "-Infinity" };
        foreach (var lost in shapes)
        {
            foreach (var other in shapes)
            {
                foreach (var place in places)
                {
                    data.Add(lost, other, place, false);
                }
            }

            data.Add(lost, "box 1 1 1", "NaN", true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_collider_at_a_non_finite_position_touches_nothing_and_no_query_finds_it(string lostShape, string triggerShape, string place, bool throughParent)
    {
        using var world = new World(1);
        var log = new List<string>();
        var trigger = Shapes.Make(world, "zone", triggerShape, Vector3.Zero, trigger: true);
        Shapes.Listen(trigger, log);
        var value = float.Parse(place, System.Globalization.CultureInfo.InvariantCulture);
        var lost = Shapes.Make(world, "lost", lostShape, Vector3.Zero);
        Shapes.Listen(lost, log);
        // This tick has to come before the move, because without a contact already made there
        // would be no exit to hear.
        Shapes.Tick(world);

        // It stood in the zone, then it (or the object that carries it) was put at a broken position.
        var moved = throughParent ? world.CreateObject("carrier").Transform : lost.Transform;
        if (throughParent)
        {
            lost.Transform.SetParent(moved, false);
        }

        moved.Position = new Vector3(value, 0f, value);
        Shapes.Tick(world, 3);

        // Three ticks follow the move, yet each side hears a single exit, and the trigger is told
        // before the other collider.
        Assert.Equal(new[] { "zone:Enter(lost)", "lost:Enter(zone)", "zone:Exit(lost)", "lost:Exit(zone)" }, log);
        Assert.Equal(1, world.Physics.ColliderCount);
        Assert.Equal(0, world.Physics.ContactCount);
        var found = new List<Collider>();
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 50f, LayerMask.Everything, found));
        Assert.Same(trigger, found[0]);
        Assert.True(world.Physics.Linecast(new Vector3(-20f, 0f, 0.1f), new Vector3(20f, 0f, 0.1f), LayerMask.Everything, out var hit));
        Assert.Same(trigger, hit.Collider);
    }

    [Theory]
    [InlineData("sphere 0.5", "box 1 1 1")]
    [InlineData("box 1 1 1", "box 1 1 1")]
    [InlineData("box 1 1 1", "capsule 0.5 2")]
    [InlineData("capsule 0.5 2", "capsule 0.5 2")]
    public void Two_colliders_at_nan_do_not_touch_each_other(string first, string second)
    {
        using var world = new World(1);
        var log = new List<string>();
        var nan = new Vector3(float.NaN, 0f, float.NaN);
        Shapes.Listen(Shapes.Make(world, "a", first, nan, trigger: true), log);
        Shapes.Listen(Shapes.Make(world, "b", second, nan), log);

        Shapes.Tick(world, 2);

        // Comparisons with NaN are false, so an overlap test that only looks for a gap would find
        // none and call the two touching.
        Assert.Empty(log);
        Assert.Equal(0, world.Physics.ColliderCount);
    }
}
