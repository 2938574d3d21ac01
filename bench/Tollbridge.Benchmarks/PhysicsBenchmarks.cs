using System;
using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;

namespace Tollbridge.Benchmarks;

/// <summary>
/// One physics step of a busy level: 500 colliders over 80 x 80 m, half of them carried by moving
/// bodies, 50 of them triggers whose objects listen for contacts. Plus the two queries game code runs.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float FixedDelta = 0.02f;

    private readonly List<Rigidbody> _bodies = new();
    private readonly Collider[] _results = new Collider[64];
    private World _world = null!;
    private int _steps;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(3);
        var random = new Random(3);
        for (var i = 0; i < 500; i++)
        {
            var obj = _world.CreateObject("c" + i);
            obj.Layer = i % 5;
            obj.Transform.Position = new Vector3(Next(random, 0f, 80f), 0f, Next(random, 0f, 80f));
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
                _bodies.Add(body);
            }
        }

        _world.Physics.CellSize = 4f;
        for (var i = 0; i < 200; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step500Colliders()
    {
        _world.MakeCurrent();
        Step();
    }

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

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    private void Step()
    {
        // Turn every body round now and then so the crowd stays on the field however long the run.
        if (++_steps % 100 == 0)
        {
            for (var i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].Velocity = -_bodies[i].Velocity;
            }
        }

        _world.Physics.Step(FixedDelta);
    }

    private sealed class ContactCounter : Behaviour
    {
        public int Events { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Events++;

        protected internal override void OnTriggerStay(Collider other) => Events++;

        protected internal override void OnTriggerExit(Collider other) => Events++;
    }
}
