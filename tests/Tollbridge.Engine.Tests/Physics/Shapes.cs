/*
 * Turns short text into colliders and drives the world for the physics tests. Make creates an
 * object, places it and hands the description to Add, which picks the collider type from the first
 * word and then applies the options that follow. Listen hangs a ContactLog on the collider's
 * object, so callbacks land in a list the test compares after Tick has run the steps. Options such
 * as yaw and scale write to the object's transform, not to the collider, so they affect everything
 * on that object.
 */
using System;
using System.Globalization;
using System.Numerics;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Physics;

namespace Tollbridge.Engine.Tests.Physics;

/// <summary>Builds colliders from short descriptions so shape tables stay readable: "sphere 0.5", "box 1 1 1 yaw 45", "capsule 0.5 2 scale 2".</summary>
internal static class Shapes
{
    public const float Step = 0.02f;

    /// <summary>
    /// Needs three numbers: fewer throw an index error, and further ones are ignored.
    /// </summary>
    public static Vector3 V(string xyz)
    {
        var p = xyz.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return new Vector3(F(p[0]), F(p[1]), F(p[2]));
    }

    /// <summary>An object at <paramref name="position"/> carrying the collider <paramref name="description"/>.</summary>
    public static Collider Make(World world, string name, string description, Vector3 position, bool trigger = false, int layer = 0)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var collider = Add(obj, description);
        collider.IsTrigger = trigger;
        return collider;
    }

    public static Collider Add(SceneObject obj, string description)
    {
        // The cursor next is left just past the shape's own numbers, so the option loop starts at
        // the first option word. For "capsule 0.5 2 scale 2" it is 3, the loop reads the 2 at
        // index 4, and next becomes 5, which ends it.
        var p = description.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Collider collider;
        int next;
        switch (p[0])
        {
            case "sphere":
                collider = obj.AddComponent(new SphereCollider { Radius = F(p[1]) });
                next = 2;
                break;
            case "box":
                collider = obj.AddComponent(new BoxCollider { Size = new Vector3(F(p[1]), F(p[2]), F(p[3])) });
                next = 4;
                break;
            case "capsule":
                collider = obj.AddComponent(new CapsuleCollider { Radius = F(p[1]), Height = F(p[2]) });
                next = 3;
                break;
            default:
                throw new ArgumentException("Unknown shape " + p[0], nameof(description));
        }

        while (next < p.Length)
        {
            switch (p[next])
            {
                case "yaw":
                    // Replaces the object's rotation outright, so a later yaw overrides an earlier
                    // one.
                    obj.Transform.Rotation = MathUtil.FromEuler(0f, F(p[next + 1]), 0f);
                    next += 2;
                    break;
                case "scale":
                    obj.Transform.LocalScale = new Vector3(F(p[next + 1]));
                    next += 2;
                    break;
                case "center":
                    collider.Center = new Vector3(F(p[next + 1]), F(p[next + 2]), F(p[next + 3]));
                    next += 4;
                    break;
                default:
                    throw new ArgumentException("Unknown option " + p[next], nameof(description));
            }
        }

        return collider;
    }

    /// <summary>
    /// Returns the log component so a test can also hook OnEnter or disable it. A tag tells apart
    /// several listeners on one object.
    /// </summary>
    public static ContactLog Listen(Collider collider, System.Collections.Generic.List<string> log, string? tag = null) =>
        collider.Owner.AddComponent(new ContactLog { Log = log, Tag = tag ?? collider.Name });

    /// <summary>One frame holding exactly one fixed step.</summary>
    public static void Tick(World world, int steps = 1)
    {
        for (var i = 0; i < steps; i++)
        {
            world.Tick(Step);
        }
    }

    /// <summary>A listener that ignores what it hears: it only makes its object's contacts worth tracking.</summary>
    public sealed class Hearing : Behaviour
    {
        public int Heard { get; private set; }

        protected internal override void OnTriggerStay(Collider other) => Heard++;
    }

    /// <summary>
    /// Invariant culture keeps "0.5" readable on machines whose decimal separator is a comma.
    /// </summary>
    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
