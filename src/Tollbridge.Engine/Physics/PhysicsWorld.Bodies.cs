using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

// Body integration and sweeps: velocities, gravity, the ground plane and sleep, and when along
// a fast body's step it first touches another shape.
public sealed partial class PhysicsWorld
{
    private const int MaxSweepSamples = 256;
    private const int TimeOfImpactHalvings = 6;
    private const float SleepSpeed = 0.05f;
    private const float SleepDelay = 0.3f;
    private const float SettleSpeed = 0.5f;
    private const float RollDamping = 4f;
    private readonly List<Rigidbody> _bodies = new(InitialCapacity);

    private void MoveBodies(float dt)
    {
        var gravity = Gravity;
        var ground = GroundHeight;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            body.StepDisplacement = Vector3.Zero;
            body.IsGrounded = body.IsGrounded && body.IsSleeping;
            if (body.IsKinematic || body.IsSleeping || dt <= 0f)
            {
                continue;
            }

            var v = body.Velocity;
            var w = body.AngularVelocity;
            if (body.UseGravity)
            {
                v += gravity * dt;
            }

            v += body.Force * (dt / body.Mass);
            if (body.Drag > 0f)
            {
                v /= 1f + body.Drag * dt;
            }

            // Most bodies do not spin: skip the drag and the turn for them.
            var spinning = w != Vector3.Zero;
            if (spinning && body.AngularDrag > 0f)
            {
                w /= 1f + body.AngularDrag * dt;
            }

            var transform = body.BodyTransform;
            var start = transform.Position;
            var position = start + v * dt;
            var grounded = false;
            if (body.UseGravity && ground is float groundY)
            {
                var bottom = position.Y + BottomOffset(body, start);
                if (bottom <= groundY)
                {
                    position.Y += groundY - bottom;
                    if (v.Y < 0f)
                    {
                        v.Y = -v.Y * _groundBounciness;
                        if (v.Y < SettleSpeed)
                        {
                            v.Y = 0f;
                        }
                    }

                    grounded = v.Y == 0f;
                }
            }

            if (grounded)
            {
                // Sliding friction takes a fixed amount of speed per second until the body stands still.
                var flat = new Vector2(v.X, v.Z);
                var speed = flat.Length();
                var loss = _groundFriction * gravity.Length() * dt;
                flat = speed <= loss ? Vector2.Zero : flat * (1f - loss / speed);
                v.X = flat.X;
                v.Z = flat.Y;
                if (spinning)
                {
                    w *= MathF.Max(0f, 1f - RollDamping * dt);
                }
            }

            if (position != start)
            {
                transform.Position = position;
            }

            var spin = spinning ? w.Length() : 0f;
            if (spin > 1e-6f)
            {
                var turn = Quaternion.CreateFromAxisAngle(w / spin, spin * dt);
                transform.Rotation = Quaternion.Normalize(turn * transform.Rotation);
            }

            body.SetMotion(v, w);
            body.IsGrounded = grounded;
            body.StepDisplacement = position - start;
            if (v.LengthSquared() < SleepSpeed * SleepSpeed && w.LengthSquared() < SleepSpeed * SleepSpeed)
            {
                body.RestTime += dt;
                if (body.RestTime >= SleepDelay)
                {
                    body.Sleep();
                }
            }
            else
            {
                body.RestTime = 0f;
            }
        }
    }

    /// <summary>How far below the body's origin its lowest collider reaches (the body's own object only).</summary>
    private static float BottomOffset(Rigidbody body, Vector3 origin)
    {
        var components = body.Owner.Components;
        var lowest = float.MaxValue;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Enabled: true, IsDestroyed: false } c && c.WorldShape is { IsFinite: true } shape)
            {
                lowest = MathF.Min(lowest, shape.Center.Y - shape.Extent.Y);
            }
        }

        return lowest == float.MaxValue ? 0f : lowest - origin.Y;
    }

    /// <summary>
    /// Samples the step's relative motion from its start at a spacing below the two shapes' combined
    /// thickness, so the moving one cannot step over the other however fast it goes (up to the sample
    /// cap), and narrows the first touching sample down to when along the step they first touch
    /// (<paramref name="time"/>, 0 at the step's start, 1 at its end).
    /// </summary>
    private static bool FirstContact(in ColliderProxy a, in ColliderProxy b, out float time)
    {
        time = 0f;
        var relative = a.Sweep - b.Sweep;
        var length = relative.Length();
        if (!(length > 0f))
        {
            return Geometry.Overlaps(a.Shape, b.Shape);
        }

        var spacing = MathF.Max(a.Shape.Thickness + b.Shape.Thickness, 1e-3f);
        var samples = (int)Math.Clamp(MathF.Ceiling(length / spacing), 1f, MaxSweepSamples);
        var before = 0f;
        for (var k = 0; k <= samples; k++)
        {
            var at = (float)k / samples;
            if (!TouchingAt(a, b, relative, at))
            {
                before = at;
                continue;
            }

            if (k == 0)
            {
                return true;
            }

            // Apart at `before`, touching at `at`: halve the gap until it is far below a sample's length.
            for (var n = 0; n < TimeOfImpactHalvings; n++)
            {
                var middle = (before + at) * 0.5f;
                if (TouchingAt(a, b, relative, middle))
                {
                    at = middle;
                }
                else
                {
                    before = middle;
                }
            }

            time = at;
            return true;
        }

        return false;
    }

    /// <summary>Do the shapes touch when the step has run to <paramref name="at"/> (0..1) of the relative motion?</summary>
    private static bool TouchingAt(in ColliderProxy a, in ColliderProxy b, Vector3 relative, float at) =>
        Geometry.Overlaps(a.Shape.Translated(-relative * (1f - at)), b.Shape);
}
