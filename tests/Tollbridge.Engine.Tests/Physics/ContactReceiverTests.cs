/*
 * Checks that trigger callbacks reach the right listeners after components change between two
 * steps. Each case settles a contact for three ticks, makes one change chosen by name, ticks once
 * more and compares the whole log, order included.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

/// <summary>
/// Who hears a contact is looked up once and kept until the objects involved gain or lose a component:
/// a listener added, removed, or put on the body's object between steps is heard from (or not) at once.
/// </summary>
public sealed class ContactReceiverTests
{
    /// <summary>
    /// Each name has to match a case in the switch below.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "listener added to the zone", new[] { "zone:Stay(walker)", "late:Stay(walker)" } },
        { "listener destroyed", Array.Empty<string>() },
        { "listener added to the body's object", new[] { "zone:Stay(walker)", "carrier:Stay(zone)" } },
        { "walker's own listener added", new[] { "zone:Stay(walker)", "walker:Stay(zone)" } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_listeners_between_steps_is_heard_at_the_next_step(string change, string[] expected)
    {
        using var world = new World(1);
        var log = new List<string>();
        var zone = Shapes.Make(world, "zone", "sphere 2", Vector3.Zero, trigger: true);
        var carrier = world.CreateObject("carrier");
        carrier.AddComponent<Rigidbody>();
        // The walker has a collider but no Rigidbody; the body sits on its parent, which is why a
        // listener on carrier hears the zone too.
        var walker = Shapes.Add(world.CreateObject("walker", carrier.Transform), "sphere 0.5");
        var listener = Shapes.Listen(zone, log);
        Shapes.Tick(world, 3);
        // By now the contact is established and its listeners have been looked up, so only
        // callbacks after the change remain.
        log.Clear();

        switch (change)
        {
            case "listener added to the zone":
                Shapes.Listen(zone, log, "late");
                break;
            case "listener destroyed":
                // Immediate destruction takes the listener away before the next tick.
                world.DestroyImmediate(listener);
                break;
            case "listener added to the body's object":
                carrier.AddComponent(new ContactLog { Log = log, Tag = "carrier" });
                break;
            case "walker's own listener added":
                Shapes.Listen(walker, log);
                break;
            default:
                // A row whose name matches no case fails here and cannot pass as an unchanged
                // scene.
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }

        Shapes.Tick(world);

        Assert.Equal(expected, log);
    }
}
