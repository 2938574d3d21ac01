using System;

namespace Tollbridge.Engine.Physics;

/// <summary>A ball; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NonNegative(value);
            ShapeChanged();
        }
    }

    private protected override WorldShape ComputeShape(Transform transform)
    {
        var scale = transform.LossyScale;
        var factor = MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        return WorldShape.Sphere(WorldCenter(transform), _radius * factor);
    }
}
