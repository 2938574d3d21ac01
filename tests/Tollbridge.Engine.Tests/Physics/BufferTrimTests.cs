/*
 * Checks how the capacity of the physics buffers follows scene changes. NewWorld registers a small
 * and a large scene, both filled by Fill, and the tests load them, tick a few steps so that the
 * buffers grow, and compare BufferCapacity. They also check that colliders kept across an unload
 * hold on to their contacts.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

/// <summary>
/// The physics world's reusable buffers grow to the largest crowd it has seen; unloading the scene that
/// needed them gives the room back, without disturbing what stays.
/// </summary>
public sealed class BufferTrimTests
{
    /// <summary>
    /// These are scene indices as well as arguments for Crowd, so they must follow the order in
    /// which NewWorld adds the scenes.
    /// </summary>
    private const int Small = 0;
    private const int Large = 1;

    [Fact]
    public void A_small_level_after_a_large_one_holds_what_it_held_the_first_time()
    {
        using var world = NewWorld();
        world.Scenes.LoadSceneImmediate(Small);
        Shapes.Tick(world, 3);
        var first = world.Physics.BufferCapacity;

        world.Scenes.LoadSceneImmediate(Large);
        Shapes.Tick(world, 3);
        var large = world.Physics.BufferCapacity;

        world.Scenes.LoadSceneImmediate(Small);
        Shapes.Tick(world, 3);

        Assert.True(large > first * 4, $"the large level should need far more room ({large} against {first})");
        // Exact equality is possible because Fill seeds its random numbers with the count, so both
        // small loads place the same colliders.
        Assert.Equal(first, world.Physics.BufferCapacity);
        Assert.Equal(Crowd(Small), world.Physics.ColliderCount);
    }

    [Fact]
    public void What_stays_across_the_unload_keeps_its_contacts_and_is_found_at_once()
    {
        using var world = NewWorld();
        var log = new List<string>();
        // The crowd starts in a square with its corner at the origin, so at -50 nothing but the
        // walker can touch the zone.
        var zone = Shapes.Make(world, "zone", "sphere 2", new Vector3(-50f, 0f, -50f), trigger: true);
        var walker = Shapes.Make(world, "walker", "sphere 0.5", new Vector3(-50f, 0f, -50f));
        world.Scenes.DontDestroyOnLoad(zone.Owner);
        world.Scenes.DontDestroyOnLoad(walker.Owner);
        Shapes.Listen(zone, log);
        world.Scenes.LoadSceneImmediate(Large);
        Shapes.Tick(world, 3);
        // Drops the Enter and the stays logged so far, leaving only what happens after the next
        // load.
        log.Clear();

        world.Scenes.LoadSceneImmediate(Small);
        var found = new List<Collider>();
        // Queried before any tick, so the kept colliders must be findable without waiting for a
        // step.
        world.Physics.OverlapSphere(new Vector3(-50f, 0f, -50f), 1f, LayerMask.Everything, found);
        Shapes.Tick(world, 2);

        Assert.Equal(new Collider[] { zone, walker }, found);
        // One Stay for each of the two ticks; a contact lost in the unload would show up as an
        // Exit or a new Enter.
        Assert.Equal(new[] { "zone:Stay(walker)", "zone:Stay(walker)" }, log);
    }

    [Fact]
    public void Trimming_with_nothing_to_give_back_changes_nothing()
    {
        using var world = NewWorld();
        world.Scenes.LoadSceneImmediate(Large);
        Shapes.Tick(world, 3);
        var before = world.Physics.BufferCapacity;
        var contacts = world.Physics.ContactCount;

        // The crowd is still loaded here, so its buffers are in use and the trim must leave their
        // capacity alone.
        world.Physics.TrimBuffers();
        Shapes.Tick(world);

        Assert.Equal(before, world.Physics.BufferCapacity);
        Assert.True(contacts > 0, "the crowd should have contacts");
        Assert.Equal(Crowd(Large), world.Physics.ColliderCount);
    }

    private static int Crowd(int level) => level == Large ? 2000 : 20;

    private static World NewWorld()
    {
        var world = new World(5);
        world.Scenes.Add("small", _ => Fill(world, Crowd(Small)));
        world.Scenes.Add("large", _ => Fill(world, Crowd(Large)));
        return world;
    }

    /// <summary>Colliders over a square that grows with their number, one in eight a trigger that listens, half of them moving.</summary>
    private static void Fill(World world, int count)
    {
        var random = new Random(count);
        // The side grows with the square root, so each collider has 16 square metres at any count:
        // 20 give a side of about 17.9, 2000 about 178.9.
        var side = 4f * MathF.Sqrt(count);
        for (var i = 0; i < count; i++)
        {
            var position = new Vector3((float)random.NextDouble() * side, 0f, (float)random.NextDouble() * side);
            var collider = Shapes.Make(world, "c" + i, i % 8 == 0 ? "sphere 1.5" : "capsule 0.5 2", position, trigger: i % 8 == 0);
            if (i % 8 == 0)
            {
                collider.Owner.AddComponent<Shapes.Hearing>();
            }

            // Triggers have even indices and bodies odd ones, so no trigger gets a Rigidbody.
            if (i % 2 == 1)
            {
                collider.Owner.AddComponent<Rigidbody>().Velocity = new Vector3(1f, 0f, -1f);
            }
        }
    }
}
