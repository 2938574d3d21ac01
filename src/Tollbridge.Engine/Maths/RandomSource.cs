/*
 * Turns one integer seed into a repeatable stream of numbers, ranges and points. Reseed fills the
 * four state words through SplitMix, and every draw comes from NextUInt, which advances them.
 * Results therefore depend on the order and number of draws: adding one shifts all that follow.
 */
using System;
using System.Numerics;

namespace Tollbridge.Engine.Maths;

/// <summary>A seeded generator (xoshiro128**), so a headless run with the same seed is the same run.</summary>
public sealed class RandomSource
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public RandomSource(int seed)
    {
        Reseed(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        var x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    public uint NextUInt()
    {
        // The result and t both need _s1 as it was before the mixing below, so the order of these
        // steps fixes the sequence.
        var result = BitOperations.RotateLeft(_s1 * 5u, 7) * 9u;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [min, max] for floats.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>Uniform in [min, maxExclusive) for whole numbers; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        var span = (uint)(maxExclusive - min);
        // Scales 32 random bits to the span and keeps the high half: with a span of 6, a draw of
        // 2^31 gives 3.
        return min + (int)(((ulong)NextUInt() * span) >> 32);
    }

    public Vector2 InsideUnitCircle()
    {
        var angle = Value * MathF.PI * 2f;
        // Area grows with the square of the radius, so without the root points would crowd the
        // centre.
        var r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    public Vector3 OnUnitSphere()
    {
        // Equal slices of height cover equal areas of a sphere, so a uniform z spreads points
        // evenly.
        var z = Range(-1f, 1f);
        var a = Value * MathF.PI * 2f;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>
    /// Volume grows with the cube of the radius, hence the cube root.
    /// </summary>
    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value);

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
