using System;
using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;

namespace Tollbridge.Benchmarks;

/// <summary>
/// One physics step of a busy level: 500 colliders over 80 x 80 m, half of them carried by moving
/// bodies, 50 of them triggers whose objects listen for contacts; and the same crowd four times over
/// on four times the ground, to show the step grows with the crowd and no faster. Plus the two
/// queries game code runs.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float FixedDelta = 0.02f;

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _largeBodies = new();
    private readonly Collider[] _results = new Collider[64];
    private World _world = null!;
    private World _large = null!;
    private int _steps;
    private int _largeSteps;

    [GlobalSetup]
    public void Setup()
    {
        _world = Build(500, 80f, _bodies);
        _large = Build(2000, 160f, _largeBodies);
        for (var i = 0; i < 200; i++)
        {
            Step(_world, _bodies, ref _steps);
            Step(_large, _largeBodies, ref _largeSteps);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _large.Dispose();
    }

    [Benchmark]
    public void Step500Colliders() => Step(_world, _bodies, ref _steps);

    [Benchmark]
    public void Step2000Colliders() => Step(_large, _largeBodies, ref _largeSteps);

    [Benchmark]
    public int OverlapSphere8m()
    {
        _world.MakeCurrent();
        return _world.Physics.OverlapSphere(new Vector3(40f, 0f, 40f), 8f, LayerMask.Everything, _results);
    }

    [Benchmark]
    public bool Linecast60m()
    {
        _world.MakeCurrent();
        return _world.Physics.Linecast(new Vector3(5f, 1f, 5f), new Vector3(65f, 1f, 45f), LayerMask.Everything, out _);
    }

    private static World Build(int count, float side, List<Rigidbody> bodies)
    {
        var world = new World(3);
        var random = new Random(3);
        for (var i = 0; i < count; i++)
        {
            var obj = world.CreateObject("c" + i);
            obj.Layer = i % 5;
            obj.Transform.Position = new Vector3(Next(random, 0f, side), 0f, Next(random, 0f, side));
            if (i % 10 == 0)
            {
                // Pay zones and pick-up triggers, larger than the rest; half of them move with their owner.
                obj.AddComponent(new SphereCollider { Radius = 1.5f, IsTrigger = true });
                obj.AddComponent<ContactCounter>();
            }
            else if (i % 3 == 0)
            {
                obj.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f });
            }
            else if (i % 3 == 1)
            {
                obj.AddComponent(new SphereCollider { Radius = 0.4f });
            }
            else
            {
                obj.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.1f, 0.2f) });
            }

            var moving = i % 20 == 0 || (i % 2 == 1 && i % 20 != 15);
            if (moving)
            {
                var body = obj.AddComponent<Rigidbody>();
                body.Velocity = new Vector3(Next(random, -6f, 6f), 0f, Next(random, -6f, 6f));
                bodies.Add(body);
            }
        }

        world.Physics.CellSize = 4f;
        return world;
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    private static void Step(World world, List<Rigidbody> bodies, ref int steps)
    {
        world.MakeCurrent();

        // Turn every body round now and then so the crowd stays on the field however long the run.
        if (++steps % 100 == 0)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                bodies[i].Velocity = -bodies[i].Velocity;
            }
        }

        world.Physics.Step(FixedDelta);
    }

    private sealed class ContactCounter : Behaviour
    {
        public int Events { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Events++;

        protected internal override void OnTriggerStay(Collider other) => Events++;

        protected internal override void OnTriggerExit(Collider other) => Events++;
    }
}
