using System;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

/// <summary>
/// A shape on a scene object that takes part in trigger contacts and queries while it is enabled and its
/// object is active. Its world shape follows the transform (position, rotation, scale) and its layer is
/// the object's layer. Contacts are reported to the behaviours on its object, and on the object of the
/// rigid body it belongs to when that is another one.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;
    private int _shapeVersion = int.MinValue;
    private bool _shapeStale = true;
    private WorldShape _shape;
    private Transform? _transform;
    private Rigidbody? _body;
    private Transform? _bodyParent;
    private int _bodyGeneration = -1;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports contacts; a plain collider is only something triggers and queries can meet.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Host?.MarkDirty();
            }
        }
    }

    /// <summary>Switching a collider off ends its contacts with an exit at the next physics step.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                Host?.MarkDirty();
            }
        }
    }

    /// <summary>Offset of the shape in the object's local space (scaled and turned with it).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = Finite(value);
            ShapeChanged();
        }
    }

    public int Layer => Owner.Layer;

    /// <summary>The rigid body on this object or the nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var physics = Host;
            if (physics is null)
            {
                return GetComponentInParent<Rigidbody>();
            }

            var parent = (_transform ?? Transform).Parent;
            if (_bodyGeneration != physics.BodyGeneration || _bodyParent != parent || (_body is not null && _body.IsDestroyed))
            {
                _body = GetComponentInParent<Rigidbody>();
                _bodyParent = parent;
                _bodyGeneration = physics.BodyGeneration;
            }

            return _body;
        }
    }

    /// <summary>The world-space box around the shape as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            var shape = WorldShape;
            return Bounds.FromCenter(shape.Center, shape.Extent);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when it is inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var shape = WorldShape;
        return Geometry.ClosestPoint(shape, point);
    }

    /// <summary>The physics world this collider is registered with, once it has been active in a scene.</summary>
    internal PhysicsWorld? Host { get; set; }

    /// <summary>In the physics world's list (active in the hierarchy when last looked at).</summary>
    internal bool Listed { get; set; }

    internal bool Gone { get; private set; }

    /// <summary>Kept in the broadphase's still part, filed once and left there until it moves or changes.</summary>
    internal bool FiledStill { get; set; }

    /// <summary>The transform version the broadphase last filed it at, and how many steps in a row it has not moved.</summary>
    internal int FiledVersion { get; set; } = int.MinValue;

    internal int StillSteps { get; set; }

    /// <summary>Takes part in contacts and queries right now.</summary>
    internal bool IsLive => _enabled && !Gone && !IsDestroyed && Owner.ActiveInHierarchy;

    internal WorldShape WorldShape
    {
        get
        {
            var transform = _transform ?? Transform;
            if (_shapeStale || _shapeVersion != transform.Version)
            {
                _shape = ComputeShape(transform);
                _shapeVersion = transform.Version;
                _shapeStale = false;
            }

            return _shape;
        }
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        _transform = Transform;
    }

    internal override void HandleActivated() => World.Physics.Register(this);

    internal override void HandleDeactivated() => Host?.MembershipChanged();

    internal override void HandleDestroyed()
    {
        Gone = true;
        Host?.MembershipChanged();
    }

    private protected abstract WorldShape ComputeShape(Transform transform);

    private protected void ShapeChanged()
    {
        _shapeStale = true;
        Host?.MarkDirty();
    }

    /// <summary>Where <see cref="Center"/> lands in the world; the common zero offset skips the rotation.</summary>
    private protected Vector3 WorldCenter(Transform transform) =>
        _center == Vector3.Zero ? transform.Position : transform.TransformPoint(_center);

    private protected static float NonNegative(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    private protected static Vector3 Finite(Vector3 value) =>
        new(float.IsFinite(value.X) ? value.X : 0f, float.IsFinite(value.Y) ? value.Y : 0f, float.IsFinite(value.Z) ? value.Z : 0f);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
