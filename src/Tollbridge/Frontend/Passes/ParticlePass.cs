/*
 * Turns each playing effect into sphere or cube instances for the frame's batch. Add collects the
 * world's effects into a reused list and hands each playing one to AddBurst, which computes every
 * particle directly from the effect's current time. No particle state is kept between frames, so
 * the seed and the order in which random numbers are drawn must stay the same throughout a burst,
 * or its particles would jump.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Frontend.Meshes;

namespace Tollbridge.Frontend.Passes;

/// <summary>
/// Draws particle bursts from their settings and clock: with gravity, tumbling confetti that falls and
/// shrinks; without, a soft puff that swells and fades. Each burst's scatter comes from a hash of the
/// effect and its play count, so a burst looks the same on every frame and every replay.
/// </summary>
internal sealed class ParticlePass
{
    private const int MaxPerBurst = 64;

    private readonly List<ParticleEffect> _effects = new(64);

    public void Add(World world, InstanceBatch batch)
    {
        _effects.Clear();
        world.FindObjectsOfType(_effects);
        for (var i = 0; i < _effects.Count; i++)
        {
            var effect = _effects[i];
            if (effect.IsPlaying)
            {
                AddBurst(batch, effect);
            }
        }

        // Emptied again so the list holds no references to effects between frames.
        _effects.Clear();
    }

    private static void AddBurst(InstanceBatch batch, ParticleEffect effect)
    {
        // A tiny, negative, NaN or infinite duration falls back to one second.
        var duration = effect.Duration > 0.01f && float.IsFinite(effect.Duration) ? effect.Duration : 1f;
        var t = effect.NormalizedTime;
        var seconds = t * duration;
        var count = Math.Clamp(effect.BurstCount, 0, MaxPerBurst);
        var size = float.IsFinite(effect.Size) ? Math.Clamp(effect.Size, 0f, 5f) : 0.2f;
        var speed = float.IsFinite(effect.Speed) ? Math.Clamp(effect.Speed, 0f, 50f) : 3f;
        var gravity = float.IsFinite(effect.Gravity) ? Math.Clamp(effect.Gravity, -50f, 50f) : 0f;
        var colour = effect.Color.ToVector4();
        var origin = effect.PlayPosition;
        var seed = (uint)effect.InstanceId * 2654435761u ^ (uint)effect.PlayCount * 40503u;
        var puff = MathF.Abs(gravity) < 0.01f;

        for (var i = 0; i < count; i++)
        {
            // Each particle gets its own generator state. Direction takes two draws, jitter the
            // third and the cube's shade the fourth, so an extra draw in between changes every
            // later value.
            var h = Hash(seed + (uint)i * 0x9E3779B9u);
            var dir = Direction(ref h);
            var jitter = 0.6f + 0.4f * Unit(ref h);
            if (puff)
            {
                // Puffs spread sideways and slow down, like smoke pushed out of the way.
                var reach = speed * jitter * duration * (1f - MathF.Exp(-3f * t)) / 3f;
                // The reach is the distance covered at a speed decaying as e^(-3t): at t = 1 it is
                // about 0.32 of speed * jitter * duration. The absolute Y keeps puffs from sinking
                // below the origin.
                var p = origin + new Vector3(dir.X, MathF.Abs(dir.Y) * 0.5f, dir.Z) * reach;
                var d = size * jitter * (0.6f + 1.2f * t);
                var c = new Vector4(colour.X, colour.Y, colour.Z, colour.W * (1f - t) * 0.85f);
                batch.Add(RenderMesh.Sphere, Matrix4x4.CreateScale(d) * Matrix4x4.CreateTranslation(p), c);
            }
            else
            {
                var v = new Vector3(dir.X, 0.4f + MathF.Abs(dir.Y), dir.Z) * (speed * jitter);
                var p = origin + v * seconds - new Vector3(0f, 0.5f * gravity * seconds * seconds, 0f);
                // Reaches zero size at t = 1, so cubes vanish without fading; halfway through they
                // still have about 0.66 of their size.
                var d = size * jitter * MathF.Pow(1f - t, 0.6f);
                var spin = Quaternion.CreateFromYawPitchRoll(seconds * 7f * jitter + i, seconds * 5f + i * 0.7f, 0f);
                var shade = 0.85f + 0.15f * Unit(ref h);
                var c = new Vector4(colour.X * shade, colour.Y * shade, colour.Z * shade, colour.W);
                batch.Add(RenderMesh.Cube, Matrix4x4.CreateScale(d) * Matrix4x4.CreateFromQuaternion(spin) * Matrix4x4.CreateTranslation(p), c);
            }
        }
    }

    private static Vector3 Direction(ref uint h)
    {
        // Uniform height plus uniform angle spreads directions evenly over the sphere; z = 0.6
        // gives a circle of radius 0.8.
        var z = Unit(ref h) * 2f - 1f;
        var a = Unit(ref h) * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private static float Unit(ref uint h)
    {
        h ^= h << 13;
        h ^= h >> 17;
        h ^= h << 5;
        // The low 24 bits over 2^24 give 0 up to but not including 1, exactly representable in a
        // float.
        return (h & 0xFFFFFF) / 16777216f;
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        // Zero is replaced because the shifts and xors in Unit would return zero forever.
        return x == 0 ? 1u : x;
    }
}
