/*
 * Checks that a moving body's collider is tested along the path it covers in a step, not just
 * where it ends up. The tests fire a small trigger sphere so fast that it would jump clean over
 * its target between two steps, then compare the enter and exit callbacks gathered in a shared
 * log. Counter-cases cover near misses, jumps made by writing the transform, bodies that arrive
 * after the collider, and the order of two hits in one step.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

public sealed class SweepTests
{
    /// <summary>
    /// At 200 the bullet moves 4 per step and stands at Z 8 and then 12, so no step ends on the
    /// wall at 10.3. Even at 30 it stands at 10.2 and then 10.8, while its radius is only 0.05.
    /// With an offset of 1.9 the wall reaches from X -0.1 to 3.9, so the bullet strikes 0.1 inside
    /// its edge.
    /// </summary>
    [Theory]
    [InlineData(30f, "box 4 2 0.02", 0f)]
    [InlineData(200f, "box 4 2 0.02", 0f)]
    [InlineData(2000f, "box 4 2 0.02", 0f)]
    [InlineData(200f, "box 4 2 0.02 yaw 30", 0f)]
    [InlineData(200f, "sphere 0.05", 0f)]
    [InlineData(200f, "capsule 0.1 2", 0f)]
    [InlineData(200f, "box 4 2 0.02", 1.9f)]
    public void A_fast_bullet_cannot_pass_through_a_thin_collider(float speed, string target, float offsetX)
    {
        using var world = new World(1);
        var log = new List<string>();
        var wall = Shapes.Make(world, "wall", target, new Vector3(offsetX, 1f, 10.3f));
        Shapes.Listen(wall, log);
        var bullet = Shapes.Make(world, "bullet", "sphere 0.05", new Vector3(0f, 1f, 0f), trigger: true);
        Shapes.Listen(bullet, log);
        var body = bullet.Owner.AddComponent(new Rigidbody { Mass = 0.1f });

        // The way a gun fires: an impulse along the muzzle, sized so the bullet flies at `speed`.
        body.AddImpulse(new Vector3(0f, 0f, speed * body.Mass));
        // Enough steps to fly about 20, past the wall, plus three for the exit to arrive: 20 / 4 +
        // 3 = 8 at speed 200. At 2000 the division truncates to 0, leaving the three.
        Shapes.Tick(world, (int)(20f / (speed * Shapes.Step)) + 3);

        Assert.Equal(new[] { "bullet:Enter(wall)", "wall:Enter(bullet)", "bullet:Exit(wall)", "wall:Exit(bullet)" }, log);
    }

    /// <summary>
    /// The wall is 4 wide, so at 2.2 its near edge is 0.2 from the flight line, leaving a gap of
    /// 0.15 beside the bullet's radius.
    /// </summary>
    [Theory]
    [InlineData(2.2f)]
    [InlineData(-2.2f)]
    public void A_fast_bullet_that_passes_beside_a_wall_touches_nothing(float offsetX)
    {
        using var world = new World(1);
        var log = new List<string>();
        var wall = Shapes.Make(world, "wall", "box 4 2 0.02", new Vector3(offsetX, 1f, 10f));
        Shapes.Listen(wall, log);
        var bullet = Shapes.Make(world, "bullet", "sphere 0.05", new Vector3(0f, 1f, 0f), trigger: true);
        // Moves 10 per step, so the first step ends level with the wall as well as sweeping up to
        // it.
        bullet.Owner.AddComponent<Rigidbody>().Velocity = new Vector3(0f, 0f, 500f);

        Shapes.Tick(world, 5);

        Assert.Empty(log);
    }

    [Theory]
    [InlineData("body added to the parent later")]
    [InlineData("pooled: put away and taken again")]
    [InlineData("another body comes and goes")]
    public void A_bullet_whose_body_came_after_its_collider_is_still_swept(string how)
    {
        using var world = new World(1);
        var log = new List<string>();
        var wall = Shapes.Make(world, "wall", "box 4 2 0.02", new Vector3(0f, 1f, 10.3f));
        Shapes.Listen(wall, log);
        var shell = world.CreateObject("shell");
        shell.Transform.Position = new Vector3(0f, 1f, 0f);
        var bullet = Shapes.Make(world, "bullet", "sphere 0.05", new Vector3(0f, 1f, 0f), trigger: true);
        // The body will sit on the shell and the collider on its child, so the collider has to
        // find its body further up the hierarchy.
        bullet.Transform.SetParent(shell.Transform);
        Rigidbody body;
        if (how == "body added to the parent later")
        {
            // These steps run while the collider has no body, so the body added next must change
            // how an already known collider is treated.
            Shapes.Tick(world, 3);
            body = shell.AddComponent<Rigidbody>();
        }
        else
        {
            body = shell.AddComponent<Rigidbody>();
            Shapes.Tick(world, 3);
            if (how == "pooled: put away and taken again")
            {
                shell.SetActive(false);
                // A step while the shell is inactive lets the world see it gone before it returns.
                Shapes.Tick(world);
                shell.SetActive(true);
            }
            else
            {
                // Stands at X 5, clear of the wall's end at X 2, so it adds no contact of its own.
                // What matters is that a body joins and leaves while the bullet's body stays.
                var other = Shapes.Make(world, "other", "sphere 0.05", new Vector3(5f, 1f, 0f), trigger: true);
                other.Owner.AddComponent<Rigidbody>();
                Shapes.Tick(world);
                other.Owner.SetActive(false);
            }
        }

        // Moves 12 per step, from Z 0 past the wall at 10.3 in the first one.
        body.Velocity = new Vector3(0f, 0f, 600f);
        Shapes.Tick(world, 4);

        Assert.Equal(new[] { "wall:Enter(bullet)", "wall:Exit(bullet)" }, log);
    }

    [Fact]
    public void A_teleported_body_is_not_swept_back_over_the_way_it_jumped()
    {
        using var world = new World(1);
        var log = new List<string>();
        var wall = Shapes.Make(world, "wall", "box 4 2 0.02", new Vector3(0f, 1f, 10f));
        Shapes.Listen(wall, log);
        var bullet = Shapes.Make(world, "bullet", "sphere 0.05", new Vector3(0f, 1f, 0f), trigger: true);
        var body = bullet.Owner.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(0f, 0f, 1f);
        // One ordinary step first, so the body has a previous position near Z 0 that a wrong sweep
        // could start from.
        Shapes.Tick(world);

        // A pooled bullet put back at a muzzle on the far side of the wall.
        bullet.Transform.Position = new Vector3(0f, 1f, 20f);
        // The wall at Z 10 lies between the old and the new place, so a sweep across the jump
        // would log an Enter.
        Shapes.Tick(world, 2);

        Assert.Empty(log);
    }

    [Theory]
    // which of the two enemies was made first, the bullet's speed, and the angle it flies at (degrees off the Z axis)
    [InlineData("far", 200f, 0f)]
    [InlineData("near", 200f, 0f)]
    [InlineData("far", 600f, 0f)]
    [InlineData("far", 200f, 10f)]
    public void A_bullet_that_meets_two_enemies_in_one_step_hits_the_nearer_first(string madeFirst, float speed, float angle)
    {
        using var world = new World(1);
        var log = new List<string>();
        var direction = new Vector3(MathF.Sin(angle * MathF.PI / 180f), 0f, MathF.Cos(angle * MathF.PI / 180f));
        // With radius 0.4 the near capsule spans 2.6 to 3.4 along the path and the far one 3.45 to
        // 4.25, so they do not touch each other. At speed 200 the step ends at 4, inside the far
        // one but beyond the near one: only the sweep finds the near one, yet it must be told
        // first. At 600 both are passed.
        var nearAt = direction * 3f + new Vector3(0f, 1f, 0f);
        var farAt = direction * 3.85f + new Vector3(0f, 1f, 0f);
        if (madeFirst == "far")
        {
            Shapes.Make(world, "far", "capsule 0.4 2", farAt, trigger: true);
            Shapes.Make(world, "near", "capsule 0.4 2", nearAt, trigger: true);
        }
        else
        {
            Shapes.Make(world, "near", "capsule 0.4 2", nearAt, trigger: true);
            Shapes.Make(world, "far", "capsule 0.4 2", farAt, trigger: true);
        }

        var bullet = Shapes.Make(world, "bullet", "sphere 0.05", new Vector3(0f, 1f, 0f), trigger: true);
        Shapes.Listen(bullet, log);
        bullet.Owner.AddComponent<Rigidbody>().Velocity = direction * speed;

        // A single step, so both enters come from the same delivery and distance along the path
        // has to decide their order, whichever enemy was made first.
        Shapes.Tick(world);

        Assert.Equal(new[] { "bullet:Enter(near)", "bullet:Enter(far)" }, log);
    }
}
