using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;

namespace Tollbridge.Benchmarks;

/// <summary>
/// A navigation frame of a big fight (300 agents chasing 30 moving targets round obstacles, re-planning
/// included), one long path search across a 256 by 256 cell grid, a goal across a closed bridge on a
/// grid of that size, 2000 agents of an archipelago asking for paths at once (frames until all have one
/// and the worst frame are printed at the end), and a crowd frame of 200 to 1600 agents on one thread
/// or spread over the cores. `--filter *PathsFor2000* --job short` runs one of them quickly.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int Chasers = 300;
    private const int Targets = 30;
    private const int Askers = 2000;

    private readonly List<Vector3> _corners = new();
    private World _chase = null!;
    private NavAgent[] _agents = null!;
    private int _frame;
    private World _search = null!;
    private Vector3 _from;
    private Vector3 _to;
    private World _islands = null!;
    private NavAgent[] _askers = null!;
    private Vector3[] _askerStarts = null!;
    private Vector3[] _askerGoals = null!;
    private int _askFrames;
    private int _askRuns;
    private int _askFrames90;
    private double _worstAskFrameMs;
    private readonly World[] _crowds = new World[3];
    private readonly NavAgent[][] _crowdAgents = new NavAgent[3][];
    private int _crowdFrame;

    private static readonly int[] CrowdSizes = [200, 800, 1600];

    /// <summary>
    /// Paths: the region graph and shared floods on (today) or off (a search of the whole grid per agent).
    /// Crowds: spread over the cores or on one thread.
    /// </summary>
    [Params(true, false)]
    public bool Planned { get; set; }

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
        SetupIslands();
        SetupCrowd();
    }

    /// <summary>
    /// Four 52 m islands in the corners of a 128 m square joined in a ring by bridges, walls on each, and
    /// a small island in the middle whose bridge is shut. Of 2000 agents most head for six spots, some for
    /// spots of their own and a few for the shut island.
    /// </summary>
    private void SetupIslands()
    {
        _islands = new World(3);
        var centres = new[] { new Vector2(-36f, -36f), new Vector2(36f, -36f), new Vector2(36f, 36f), new Vector2(-36f, 36f) };
        foreach (var c in centres)
        {
            Ground(_islands, 52f, 52f, c.X, c.Y);
            Box(_islands, c.X, c.Y + 8f, 30f, 1f);
            Box(_islands, c.X - 10f, c.Y - 8f, 1f, 20f);
        }

        Ground(_islands, 20f, 2f, 0f, -36f);
        Ground(_islands, 2f, 20f, 36f, 0f);
        Ground(_islands, 20f, 2f, 0f, 36f);
        Ground(_islands, 2f, 20f, -36f, 0f);
        Ground(_islands, 10f, 10f, 0f, 0f);
        var shut = Ground(_islands, 2f, 30f, 0f, -20f);
        shut.Owner.SetActive(false);

        var spots = new[] { new Vector3(40f, 0f, 50f), new Vector3(-50f, 0f, 40f), new Vector3(50f, 0f, -50f), new Vector3(-36f, 0f, -50f), new Vector3(30f, 0f, 30f), new Vector3(-30f, 0f, 25f) };
        var random = new Random(7);
        _askers = new NavAgent[Askers];
        _askerStarts = new Vector3[Askers];
        _askerGoals = new Vector3[Askers];
        for (var i = 0; i < Askers; i++)
        {
            var c = centres[i % 4];
            var start = new Vector3(c.X + ((float)random.NextDouble() * 44f) - 22f, 0f, c.Y + ((float)random.NextDouble() * 44f) - 22f);
            var obj = _islands.CreateObject("asker");
            obj.Transform.Position = start;
            var agent = obj.AddComponent<NavAgent>();
            agent.Radius = 0.3f;
            _askers[i] = agent;
            _askerStarts[i] = start;
            var kind = i % 20;
            var home = centres[(i + 2) % 4];
            _askerGoals[i] = kind < 17 ? spots[i % spots.Length] + new Vector3((i % 5) * 0.1f, 0f, 0f)
                : kind < 19 ? new Vector3(home.X + ((float)random.NextDouble() * 40f) - 20f, 0f, home.Y + ((float)random.NextDouble() * 40f) - 20f)
                : new Vector3(0f, 0f, 1f);
        }

        _islands.Navigation.Step(Dt);
    }

    private void SetupCrowd()
    {
        for (var k = 0; k < CrowdSizes.Length; k++)
        {
            var world = new World(4 + k);
            _crowds[k] = world;
            Ground(world, 100f, 100f);
            for (var i = 0; i < 8; i++)
            {
                Box(world, -30f + ((i % 4) * 20f), i < 4 ? -12f : 12f, 2f, 8f);
            }

            var agents = new NavAgent[CrowdSizes[k]];
            for (var i = 0; i < agents.Length; i++)
            {
                var obj = world.CreateObject("walker");
                obj.Transform.Position = new Vector3(-45f + ((i % 40) * 2.2f), 0f, -45f + ((i / 40) * 2.2f));
                var agent = obj.AddComponent<NavAgent>();
                agent.Radius = 0.4f;
                agents[i] = agent;
            }

            _crowdAgents[k] = agents;
            for (var i = 0; i < 600; i++)
            {
                CrowdStep(k, Planned);
            }
        }
    }

    private void CrowdStep(int k, bool parallel)
    {
        var world = _crowds[k];
        var agents = _crowdAgents[k];
        world.MakeCurrent();
        world.Navigation.ParallelAgents = parallel ? 0 : int.MaxValue;
        _crowdFrame++;
        var t = _crowdFrame * Dt;
        for (var i = 0; i < agents.Length; i++)
        {
            // Half walk across the field and back, half circle round its middle: they meet head on.
            var side = ((int)(t / 20f) + i) % 2 == 0 ? 1f : -1f;
            var goal = i % 2 == 0
                ? new Vector3(side * 40f, 0f, -40f + ((i % 40) * 2f))
                : new Vector3(MathF.Cos((t * 0.2f) + i) * 25f, 0f, MathF.Sin((t * 0.2f) + i) * 25f);
            agents[i].SetDestination(goal);
        }

        world.Navigation.Step(Dt);
    }

    [Benchmark]
    public void ChaseFrame300() => ChaseFrame();

    [Benchmark]
    public NavPathStatus AStarAcross256() => _search.Navigation.CalculatePath(_from, _to, _corners);

    /// <summary>From the far corner of the archipelago to the island behind its closed bridge.</summary>
    [Benchmark]
    public NavPathStatus UnreachableAcross256()
    {
        _islands.Navigation.UseRegionGraph = Planned;
        return _islands.Navigation.CalculatePath(new Vector3(-60f, 0f, -60f), new Vector3(0f, 0f, 0f), _corners);
    }

    /// <summary>Every one of 2000 agents told a destination in the same frame; frames until each has had its path.</summary>
    [Benchmark]
    public int PathsFor2000()
    {
        var nav = _islands.Navigation;
        nav.UseRegionGraph = Planned;
        nav.SharedTargetThreshold = Planned ? 8 : 0;
        _islands.MakeCurrent();
        for (var i = 0; i < Askers; i++)
        {
            _askers[i].Warp(_askerStarts[i]);
        }

        for (var i = 0; i < Askers; i++)
        {
            _askers[i].SetDestination(_askerGoals[i]);
        }

        var frames = 0;
        var worst = 0.0;
        var answered = 0;
        while (answered < Askers && frames < 100_000)
        {
            var t = Stopwatch.GetTimestamp();
            nav.Step(Dt);
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            frames++;
            answered = 0;
            for (var i = 0; i < Askers; i++)
            {
                answered += _askers[i].PathStatus != NavPathStatus.None ? 1 : 0;
            }

            if (answered >= Askers * 9 / 10 && _askFrames90 == 0)
            {
                _askFrames90 = frames;
            }
        }

        _askFrames += frames;
        _askRuns++;
        _worstAskFrameMs = Math.Max(_worstAskFrameMs, worst);
        return frames;
    }

    /// <summary>One frame of a crowd walking through itself, on one thread or spread over the cores.</summary>
    [Benchmark]
    public void CrowdFrame200() => CrowdStep(0, Planned);

    [Benchmark]
    public void CrowdFrame800() => CrowdStep(1, Planned);

    [Benchmark]
    public void CrowdFrame1600() => CrowdStep(2, Planned);

    [GlobalCleanup]
    public void Report()
    {
        if (_askRuns > 0)
        {
            Console.WriteLine($"// paths for {Askers}, planned {Planned}: {(double)_askFrames / _askRuns:F1} frames until every agent had its first path ({_askFrames90} for nine in ten the first time), worst frame {_worstAskFrameMs:F2} ms");
        }

        // What a warm crowd frame allocates, on this thread and on all of them (the workers too).
        for (var k = 0; k < CrowdSizes.Length; k++)
        {
            var thread = GC.GetAllocatedBytesForCurrentThread();
            var total = GC.GetTotalAllocatedBytes(true);
            for (var i = 0; i < 300; i++)
            {
                CrowdStep(k, Planned);
            }

            Console.WriteLine($"// crowd of {CrowdSizes[k]}, parallel {Planned}: {(GC.GetAllocatedBytesForCurrentThread() - thread) / 300.0:F1} bytes per frame on this thread, {(GC.GetTotalAllocatedBytes(true) - total) / 300.0:F1} on all");
        }
    }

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

    private static NavSurface Ground(World world, float sizeX, float sizeZ, float x = 0f, float z = 0f)
    {
        var obj = world.CreateObject("ground");
        obj.Transform.Position = new Vector3(x, 0f, z);
        var surface = obj.AddComponent<NavSurface>();
        surface.Size = new Vector3(sizeX, 0f, sizeZ);
        return surface;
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
