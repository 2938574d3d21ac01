/*
 * Follows one collider through a sequence of lookups while components are added and destroyed on
 * its owner, so the order of the steps matters.
 */
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

/// <summary>A collider's remembered owner lookup always answers as the object itself would.</summary>
public sealed class OwnerLookupTests
{
    [Fact]
    public void The_remembered_answer_follows_components_coming_going_and_being_destroyed()
    {
        using var world = new World(1);
        var collider = Shapes.Make(world, "target", "sphere 1", Vector3.Zero);
        var owner = collider.Owner;

        Assert.Null(collider.GetOwnerComponent<IMark>());
        var first = owner.AddComponent<Mark>();
        Assert.Same(first, collider.GetOwnerComponent<IMark>());
        // Asked twice with nothing changed between, so a remembered answer is checked as well as a
        // fresh one.
        Assert.Same(first, collider.GetOwnerComponent<IMark>());

        // Another type in between, then back.
        Assert.Same(first, collider.GetOwnerComponent<Mark>());
        Assert.Same(collider, collider.GetOwnerComponent<Collider>());
        Assert.Same(first, collider.GetOwnerComponent<IMark>());

        var second = owner.AddComponent<Mark>();
        // The second mark is already there when the first is destroyed, so the lookup must move on
        // to it and neither return the dead one nor answer null.
        world.DestroyImmediate(first);
        Assert.Same(second, collider.GetOwnerComponent<IMark>());

        world.DestroyImmediate(owner);
        Assert.Null(collider.GetOwnerComponent<IMark>());
        Assert.Equal(owner.GetComponent<IMark>(), collider.GetOwnerComponent<IMark>());
    }

    private interface IMark
    {
    }

    private sealed class Mark : Behaviour, IMark
    {
    }
}
