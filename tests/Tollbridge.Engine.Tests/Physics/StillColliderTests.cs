using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

/// <summary>
/// Colliders without a body that stand still are filed once and kept across steps; whatever happens to
/// one of them afterwards must still be seen at the next step, as if everything were refiled each step.
/// </summary>
public sealed class StillColliderTests
{
    private const int SettleSteps = 60;
    private static readonly Vector3 Far = new(100f, 0f, 0f);

    public static TheoryData<string> Changes => new() { "walker moved", "zone moved", "walker deactivated", "walker disabled", "walker destroyed", "walker layer", "walker reshaped" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_settled_pair_ends_with_an_exit_on_the_step_after_a_change(string change)
    {
        using var world = new World(1);
        world.Physics.SetLayerCollision(0, 5, false);
        var log = new List<string>();
        var zone = Shapes.Make(world, "zone", "box 2 2 2", Vector3.Zero, trigger: true);
        var walker = Shapes.Make(world, "walker", "sphere 0.5", Vector3.Zero);
        Shapes.Listen(zone, log);
        Shapes.Tick(world, SettleSteps);
        log.Clear();

        Apply(world, change, zone, walker);
        Shapes.Tick(world, 2);

        Assert.Equal(new[] { "zone:Exit(walker)" }, log);
    }

    [Fact]
    public void A_settled_collider_moved_and_synced_is_found_where_it_now_stands_and_only_there()
    {
        using var world = new World(1);
        var rock = Shapes.Make(world, "rock", "sphere 0.5", Vector3.Zero);
        var results = new Collider[4];
        Shapes.Tick(world, SettleSteps);
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Everything, results));

        rock.Transform.Position = Far;
        world.Physics.SyncTransforms();

        Assert.Equal(0, world.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Everything, results));
        Assert.Equal(1, world.Physics.OverlapSphere(Far, 1f, LayerMask.Everything, results));
        Assert.True(world.Physics.Linecast(Far - new Vector3(5f, 0f, 0f), Far, LayerMask.Everything, out var hit));
        Assert.Same(rock, hit.Collider);
    }

    // A settled collider whose centre sits off its object: moved and turned (and for the box, turned
    // back to where it was), its centre is found where the turned offset puts it, and not where the
    // offset pointed before the turn.
    [Theory]
    [InlineData("sphere 0.3", 90f)]
    [InlineData("capsule 0.3 1", 90f)]
    [InlineData("box 0.3 0.3 0.3", 90f)]
    [InlineData("box 0.3 0.3 0.3", 0f)]
    public void An_offset_centre_moves_and_turns_with_its_object(string shape, float yaw)
    {
        using var world = new World(1);
        var obj = world.CreateObject("walker");
        var collider = Shapes.Add(obj, shape);
        collider.Center = new Vector3(3f, 0f, 0f);
        var results = new Collider[4];
        Shapes.Tick(world, SettleSteps);
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 0.1f, LayerMask.Everything, results));

        var to = new Vector3(10f, 0f, 5f);
        obj.Transform.SetPositionAndRotation(to, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f));
        world.Physics.SyncTransforms();

        var centre = obj.Transform.TransformPoint(collider.Center);
        Assert.Equal(1, world.Physics.OverlapSphere(centre, 0.1f, LayerMask.Everything, results));
        Assert.Same(collider, results[0]);
        if (yaw != 0f)
        {
            Assert.Equal(0, world.Physics.OverlapSphere(to + new Vector3(3f, 0f, 0f), 0.1f, LayerMask.Everything, results));
        }

        // And moved again without a turn, from the state the turn left.
        obj.Transform.Position = to + new Vector3(0f, 0f, 4f);
        world.Physics.SyncTransforms();
        Assert.Equal(1, world.Physics.OverlapSphere(obj.Transform.TransformPoint(collider.Center), 0.1f, LayerMask.Everything, results));
    }

    // A settled collider is passed over while nothing above it was written; whatever moves it from above
    // (its parent, its grandparent, the top of the deepest chain watched by marks, an ancestor further
    // up, or a move under another parent that then moves) is seen at the next step.
    [Theory]
    [InlineData(1, "parent moved")]
    [InlineData(2, "grandparent moved")]
    [InlineData(3, "top moved")]
    [InlineData(4, "top moved")]
    [InlineData(2, "parent moved under another")]
    [InlineData(3, "parent moved under another")]
    [InlineData(4, "parent moved under another")]
    public void A_settled_collider_moved_from_above_is_found_where_it_now_stands(int depth, string change)
    {
        using var world = new World(1);
        var chain = new List<SceneObject> { world.CreateObject("top") };
        for (var i = 1; i <= depth; i++)
        {
            chain.Add(world.CreateObject("link" + i, chain[^1].Transform));
        }

        var rock = Shapes.Add(chain[^1], "sphere 0.5");
        var other = world.CreateObject("other");
        other.Transform.Position = new Vector3(-50f, 0f, 0f);
        var results = new Collider[4];
        Shapes.Tick(world, SettleSteps);
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Everything, results));

        switch (change)
        {
            case "parent moved":
                chain[^2].Transform.Position += Far;
                break;
            case "grandparent moved":
                chain[^3].Transform.Position += Far;
                break;
            case "top moved":
                chain[0].Transform.Position += Far;
                break;
            default:
                // Moved under another parent where it stands, seen, and only then that parent moves.
                chain[^2].Transform.SetParent(other.Transform, true);
                Shapes.Tick(world, 2);
                Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Everything, results));
                other.Transform.Position += Far;
                break;
        }

        Shapes.Tick(world);

        var now = rock.Transform.Position;
        Assert.Equal(0, world.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Everything, results));
        Assert.Equal(1, world.Physics.OverlapSphere(now, 1f, LayerMask.Everything, results));
        Assert.Same(rock, results[0]);
    }

    [Fact]
    public void A_collider_that_settles_after_walking_keeps_its_contacts()
    {
        using var world = new World(1);
        var log = new List<string>();
        var zone = Shapes.Make(world, "zone", "sphere 3", Vector3.Zero, trigger: true);
        var walker = Shapes.Make(world, "walker", "sphere 0.5", Far);
        Shapes.Listen(zone, log);
        for (var i = 0; i < 20; i++)
        {
            walker.Transform.Position = Vector3.Lerp(Far, Vector3.Zero, (i + 1) / 20f);
            Shapes.Tick(world);
        }

        log.Clear();
        Shapes.Tick(world, SettleSteps);
        walker.Transform.Position = Far;
        Shapes.Tick(world);

        Assert.Equal(SettleSteps + 1, log.Count);
        Assert.All(log.GetRange(0, SettleSteps), entry => Assert.Equal("zone:Stay(walker)", entry));
        Assert.Equal("zone:Exit(walker)", log[^1]);
    }

    private static void Apply(World world, string change, Collider zone, Collider walker)
    {
        switch (change)
        {
            case "walker moved":
                walker.Transform.Position = Far;
                break;
            case "zone moved":
                zone.Transform.Position = Far;
                break;
            case "walker deactivated":
                walker.Owner.SetActive(false);
                break;
            case "walker disabled":
                walker.Enabled = false;
                break;
            case "walker destroyed":
                world.DestroyImmediate(walker.Owner);
                break;
            case "walker layer":
                walker.Owner.Layer = 5;
                break;
            case "walker reshaped":
                walker.Center = Far;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }
}
