using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

/// <summary>Touching pairs that nobody listens to are not tracked; the ones somebody hears behave as before.</summary>
public sealed class UnheardPairTests
{
    [Fact]
    public void A_pair_is_tracked_from_the_step_somebody_on_either_side_listens()
    {
        using var world = new World(1);
        var log = new List<string>();
        var older = Shapes.Make(world, "older", "sphere 1", Vector3.Zero, trigger: true);
        var younger = Shapes.Make(world, "younger", "sphere 1", new Vector3(0.5f, 0f, 0f), trigger: true);
        var plain = Shapes.Make(world, "plain", "capsule 0.5 2", new Vector3(-0.5f, 0f, 0f));

        Shapes.Tick(world, 2);
        Assert.Equal(0, world.Physics.ContactCount);

        // A plain collider that listens hears the deaf triggers around it.
        Shapes.Listen(plain, log);
        Shapes.Tick(world);
        Assert.Equal(new[] { "plain:Enter(older)", "plain:Enter(younger)" }, log);
        Assert.Equal(2, world.Physics.ContactCount);

        // A younger trigger that listens hears an older deaf one, which is still the pair's first side.
        log.Clear();
        Shapes.Listen(younger, log);
        Shapes.Tick(world);
        // The pair with the plain collider was already tracked: its new listener joins it mid-contact.
        Assert.Equal(new[] { "younger:Enter(older)", "plain:Stay(older)", "younger:Stay(plain)", "plain:Stay(younger)" }, log);
        Assert.Equal(3, world.Physics.ContactCount);

        // Leaving ends only the pairs somebody heard.
        log.Clear();
        younger.Owner.Transform.Position = new Vector3(10f, 0f, 0f);
        Shapes.Tick(world);
        Assert.Equal(new[] { "younger:Exit(older)", "younger:Exit(plain)", "plain:Exit(younger)", "plain:Stay(older)" }, log);
        Assert.Equal(1, world.Physics.ContactCount);
    }

    [Fact]
    public void Behaviours_without_trigger_callbacks_do_not_make_a_pair_heard()
    {
        using var world = new World(1);
        var zone = Shapes.Make(world, "zone", "box 2 2 2", Vector3.Zero, trigger: true);
        zone.Owner.AddComponent<Quiet>();
        Shapes.Make(world, "walker", "capsule 0.5 2", Vector3.Zero).Owner.AddComponent<Quiet>();

        Shapes.Tick(world, 2);

        Assert.Equal(0, world.Physics.ContactCount);
    }

    [Fact]
    public void A_listener_removed_from_a_pair_leaves_it_untracked()
    {
        using var world = new World(1);
        var log = new List<string>();
        var zone = Shapes.Make(world, "zone", "sphere 1", Vector3.Zero, trigger: true);
        Shapes.Make(world, "walker", "capsule 0.5 2", Vector3.Zero);
        var ear = Shapes.Listen(zone, log);
        Shapes.Tick(world);
        Assert.Equal(1, world.Physics.ContactCount);

        // Destroyed at the end of the frame, after it heard that step's stay.
        ear.Destroy();
        Shapes.Tick(world, 2);

        Assert.Equal(0, world.Physics.ContactCount);
        Assert.Equal(new[] { "zone:Enter(walker)", "zone:Stay(walker)" }, log);
    }

    private sealed class Quiet : Behaviour
    {
        protected internal override void Update()
        {
        }
    }
}
