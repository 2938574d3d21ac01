using System;

namespace Tollbridge.Engine.Physics;

/// <summary>
/// An upright capsule (a character's body): Height is the full height including the rounded ends, and
/// it always runs along world Y. Its radius scales with the larger of the object's X and Z scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NonNegative(value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = NonNegative(value);
            ShapeChanged();
        }
    }

    private protected override WorldShape ComputeShape(Transform transform)
    {
        var scale = transform.LossyScale;
        var radius = _radius * MaxAbs(scale.X, scale.Z);
        var halfHeight = MathF.Max(_height * MathF.Abs(scale.Y) * 0.5f, radius);
        return WorldShape.Capsule(WorldCenter(transform), radius, halfHeight - radius);
    }
}
