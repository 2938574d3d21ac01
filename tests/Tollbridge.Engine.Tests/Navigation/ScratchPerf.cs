/*
 * Measures navigation cost and prints the figures through xUnit's output helper; nothing is
 * asserted, so a run fails only on an exception. One class steps a crowd of agents after moving
 * goals, a second times path finding through a maze as a whole and then stage by stage, and the
 * third times a chain of dependent array reads. Each builds its own data, but the stopwatches in
 * NavWorld.Prof are static and have to be reset before the frames they should cover.
 */
using System;
using System.Diagnostics;
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;
using Xunit.Abstractions;

namespace Tollbridge.Engine.Tests.Navigation;

public sealed class ScratchPerf
{
    private readonly ITestOutputHelper _out;
    public ScratchPerf(ITestOutputHelper o) { _out = o; }

    [Theory]
    [InlineData(1024)]
    [InlineData(0)]
    public void Chase(int budget)
    {
        var w = new World(1);
        var s = w.CreateObject("g").AddComponent<NavSurface>();
        s.Size = new Vector3(100, 0, 100);
        for (var i = 0; i < 12; i++)
        {
            // With four walls to a row, i % 2 depends on the column alone: columns at X -35 and 11
            // get walls 2 by 10, those at -12 and 34 get 10 by 2.
            var o = w.CreateObject("wall");
            o.Transform.Position = new Vector3(-35f + ((i % 4) * 23f), 0, -30f + ((i / 4) * 30f));
            var ob = o.AddComponent<NavObstacle>();
            ob.Shape = NavShape.Box;
            ob.Size = new Vector3(i % 2 == 0 ? 2f : 10f, 1, i % 2 == 0 ? 10f : 2f);
        }
        var agents = new NavAgent[300];
        for (var i = 0; i < 300; i++)
        {
            var obj = w.CreateObject("c");
            // Twenty agents to a row and fifteen rows, from X -45 to 40.5 and Z -45 to 39.
            obj.Transform.Position = new Vector3(-45f + ((i % 20) * 4.5f), 0f, -45f + ((i / 20) * 6f));
            agents[i] = obj.AddComponent<NavAgent>();
        }
        if (budget > 0) w.Navigation.ExpansionBudget = budget; else w.Navigation.ExpansionBudget = 0;
        var frame = 0;
        long searches = 0, expanded = 0;
        var setSw = new Stopwatch(); var stepSw = new Stopwatch();
        // Plays one frame and times the setting of destinations apart from the step. The
        // navigation counters cover only the last frame, so they are added up here after each
        // step.
        void F()
        {
            frame++;
            setSw.Start();
            var t = frame / 60f;
            for (var i = 0; i < 300; i++)
            {
                // Only 30 goals exist for 300 agents, so ten agents share each one. The goals
                // creep along with t, which gives every agent a new destination each frame.
                var k = i % 30;
                var angle = (t * 0.15f) + (k * 0.7f);
                var radius = 15f + ((k % 5) * 6f);
                agents[i].SetDestination(new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle * 1.3f) * radius));
            }
            setSw.Stop(); stepSw.Start();
            w.Navigation.Step(1f / 60f);
            stepSw.Stop();
            searches += w.Navigation.SearchesLastFrame; expanded += w.Navigation.ExpandedLastFrame;
        }
        for (var i = 0; i < 600; i++) F();
        // The first 600 frames only warm up; clearing all totals here keeps JIT work and the first
        // searches out of the printed averages.
        searches = 0; expanded = 0; setSw.Reset(); stepSw.Reset(); foreach (var p in NavWorld.Prof) p.Reset();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < 600; i++) F();
        sw.Stop();
        _out.WriteLine($"budget {budget}: {sw.Elapsed.TotalMilliseconds * 1000 / 600:F1} us/frame, searches/frame {searches / 600.0:F1}, expanded/frame {expanded / 600.0:F0}, pending {w.Navigation.PendingSearches} set {setSw.Elapsed.TotalMilliseconds * 1000 / 600:F1} step {stepSw.Elapsed.TotalMilliseconds * 1000 / 600:F1} prof {string.Join(" ", Array.ConvertAll(NavWorld.Prof, p => (p.Elapsed.TotalMilliseconds * 1000 / 600).ToString("F1")))}");
    }
}
public sealed class ScratchPerf2
{
    private readonly ITestOutputHelper _out;
    public ScratchPerf2(ITestOutputHelper o) { _out = o; }

