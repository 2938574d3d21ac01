/*
 * Passes each request to the current world's generator, looked up again every time, so game code
 * need not hold one. Each property read is a new draw; store the value to use it twice.
 */
using System.Numerics;

namespace Tollbridge.Engine.Maths;

/// <summary>The current world's random source, for game code.</summary>
public static class Rng
{
    private static RandomSource Source => World.RequireCurrent().Random;

    public static float Value => Source.Value;

    public static float Range(float min, float max) => Source.Range(min, max);

    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);

    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle();

    public static Vector3 OnUnitSphere => Source.OnUnitSphere();

    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere();
}
