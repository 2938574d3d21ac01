using System;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

/// <summary>
/// A box that stays upright: it turns with the object's yaw only, so a box on a tilted object keeps its
/// footprint turned but its sides vertical. Size is the full edge length before scaling.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(Finite(value));
            ShapeChanged();
        }
    }

    private protected override WorldShape ComputeShape(Transform transform)
    {
        var rotation = transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var cos = right.X;
        var sin = -right.Z;
        var flat = MathF.Sqrt(cos * cos + sin * sin);
        if (flat < 1e-4f)
        {
            // The object's X axis points straight up or down: read the yaw from its Z axis instead.
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            cos = forward.Z;
            sin = forward.X;
            flat = MathF.Sqrt(cos * cos + sin * sin);
        }

        if (flat < 1e-4f)
        {
            cos = 1f;
            sin = 0f;
        }
        else
        {
            cos /= flat;
            sin /= flat;
        }

        var half = Vector3.Abs(_size * transform.LossyScale) * 0.5f;
        return WorldShape.Box(WorldCenter(transform), half, cos, sin);
    }
}
