/*
 * Pins down which trigger callbacks are sent, to whom and in what order. The tests place
 * overlapping or distant colliders, attach listeners that append to a list, step the world, and
 * compare the list entry by entry. Changes made between steps, or inside a callback, are expected
 * to show as contacts at the following step, so the number of ticks before and after a change is
 * part of what is tested. Some tests read ContactCount instead, to see pairs without relying on
 * the log.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

public sealed class TriggerEventTests
{
    /// <summary>
    /// Beyond the reach of any shape used here, so moving an object there ends its contacts.
    /// </summary>
    private static readonly Vector3 Far = new(100f, 0f, 0f);

    [Fact]
    public void A_visit_is_one_enter_then_a_stay_per_step_then_one_exit()
    {
        using var world = new World(1);
        var log = new List<string>();
        var zone = Shapes.Make(world, "zone", "box 2 2 2", Vector3.Zero, trigger: true);
        var walker = Shapes.Make(world, "walker", "capsule 0.5 2", Far);
        Shapes.Listen(zone, log);

        // A step with the walker still away must log nothing.
        Shapes.Tick(world);
        walker.Transform.Position = Vector3.Zero;
        // Three steps inside give one Enter and two Stays: the entering step does not also send a
        // Stay.
        Shapes.Tick(world, 3);
        walker.Transform.Position = Far;
        // The second step would show up an Exit that is sent twice.
        Shapes.Tick(world, 2);

        Assert.Equal(new[] { "zone:Enter(walker)", "zone:Stay(walker)", "zone:Stay(walker)", "zone:Exit(walker)" }, log);
    }

    [Fact]
    public void Both_sides_hear_each_step_trigger_side_first_and_the_body_object_hears_for_its_child_collider()
    {
        using var world = new World(1);
        var log = new List<string>();
        var body = world.CreateObject("body");
        // The body is on the parent and the collider on the child, so the contact is told first on
        // the limb's own object and then on the body's. The body's listener is added before the
        // limb's, which rules out listener age as the cause of that order.
        body.AddComponent<Rigidbody>();
        body.AddComponent(new ContactLog { Log = log, Tag = "body" });
        var limb = world.CreateObject("limb", body.Transform);
        var limbCollider = Shapes.Add(limb, "sphere 0.5");
        Shapes.Listen(limbCollider, log);
        // Made after the limb, yet told first: it is the trigger.
        var zone = Shapes.Make(world, "zone", "sphere 1", new Vector3(1f, 0f, 0f), trigger: true);
        // Two listeners on one object are called in the order they were added.
        Shapes.Listen(zone, log, "zone1");
        Shapes.Listen(zone, log, "zone2");

        Shapes.Tick(world, 2);

        Assert.Equal(
            new[]
            {
                "zone1:Enter(limb)", "zone2:Enter(limb)", "limb:Enter(zone)", "body:Enter(zone)",
                "zone1:Stay(limb)", "zone2:Stay(limb)", "limb:Stay(zone)", "body:Stay(zone)",
            },
            log);
    }

    [Fact]
    public void Two_triggers_pair_once_and_the_older_one_hears_first()
    {
        using var world = new World(1);
        var log = new List<string>();
        var older = Shapes.Make(world, "older", "sphere 1", Vector3.Zero, trigger: true);
        var newer = Shapes.Make(world, "newer", "sphere 1", Vector3.UnitX, trigger: true);
        // The newer side gets its listener first, so the expected order can only come from the age
        // of the colliders. As both are triggers, each could find the other, yet the pair must be
        // told once per side.
        Shapes.Listen(newer, log);
        Shapes.Listen(older, log);

        Shapes.Tick(world);

        Assert.Equal(new[] { "older:Enter(newer)", "newer:Enter(older)" }, log);
    }

    [Fact]
    public void A_step_delivers_all_exits_then_all_enters_then_all_stays()
    {
        using var world = new World(1);
        var log = new List<string>();
        var zone = Shapes.Make(world, "zone", "sphere 2", Vector3.Zero, trigger: true);
        Shapes.Listen(zone, log);
        // Made before the other two visitors, so plain creation order would put its Stay first.
        // The log shows that the kind of event counts before age.
        Shapes.Make(world, "staying", "sphere 0.5", Vector3.Zero);
        var arriving = Shapes.Make(world, "arriving", "sphere 0.5", Far);
        var leaving = Shapes.Make(world, "leaving", "sphere 0.5", Vector3.Zero);
        Shapes.Tick(world);
        // Drops the enters of the setup step, leaving just the step under test.
        log.Clear();

        // Both moves happen between the same two steps, so exit, enter and stay fall into one
        // delivery.
        arriving.Transform.Position = Vector3.Zero;
        leaving.Transform.Position = Far;
        Shapes.Tick(world);

        Assert.Equal(new[] { "zone:Exit(leaving)", "zone:Enter(arriving)", "zone:Stay(staying)" }, log);
    }

    // The grid hands each zone its walkers newest first, and both zones meet all of them: the pairs are
    // still told in creation order of the pair (older side, then newer side), and the step after finds
    // every one of them again as a stay, none as a fresh enter or an exit.
    [Fact]
    public void Pairs_found_out_of_order_are_told_in_creation_order_and_stay_the_step_after()
    {
        using var world = new World(1);
        var log = new List<string>();
        var first = Shapes.Make(world, "zone1", "sphere 2", Vector3.Zero, trigger: true);
        var second = Shapes.Make(world, "zone2", "sphere 2", new Vector3(0.5f, 0f, 0f), trigger: true);
        // The walkers at X 0.1, 0.2 and 0.3 lie inside both zones. They also overlap each other,
        // but none of them is a trigger, so they add no pairs among themselves.
        for (var i = 1; i <= 3; i++)
        {
            Shapes.Make(world, "w" + i, "sphere 0.5", new Vector3(0.1f * i, 0f, 0f));
        }

        // Attached in reverse, so the order of listening cannot produce the expected order by
        // chance.
        Shapes.Listen(second, log);
        Shapes.Listen(first, log);

        Shapes.Tick(world, 2);

        // Per kind: the pair of zones, told to both sides, then zone1 with w1 to w3, then zone2
        // with w1 to w3. That is 8 entries, and 16 over the two steps. The zones come first
        // because zone2 is older than the walkers.
        var expected = new List<string>();
        foreach (var kind in new[] { "Enter", "Stay" })
        {
            expected.Add($"zone1:{kind}(zone2)");
            expected.Add($"zone2:{kind}(zone1)");
            foreach (var zone in new[] { "zone1", "zone2" })
            {
                for (var i = 1; i <= 3; i++)
                {
                    expected.Add($"{zone}:{kind}(w{i})");
                }
            }
        }

        Assert.Equal(expected, log);
    }

    /// <summary>
    /// The ways to end an overlap, split by side and by whether just the collider goes or its whole
    /// object. That second difference decides who can still hear the exit.
    /// </summary>
    public enum Ending
    {
        DisableVisitorCollider,
        DeactivateVisitor,
        DestroyVisitorCollider,
        DestroyVisitorObject,
        DisableZoneCollider,
        DeactivateZone,
    }

    /// <summary>
    /// Disabling or destroying a collider leaves the listener on its object alive, so both sides
    /// get the Exit. Deactivating or destroying the object silences its own listener, so that side
    /// stops at Stay while the other still hears the Exit.
    /// </summary>
    [Theory]
    [InlineData(Ending.DisableVisitorCollider, "Enter Stay Exit", "Enter Stay Exit")]
    [InlineData(Ending.DeactivateVisitor, "Enter Stay Exit", "Enter Stay")]
    [InlineData(Ending.DestroyVisitorCollider, "Enter Stay Exit", "Enter Stay Exit")]
    [InlineData(Ending.DestroyVisitorObject, "Enter Stay Exit", "Enter Stay")]
    [InlineData(Ending.DisableZoneCollider, "Enter Stay Exit", "Enter Stay Exit")]
    [InlineData(Ending.DeactivateZone, "Enter Stay", "Enter Stay Exit")]
    public void Switching_off_mid_overlap_gives_exactly_one_exit_to_whoever_is_still_listening(Ending ending, string zoneHears, string visitorHears)
    {
        using var world = new World(1);
        var zoneLog = new List<string>();
        var visitorLog = new List<string>();
        var zone = Shapes.Make(world, "zone", "sphere 1", Vector3.Zero, trigger: true);
        var visitor = Shapes.Make(world, "visitor", "sphere 0.5", Vector3.Zero);
        zone.Owner.AddComponent(new KindLog { Log = zoneLog });
        visitor.Owner.AddComponent(new KindLog { Log = visitorLog });
        // Two steps give both sides their Enter and Stay before anything is switched off.
        Shapes.Tick(world, 2);

        switch (ending)
        {
            case Ending.DisableVisitorCollider: visitor.Enabled = false; break;
            case Ending.DeactivateVisitor: visitor.Owner.SetActive(false); break;
            case Ending.DestroyVisitorCollider: world.DestroyImmediate(visitor); break;
            case Ending.DestroyVisitorObject: world.DestroyImmediate(visitor.Owner); break;
            case Ending.DisableZoneCollider: zone.Enabled = false; break;
            case Ending.DeactivateZone: zone.Owner.SetActive(false); break;
        }

        // The first of these steps brings the exit. The other two would expose a repeated one or a
        // stray Stay.
        Shapes.Tick(world, 3);

        Assert.Equal(zoneHears, string.Join(" ", zoneLog));
        Assert.Equal(visitorHears, string.Join(" ", visitorLog));
    }

    [Fact]
    public void A_pooled_object_coming_back_enters_afresh()
    {
        using var world = new World(1);
        var log = new List<string>();
        var zone = Shapes.Make(world, "zone", "sphere 1", Vector3.Zero, trigger: true);
        var pack = Shapes.Make(world, "pack", "box 0.4 0.1 0.2", Vector3.Zero);
        Shapes.Listen(zone, log);
        Shapes.Tick(world);

        pack.Owner.SetActive(false);
        pack.Owner.SetActive(true); // back before the step sees it gone: the contact simply goes on
        Shapes.Tick(world);
        pack.Owner.SetActive(false);
        // This time a step runs while the pack is away, so the contact really ends, and the return
        // counts as a new visit with its own Enter.
        Shapes.Tick(world);
        pack.Owner.SetActive(true);
        Shapes.Tick(world);

        Assert.Equal(new[] { "zone:Enter(pack)", "zone:Stay(pack)", "zone:Exit(pack)", "zone:Enter(pack)" }, log);
    }

    [Fact]
    public void Only_active_enabled_behaviours_are_called()
    {
        using var world = new World(1);
        var log = new List<string>();
        var zone = Shapes.Make(world, "zone", "sphere 1", Vector3.Zero, trigger: true);
        Shapes.Make(world, "visitor", "sphere 0.5", Vector3.Zero);
        Shapes.Listen(zone, log, "on");
        // On the same object as the enabled listener, so the same contact is offered to both and
        // only the Enabled flag separates them.
        Shapes.Listen(zone, log, "off").Enabled = false;

        Shapes.Tick(world);

        Assert.Equal(new[] { "on:Enter(visitor)" }, log);
    }

    [Fact]
    public void Changes_made_in_a_callback_show_at_the_next_step()
    {
        using var world = new World(1);
        var log = new List<string>();
        var zone = Shapes.Make(world, "zone", "sphere 1", Vector3.Zero, trigger: true);
        Shapes.Make(world, "visitor", "sphere 0.5", Vector3.Zero);
        // Runs in the middle of contact delivery, moving one collider away and creating another.
        // Neither may alter the step being told.
        Shapes.Listen(zone, log).OnEnter = (_, other) =>
        {
            // The late object's own Enter also comes through here on the second step. Without the
            // check it would be moved and another one created in its turn.
            if (other.Name == "visitor")
            {
                other.Transform.Position = Far;
                Shapes.Make(world, "late", "sphere 0.5", Vector3.Zero);
            }
        };

        Shapes.Tick(world);
        // The new object already overlaps the zone, but it was made after this step had found its
        // contacts.
        Assert.Equal(new[] { "zone:Enter(visitor)" }, log);

        Shapes.Tick(world);
        Assert.Equal(new[] { "zone:Enter(visitor)", "zone:Exit(visitor)", "zone:Enter(late)" }, log);
    }

    [Fact]
    public void A_bullet_that_switches_itself_off_on_its_first_hit_touches_no_second_target()
    {
        using var world = new World(1);
        var bulletLog = new List<string>();
        var secondLog = new List<string>();
        // Both targets overlap the bullet at once: their centres are 0.3 away and the radii add up
        // to 0.6. The first one is older, so its pair is told first.
        Shapes.Make(world, "first", "capsule 0.5 2", new Vector3(-0.3f, 0f, 0f));
        var second = Shapes.Make(world, "second", "capsule 0.5 2", new Vector3(0.3f, 0f, 0f));
        Shapes.Listen(second, secondLog);
        var bullet = Shapes.Make(world, "bullet", "sphere 0.1", Vector3.Zero, trigger: true);
        bullet.Owner.AddComponent<Rigidbody>();
        // Switches off the collider and not the listener, so the bullet can still hear the exit
        // from its first target a step later.
        Shapes.Listen(bullet, bulletLog).OnEnter = (log, _) => log.GetComponent<Collider>()!.Enabled = false;

        Shapes.Tick(world, 3);

        Assert.Equal(new[] { "bullet:Enter(first)", "bullet:Exit(first)" }, bulletLog);
        // The pair with the second target had been found in the same step, but it must be dropped
        // once the bullet's collider is off, so the target's side hears nothing either.
        Assert.Empty(secondLog);
    }

    /// <summary>
    /// Three depths of removal: the collider alone at once, the whole object at once, or the whole
    /// object through the deferred Destroy.
    /// </summary>
    public enum SelfDestruction
    {
        ColliderNow,
        ObjectNow,
        ObjectAtEndOfFrame,
    }

    /// <summary>
    /// In all three cases the visitor still gets its Enter from the pair being told, and an Exit
    /// the step after. The zone hears its own Exit only when just its collider went, because
    /// otherwise its listener went with the object.
    /// </summary>
    [Theory]
    [InlineData(SelfDestruction.ColliderNow, "zone:Enter(visitor) visitor:Enter(zone) zone:Exit(visitor) visitor:Exit(zone)")]
    [InlineData(SelfDestruction.ObjectNow, "zone:Enter(visitor) visitor:Enter(zone) visitor:Exit(zone)")]
    [InlineData(SelfDestruction.ObjectAtEndOfFrame, "zone:Enter(visitor) visitor:Enter(zone) visitor:Exit(zone)")]
    public void Destroying_a_trigger_inside_its_own_callback_is_safe_and_ends_the_contact_next_step(SelfDestruction how, string expected)
    {
        using var world = new World(1);
        var log = new List<string>();
        var zone = Shapes.Make(world, "zone", "sphere 1", Vector3.Zero, trigger: true);
        var visitor = Shapes.Make(world, "visitor", "sphere 0.5", Vector3.Zero);
        Shapes.Listen(visitor, log);
        Shapes.Listen(zone, log).OnEnter = (self, _) =>
        {
            switch (how)
            {
                case SelfDestruction.ColliderNow: world.DestroyImmediate(self.GetComponent<Collider>()!); break;
                case SelfDestruction.ObjectNow: world.DestroyImmediate(self.Owner); break;
                default: self.Owner.Destroy(); break;
            }
        };

        Shapes.Tick(world, 3);

        Assert.Equal(expected, string.Join(" ", log));
        // No pair may stay behind holding a destroyed collider.
        Assert.Equal(0, world.Physics.ContactCount);
    }

    [Fact]
    public void Colliders_of_one_object_or_one_body_never_pair_with_each_other()
    {
        using var world = new World(1);
        var log = new List<string>();
        var player = world.CreateObject("player");
        player.AddComponent<Rigidbody>();
        Shapes.Add(player, "capsule 0.5 2");
        // No positions are set, so the player's capsule, this sphere and the hand's sphere all
        // overlap at the origin. The two spheres are triggers and would report if pairs within one
        // body were allowed.
        var pickup = Shapes.Add(player, "sphere 1.5");
        pickup.IsTrigger = true;
        // Has its own object but no body of its own, so it belongs to the player's body.
        var hand = world.CreateObject("hand", player.Transform);
        Shapes.Add(hand, "sphere 0.2").IsTrigger = true;
        player.AddComponent(new ContactLog { Log = log, Tag = "player" });
        hand.AddComponent(new ContactLog { Log = log, Tag = "hand" });

        Shapes.Tick(world, 2);

        Assert.Empty(log);
    }

    /// <summary>
    /// The rows cover a pair switched off, a layer switched off against itself, a pair switched on,
    /// and a setting for 9 and 10 that must leave the contact between 8 and 9 alone.
    /// </summary>
    [Theory]
    [InlineData(8, 9, false, 0)]
    [InlineData(8, 8, false, 0)]
    [InlineData(8, 9, true, 1)]
    [InlineData(9, 10, false, 1)]
    public void The_layer_matrix_decides_which_layers_report_contacts(int layerA, int layerB, bool collide, int contacts)
    {
        using var world = new World(1);
        world.Physics.SetLayerCollision(layerA, layerB, collide);
        // The listener is there because a contact must have someone to hear it before it is
        // tracked and counted.
        Shapes.Make(world, "zone", "sphere 1", Vector3.Zero, trigger: true, layer: 8).Owner.AddComponent<Shapes.Hearing>();
        // The zone is on layer 8. If the row's first layer is 8, the visitor takes the second: 9,
        // or 8 for the row of a layer against itself. For the row 9 and 10 it goes on 9, which
        // that row did not switch off.
        Shapes.Make(world, "visitor", "sphere 1", Vector3.Zero, layer: layerA == 8 ? layerB : 9);

        Shapes.Tick(world);

        Assert.Equal(contacts, world.Physics.ContactCount);
        // Asked with the layers swapped, because a setting must hold both ways round.
        Assert.Equal(collide, world.Physics.GetLayerCollision(layerB, layerA));
    }

    [Fact]
    public void Two_plain_colliders_make_no_contact()
    {
        using var world = new World(1);
        Shapes.Make(world, "a", "sphere 1", Vector3.Zero);
        Shapes.Make(world, "b", "sphere 1", Vector3.Zero);

        Shapes.Tick(world);

        Assert.Equal(0, world.Physics.ContactCount);
        // Shows that both colliders were registered, so the zero above does not come from an empty
        // world.
        Assert.Equal(2, world.Physics.ColliderCount);
    }

    /// <summary>Logs just the kind of each callback, for tables that compare whole sequences.</summary>
    private sealed class KindLog : Behaviour
    {
        public List<string> Log { get; init; } = new();

        protected internal override void OnTriggerEnter(Collider other) => Log.Add("Enter");

        protected internal override void OnTriggerStay(Collider other) => Log.Add("Stay");

        protected internal override void OnTriggerExit(Collider other) => Log.Add("Exit");
    }
}
