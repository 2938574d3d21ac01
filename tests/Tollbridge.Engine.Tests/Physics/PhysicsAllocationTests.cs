/*
 * Measures the bytes allocated on the test thread by 100 physics steps with queries, in a scene of
 * 300 colliders, half of them moving. Run is called twice with the same work: the first call lets
 * buffers grow and code compile, and only the second is measured.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

public sealed class PhysicsAllocationTests
{
    [Fact]
    public void Steps_and_queries_allocate_nothing_once_warm()
    {
        using var world = new World(7);
        var random = new Random(7);
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 300; i++)
        {
            var position = new Vector3((float)random.NextDouble() * 60f, 0f, (float)random.NextDouble() * 60f);
            var collider = Shapes.Make(world, "c" + i, i % 3 == 0 ? "capsule 0.5 2" : "sphere 0.6", position, trigger: i % 6 == 0, layer: i % 4);
            collider.Owner.AddComponent<Counter>();
            if (i % 2 == 0)
            {
                var body = collider.Owner.AddComponent<Rigidbody>();
                body.Velocity = new Vector3((float)random.NextDouble() * 40f - 20f, 0f, (float)random.NextDouble() * 4f - 2f);
                bodies.Add(body);
            }
        }

        var buffer = new Collider[64];
        // Made once, with room for 64, so that filling them need not allocate during the measured
        // steps.
        var list = new List<Collider>(64);
        void Run(int steps)
        {
            for (var s = 0; s < steps; s++)
            {
                if (s % 25 == 0)
                {
                    // Turning round every 25 steps keeps the bodies near the crowd. The turns fall
                    // at steps 0, 25, 50 and 75, an even number, so the second run starts with the
                    // same velocities as the first.
                    foreach (var body in bodies)
                    {
                        body.Velocity = -body.Velocity;
                    }
                }

                world.Physics.Step(Shapes.Step);
                world.Physics.OverlapSphere(new Vector3(30f, 0f, 30f), 8f, LayerMask.Everything, buffer);
                // The mask 0b11 lets through layers 0 and 1 of the four in use.
                world.Physics.OverlapSphere(new Vector3(10f, 0f, 30f), 5f, new LayerMask(0b11), list);
                world.Physics.Linecast(new Vector3(-5f, 1f, 0f), new Vector3(65f, 1f, 60f), LayerMask.Everything, out _);
            }
        }

        Run(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty success: with no contacts, the zero below would say nothing
        // about delivering them.
        Assert.True(world.Physics.ContactCount > 0, "the scene should have contacts to deliver");
        Assert.Equal(0, allocated);
    }

    private sealed class Counter : Behaviour
    {
        private int _events;

        protected internal override void OnTriggerEnter(Collider other) => _events++;

        protected internal override void OnTriggerStay(Collider other) => _events++;

        protected internal override void OnTriggerExit(Collider other) => _events--;
    }
}
