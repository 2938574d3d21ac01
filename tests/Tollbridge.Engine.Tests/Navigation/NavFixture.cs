/*
 * Builds small worlds for the navigation tests and steps them by a fixed frame time. Ground, Box,
 * Circle and Agent each create an object, place it and attach one configured component, and Frames
 * or RunUntil then tick the world. Nothing advances between those calls, so a test can look at the
 * state before and after a single frame. The fixture owns its world and disposes it, which is why
 * tests hold it with a using declaration.
 */
using System;
using System.Numerics;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;

namespace Tollbridge.Engine.Tests.Navigation;

/// <summary>A world with ground, obstacles and agents built in code, stepped at 60 frames per second.</summary>
internal sealed class NavFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public NavFixture(int seed = 1)
    {
        World = new World(seed);
    }

    public World World { get; }

    public NavWorld Nav => World.Navigation;

    /// <summary>Island A (x, z in -5..5), a 2 m wide bridge north of it (z 5..15), island B (z 15..25).</summary>
    public static NavFixture TwoIslands(bool bridgeOpen, out SceneObject bridge)
    {
        // The bridge is centred on z 10 and 10 long, so its ends meet the islands exactly at z 5
        // and 15. It is built in both cases and a closed one is only switched off, so the caller
        // can open it later through the returned object.
        var f = new NavFixture();
        f.Ground("island A", 0, 0, 10, 10);
        bridge = f.Ground("bridge", 0, 10, 2, 10, NavArea.Bridge).Owner;
        f.Ground("island B", 0, 20, 10, 10);
        bridge.SetActive(bridgeOpen);
        return f;
    }

    /// <summary>
    /// Position is the centre and the sizes are full lengths: 10 by 10 at the origin covers -5..5.
    /// </summary>
    public NavSurface Ground(string name, float x, float z, float sizeX, float sizeZ, NavArea area = NavArea.Island, float yaw = 0f)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = new Vector3(x, 0f, z);
        obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var surface = obj.AddComponent<NavSurface>();
        surface.Area = area;
        surface.Size = new Vector3(sizeX, 0f, sizeZ);
        return surface;
    }

    public NavObstacle Box(float x, float z, float sizeX, float sizeZ, float yaw = 0f)
    {
        var obj = World.CreateObject("box");
        obj.Transform.Position = new Vector3(x, 0f, z);
        obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var o = obj.AddComponent<NavObstacle>();
        o.Shape = NavShape.Box;
        o.Size = new Vector3(sizeX, 1f, sizeZ);
        return o;
    }

    public NavObstacle Circle(float x, float z, float radius)
    {
        var obj = World.CreateObject("pillar");
        obj.Transform.Position = new Vector3(x, 0f, z);
        var o = obj.AddComponent<NavObstacle>();
        o.Shape = NavShape.Circle;
        o.Radius = radius;
        return o;
    }

    /// <summary>
    /// At the default speed an agent covers at most 3.5 / 60, about 0.058 m, in a frame.
    /// </summary>
    public NavAgent Agent(float x, float z, float radius = 0.5f, float speed = 3.5f)
    {
        var obj = World.CreateObject("agent");
        obj.Transform.Position = new Vector3(x, 0f, z);
        var a = obj.AddComponent<NavAgent>();
        a.Radius = radius;
        a.Speed = speed;
        return a;
    }

    public void Frames(int count, Action? eachFrame = null)
    {
        for (var i = 0; i < count; i++)
        {
            World.Tick(Dt);
            // Runs after the tick, so the callback sees the result of the frame just stepped.
            eachFrame?.Invoke();
        }
    }

    /// <summary>Steps until the condition holds (true) or the frames run out (false).</summary>
    public bool RunUntil(Func<bool> done, int maxFrames, Action? eachFrame = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            // Asked before each tick, so a condition that already holds returns true without
            // stepping the world.
            if (done())
            {
                return true;
            }

            World.Tick(Dt);
            eachFrame?.Invoke();
        }

        // The last tick may have met the condition, so it is asked once more; with maxFrames 0
        // this is the only check.
        return done();
    }

    /// <summary>Is the point within <paramref name="margin"/> of the obstacle's own (ungrown) footprint?</summary>
    public static bool Touches(NavObstacle obstacle, Vector3 point, float margin) =>
        obstacle.ComputeFootprint().Contains(point.X, point.Z, margin);

    public static float Flat(Vector3 a, Vector3 b) => MathUtil.FlatDistance(a, b);

    public void Dispose() => World.Dispose();
}
