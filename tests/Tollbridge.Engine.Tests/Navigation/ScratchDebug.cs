/*
 * Runs two crowded scenes and writes the state of the agents to the test output at intervals of 60
 * frames, for reading by eye. Nothing is asserted, so a run fails only if something throws.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;
using Xunit.Abstractions;

namespace Tollbridge.Engine.Tests.Navigation;

public sealed class ScratchDebug
{
    private readonly ITestOutputHelper _out;
    public ScratchDebug(ITestOutputHelper o) { _out = o; }

    [Fact]
    public void Budget()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 40, 40);
        // The wall spans z = -15 to 15 on an island reaching from -20 to 20, so the walker's first
        // way at z = -17 passes it in a straight line.
        f.Box(0, 0, 1, 30);
        f.Nav.ExpansionBudget = 150;
        var walker = f.Agent(-10, -17);
        walker.SetDestination(new Vector3(10, 0, -17));
        f.Frames(3);
        var agents = new List<NavAgent>();
        for (var i = 0; i < 6; i++)
        {
            var a = f.Agent(-8, -8 + (i * 3));
            a.SetDestination(new Vector3(8, 0, -8 + (i * 3)));
            agents.Add(a);
        }
        // The walker is sent elsewhere after the six others have asked for their paths. The wall
        // now stands on its straight line, so it needs a way round as well.
        walker.SetDestination(new Vector3(10, 0, 10));
        agents.Add(walker);
        for (var s = 0; s < 30; s++)
        {
            f.Frames(60);
            _out.WriteLine($"t={s+1}");
            foreach (var a in agents)
                _out.WriteLine($"pos={a.Position} dest={a.Destination} vel={a.Velocity} follow={a.Following} arrived={a.Arrived} idx={a.CornerIndex}/{a.CornerCount} corner={a.SteeringTarget} status={a.PathStatus} pend={a.PathPending}");
        }
    }

    [Fact]
    public void Crowd()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 30, 30);
        var agents = new List<NavAgent>();
        var count = 20;
        for (var i = 0; i < count; i++)
        {
            // Spaces the agents evenly on a circle of radius 10: with 20 of them that is 18
            // degrees apart, and all head for the centre.
            var angle = i * MathF.Tau / count;
            var a = f.Agent(MathF.Cos(angle) * 10f, MathF.Sin(angle) * 10f, 0.5f);
            agents.Add(a);
            a.SetDestination(Vector3.Zero);
        }

        for (var s = 0; s < 12; s++)
        {
            f.Frames(60);
            var moving = 0;
            foreach (var a in agents) if (a.Velocity != Vector3.Zero) moving++;
            _out.WriteLine($"t={s+1} moving={moving}");
        }
        foreach (var a in agents)
        {
            // After 720 frames only agents still moving are listed.
            if (a.Velocity != Vector3.Zero)
                _out.WriteLine($"pos={a.Position} vel={a.Velocity} follow={a.Following} arrived={a.Arrived} idx={a.CornerIndex}/{a.CornerCount} corner={a.SteeringTarget} status={a.PathStatus}");
        }
    }
}
