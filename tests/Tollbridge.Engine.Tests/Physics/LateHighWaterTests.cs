using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

/// <summary>
/// A fight reaches its largest crowds and most contacts late: the physics has made room for them from
/// what is listed, so neither a rush of new contacts nor colliders switched on late allocates.
/// </summary>
public sealed class LateHighWaterTests
{
    private const int Crowd = 300;

    [Theory]
    [InlineData(10, 120)]
    [InlineData(40, 290)]
    [InlineData(200, 60)]
    public void Contacts_rising_or_falling_late_in_a_warm_scene_allocate_nothing(int early, int late)
    {
        // Each run is a world of its own. The runtime may allocate on the thread now and then (code compiled as
        // it warms, a type loaded late), in one run; buffers growing for the late contacts would show in every
        // run, so the quietest of three counts.
        var allocated = long.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            allocated = Math.Min(allocated, Contacts(early, late));
        }

        Assert.Equal(0, allocated);
    }

    private static long Contacts(int early, int late)
    {
        using var world = new World(3);
        var zone = Shapes.Make(world, "zone", "sphere 10", Vector3.Zero, trigger: true);
        zone.Owner.AddComponent<Counter>();
        var walkers = new List<Collider>();
        for (var i = 0; i < Crowd; i++)
        {
            var walker = Shapes.Make(world, "w" + i, "sphere 0.3", Outside(i));
            walker.Owner.AddComponent<Counter>();
            walkers.Add(walker);
        }

        Place(walkers, early);
        Shapes.Tick(world, 5);

        Assert.Equal(early, world.Physics.ContactCount);

        // Every walker that comes in now touches something for the first time; those already in stay.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Place(walkers, late);
        Shapes.Tick(world, 5);

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(late, world.Physics.ContactCount);
        Assert.Equal(Math.Max(early, late), zone.Owner.GetComponent<Counter>()!.Enters);
        return allocated;
    }

    [Fact]
    public void Colliders_switched_on_late_find_their_slots_already_made()
    {
        using var world = new World(3);
        var colliders = new List<Collider>();
        for (var i = 0; i < Crowd; i++)
        {
            var collider = Shapes.Make(world, "c" + i, "sphere 0.3", Outside(i), trigger: i % 2 == 0);
            collider.Owner.SetActive(i < 100);
            colliders.Add(collider);
        }

        for (var s = 0; s < 5; s++)
        {
            world.Physics.Step(Shapes.Step);
        }

        Assert.Equal(100, world.Physics.ColliderCount);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 100; i < 190; i++)
        {
            colliders[i].Owner.SetActive(true);
        }

        world.Physics.Step(Shapes.Step);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(190, world.Physics.ColliderCount);
        Assert.Equal(0, allocated);
    }

    /// <summary>The first <paramref name="inside"/> walkers stand in the zone on a spiral, the rest in their own spots far off.</summary>
    private static void Place(List<Collider> walkers, int inside)
    {
        for (var i = 0; i < walkers.Count; i++)
        {
            var angle = i * 2.4f;
            var radius = 9f * MathF.Sqrt((i + 0.5f) / walkers.Count);
            walkers[i].Transform.Position = i < inside
                ? new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle))
                : Outside(i);
        }
    }

    private static Vector3 Outside(int i) => new(100f + (i % 20) * 2f, 0f, (i / 20) * 2f);

    private sealed class Counter : Behaviour
    {
        public int Enters { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }
}
