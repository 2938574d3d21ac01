/*
 * Checks how a Rigidbody turns impulses, forces, gravity, drag and sleep into motion of its
 * object's transform. Each test builds its own World, adds a body, pushes it or sets its velocity,
 * then advances through Shapes.Tick and reads the body and the transform back. One tick is 0.02 s,
 * so 50 ticks make one second, and the expected speeds and distances follow from that. The body
 * must be set up before the tick, because the transform only moves when the world steps.
 */
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Speed is impulse over mass: the push of 2 gives 2 / 0.25 = 8 for the light body and 2 / 4 =
    /// 0.5 for the heavy one.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.25f, 8f)]
    [InlineData(4f, 0.5f)]
    public void An_impulse_changes_velocity_by_impulse_over_mass_and_without_gravity_it_flies_straight(float mass, float expectedSpeed)
    {
        using var world = new World(1);
        var obj = world.CreateObject("shot");
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = obj.AddComponent(new Rigidbody { Mass = mass });

        body.AddImpulse(new Vector3(2f, 0f, 0f));
        Shapes.Tick(world, 50);

        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        // Fifty steps are one second, so the distance flown equals the speed.
        Assert.Equal(expectedSpeed, obj.Transform.Position.X, 3);
        // Compared without a tolerance: UseGravity was not set, so the height must not drift at
        // all.
        Assert.Equal(1f, obj.Transform.Position.Y);
        Assert.False(body.IsSleeping);
    }

    [Fact]
    public void A_money_pack_kicked_up_and_out_lands_on_the_ground_slides_to_a_stop_and_sleeps()
    {
        using var world = new World(1);
        var pack = world.CreateObject("pack");
        pack.Transform.Position = new Vector3(0f, 1.5f, 0f);
        Shapes.Add(pack, "box 0.4 0.1 0.2");
        var body = pack.AddComponent(new Rigidbody { UseGravity = true, Mass = 0.2f });

        // Over a mass of 0.2 this gives a velocity of (2, 3, 1). Rising at 3, the pack peaks about
        // 0.46 above its start, roughly 0.3 s in, well inside the 60 steps watched below.
        body.AddImpulse(new Vector3(0.4f, 0.6f, 0.2f));
        body.AngularVelocity = new Vector3(0f, 6f, 0f);
        var highest = 0f;
        for (var i = 0; i < 60; i++)
        {
            Shapes.Tick(world);
            highest = System.MathF.Max(highest, pack.Transform.Position.Y);
        }

        Assert.True(highest > 1.5f, "the kick lifts it first");
        Shapes.Tick(world, 200);

        Assert.True(body.IsSleeping);
        Assert.True(body.IsGrounded);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // Half of the box height of 0.1: the pack rests on its underside, not on its centre.
        Assert.Equal(0.05f, pack.Transform.Position.Y, 4);
        var landed = pack.Transform.Position;
        Assert.InRange(landed.X, 0.5f, 6f);
        // The kick sends it out at 1 along Z for 2 along X. Sliding must slow both in proportion,
        // and the spin must not bend the path, so the ratio stays near 0.5.
        Assert.InRange(landed.Z / landed.X, 0.45f, 0.55f);
        Shapes.Tick(world, 10);
        // Exact equality, since a sleeping body must not creep.
        Assert.Equal(landed, pack.Transform.Position);
    }

    [Fact]
    public void Without_a_ground_plane_a_falling_body_keeps_falling()
    {
        using var world = new World(1);
        // Null means no ground plane, so nothing stops the fall.
        world.Physics.GroundHeight = null;
        var obj = world.CreateObject("stone");
        var body = obj.AddComponent(new Rigidbody { UseGravity = true });

        Shapes.Tick(world, 50);

        Assert.Equal(-9.81f, body.Velocity.Y, 2);
        // A one-second fall covers about 4.9. Summed over 50 steps it comes to about 4.81 or 5.00,
        // depending on whether position or velocity is advanced first, and the bound admits both.
        Assert.True(obj.Transform.Position.Y < -4.8f);
    }

    [Fact]
    public void Sleep_stops_a_body_until_an_impulse_wakes_it()
    {
        using var world = new World(1);
        var obj = world.CreateObject("bullet");
        var body = obj.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(0f, 0f, 10f);
        body.AngularVelocity = Vector3.One;

        body.Sleep();
        Shapes.Tick(world, 5);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        body.AddImpulse(new Vector3(0f, 0f, 1f));
        Assert.False(body.IsSleeping);
        Shapes.Tick(world);
        // An impulse of 1 on a body whose mass was left alone gives speed 1, so 0.02 in one step.
        // Had the old velocity of 10 survived the sleep, it would be 0.22.
        Assert.Equal(0.02f, obj.Transform.Position.Z, 5);
    }

    [Fact]
    public void A_kinematic_body_ignores_impulses_forces_and_gravity()
    {
        using var world = new World(1);
        var obj = world.CreateObject("lift");
        var body = obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = true });

        body.AddImpulse(Vector3.One);
        body.AddForce(Vector3.One);
        Shapes.Tick(world, 5);

        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_force_acts_for_one_step_and_drag_slows_a_body_down()
    {
        using var world = new World(1);
        var obj = world.CreateObject("puck");
        var body = obj.AddComponent(new Rigidbody { Mass = 2f });

        body.AddForce(new Vector3(100f, 0f, 0f));
        Shapes.Tick(world, 3);
        // 100 / 2 * 0.02 = 1. A force that stayed on for all three steps would give 3.
        Assert.Equal(1f, body.Velocity.X, 4);

        body.Drag = 5f;
        Shapes.Tick(world, 50);
        // One second at drag 5 leaves under a hundredth of the speed. The lower bound catches drag
        // that overshoots and turns the body round.
        Assert.InRange(body.Velocity.X, 0f, 0.1f);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void Bad_numbers_never_reach_the_transform(float bad)
    {
        using var world = new World(1);
        var obj = world.CreateObject("odd");
        var body = obj.AddComponent(new Rigidbody { Mass = bad, Drag = bad, AngularDrag = bad, UseGravity = true });

        body.AddImpulse(new Vector3(bad, 1f, bad));
        body.AddForce(new Vector3(bad, bad, 1f));
        // Reads the velocity and writes it back, so the bad number also arrives through the
        // property and not just through impulses and forces.
        body.Velocity += new Vector3(0f, bad, 0f);
        Shapes.Tick(world, 20);

        var p = obj.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), p.ToString());
        // A comparison with NaN is false, so this rejects a NaN mass as well as zero and negative
        // ones.
        Assert.True(body.Mass > 0f);
    }
}