    [Fact]
    public void AStar()
    {
        var w = new World(2);
        var s = w.CreateObject("g").AddComponent<NavSurface>();
        s.Size = new Vector3(126, 0, 126);
        for (var i = 0; i < 7; i++)
        {
            var o = w.CreateObject("wall");
            // Walls 115 long on ground 126 deep are shifted by 6 in turn up and down, so the gaps
            // lie at opposite ends and the route has to snake through all seven.
            o.Transform.Position = new Vector3(-48f + (i * 16f), 0, i % 2 == 0 ? 6f : -6f);
            var ob = o.AddComponent<NavObstacle>();
            ob.Shape = NavShape.Box;
            ob.Size = new Vector3(1, 1, 115);
        }
        var list = new System.Collections.Generic.List<Vector3>();
        // An untimed call first, so that the loop below measures repeated searches only.
        w.Navigation.CalculatePath(new Vector3(-62, 0, -62), new Vector3(62, 0, 62), list);
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < 50; i++) w.Navigation.CalculatePath(new Vector3(-62, 0, -62), new Vector3(62, 0, 62), list);
        sw.Stop();
        var grid = w.Navigation.Grid!;
        var f = w.Navigation.Finder;
        var sc = grid.IndexOf(-62, -62); var gc = grid.IndexOf(62, 62);
        var sw2 = Stopwatch.StartNew();
        // Run takes the budget by reference, so b is set afresh for each search; int.MaxValue lets
        // it finish in one call.
        for (var i = 0; i < 50; i++) { f.Begin(sc, gc); var b = int.MaxValue; f.Run(ref b); }
        sw2.Stop();
        var buf = new int[16];
        var n = f.CopyPath(ref buf);
        // Equal differences between neighbouring cell indices mean a straight run: 5, 6, 7, 107
        // has steps 1, 1, 100 and so counts one turn.
        var turns = 0; for (var i = 1; i < n - 1; i++) if (buf[i+1]-buf[i] != buf[i]-buf[i-1]) turns++;
        var cb = new NavCornerBuilder();
        var sw3 = Stopwatch.StartNew();
        // Build works from the search f still holds, so this loop has to come after the finder
        // loop.
        for (var i = 0; i < 50; i++) cb.Build(grid, f, new Vector2(-62, -62), new Vector2(62, 62));
        sw3.Stop();
        _out.WriteLine($"corners only {sw3.Elapsed.TotalMilliseconds * 1000 / 50:F0} us");
        _out.WriteLine($"finder only {sw2.Elapsed.TotalMilliseconds * 1000 / 50:F0} us, path cells {n}, turns {turns}");
        _out.WriteLine($"grid {w.Navigation.GridWidth}x{w.Navigation.GridHeight} astar {sw.Elapsed.TotalMilliseconds * 1000 / 50:F0} us, expanded {w.Navigation.Finder.Expanded}, corners {list.Count}");
    }
}
public sealed class ScratchCal
{
    private readonly ITestOutputHelper _out;
    public ScratchCal(ITestOutputHelper o) { _out = o; }
    [Fact]
    public void Cal()
    {
        var a = new int[65536];
        var r = new Random(1);
        for (var i = 0; i < a.Length; i++) a[i] = r.Next(a.Length);
        long sum = 0;
        var sw = Stopwatch.StartNew();
        // Each index comes from the previous read, so the processor cannot overlap the loads;
        // printing sum keeps the loop from being optimised away.
        for (var k = 0; k < 200; k++) { var j = 0; for (var i = 0; i < a.Length; i++) { j = a[j]; sum += j; } }
        sw.Stop();
        _out.WriteLine($"dependent random load: {sw.Elapsed.TotalMilliseconds * 1e6 / (200.0 * a.Length):F2} ns {sum}");
    }
}
