using System;
using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;

namespace Tollbridge.Benchmarks;

/// <summary>
/// A navigation frame of a big fight (300 agents chasing 30 moving targets round obstacles, re-planning
/// included) and one long path search across a 256 by 256 cell grid.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int Chasers = 300;
    private const int Targets = 30;

    private readonly List<Vector3> _corners = new();
    private World _chase = null!;
    private NavAgent[] _agents = null!;
    private int _frame;
    private World _search = null!;
    private Vector3 _from;
    private Vector3 _to;

    [GlobalSetup]
    public void Setup()
    {
        _chase = new World(1);
        Ground(_chase, 100f, 100f);
        for (var i = 0; i < 12; i++)
        {
            var x = -35f + ((i % 4) * 23f);
            var z = -30f + ((i / 4) * 30f);
            Box(_chase, x, z, i % 2 == 0 ? 2f : 10f, i % 2 == 0 ? 10f : 2f);
        }

        _agents = new NavAgent[Chasers];
        for (var i = 0; i < Chasers; i++)
        {
            var obj = _chase.CreateObject("chaser");
            obj.Transform.Position = new Vector3(-45f + ((i % 20) * 4.5f), 0f, -45f + ((i / 20) * 6f));
            var agent = obj.AddComponent<NavAgent>();
            agent.Speed = 3.5f;
            _agents[i] = agent;
        }

        for (var i = 0; i < 600; i++)
        {
            ChaseFrame();
        }

        _search = new World(2);
        Ground(_search, 126f, 126f);
        // Walls with a gap at alternate ends: the search has to wind through all of them.
        for (var i = 0; i < 7; i++)
        {
            var x = -48f + (i * 16f);
            Box(_search, x, i % 2 == 0 ? 6f : -6f, 1f, 115f);
        }

        _from = new Vector3(-62f, 0f, -62f);
        _to = new Vector3(62f, 0f, 62f);
        _search.Navigation.CalculatePath(_from, _to, _corners);
    }

    [Benchmark]
    public void ChaseFrame300() => ChaseFrame();

    [Benchmark]
    public NavPathStatus AStarAcross256() => _search.Navigation.CalculatePath(_from, _to, _corners);

    private void ChaseFrame()
    {
        _chase.MakeCurrent();
        _frame++;
        var t = _frame * Dt;
        for (var i = 0; i < Chasers; i++)
        {
            var k = i % Targets;
            var angle = (t * 0.15f) + (k * 0.7f);
            var radius = 15f + ((k % 5) * 6f);
            _agents[i].SetDestination(new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle * 1.3f) * radius));
        }

        _chase.Navigation.Step(Dt);
    }

    private static void Ground(World world, float sizeX, float sizeZ)
    {
        var surface = world.CreateObject("ground").AddComponent<NavSurface>();
        surface.Size = new Vector3(sizeX, 0f, sizeZ);
    }

    private static void Box(World world, float x, float z, float sizeX, float sizeZ)
    {
        var obj = world.CreateObject("wall");
        obj.Transform.Position = new Vector3(x, 0f, z);
        var obstacle = obj.AddComponent<NavObstacle>();
        obstacle.Shape = NavShape.Box;
        obstacle.Size = new Vector3(sizeX, 1f, sizeZ);
    }
}
