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
    private Quaternion _shapeRotation;
    private Vector3 _shapeScale;
    private Transform? _transform;
    private Rigidbody? _body;
    private Transform? _bodyParent;
    private int _bodyGeneration = -1;

    /// <summary>
    /// Receivers a collider has room for from the start: a pooled collider hears its first contact deep
    /// into a fight, and its list should not be the one thing that allocates then.
    /// </summary>
    private const int InitialReceivers = 8;

    private Behaviour[] _receivers = new Behaviour[InitialReceivers];
    private int _receiverCount;
    private int _receiversVersion = -1;
    private SceneObject? _receiversOther;
    private int _receiversOtherVersion = -1;

    private Type? _lookupType;
    private object? _lookup;
    private int _lookupVersion = -1;

    private protected Collider()
    {
    }

    /// <summary>
    /// <c>GetComponent&lt;T&gt;()</c> on this collider's object, remembered for the last type asked until the
    /// object gains or loses a component: detectors and bullets ask every collider they meet for the same
    /// interface, and an interface check on every component of a character costs more than the query did.
    /// </summary>
    public T? GetOwnerComponent<T>() where T : class
    {
        var owner = Owner;
        if (_lookupType == typeof(T) && _lookupVersion == owner.ComponentsVersion && (_lookup is not Component c || !c.IsDestroyed))
        {
            return System.Runtime.CompilerServices.Unsafe.As<T?>(_lookup);
        }

        var found = owner.GetComponent<T>();
        _lookupType = typeof(T);
        _lookup = found;
        _lookupVersion = owner.ComponentsVersion;
        return found;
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
                Host?.Recheck(this);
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
                Host?.Recheck(this);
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

    /// <summary>Waiting in the physics world's list of colliders to look at when it next compacts.</summary>
    internal bool LeavingQueued { get; set; }

    /// <summary>Its proxy's index in the physics world while it is listed.</summary>
    internal int Slot { get; set; }

    internal bool HasCenterOffset => _center != Vector3.Zero;

    /// <summary>Takes part in contacts and queries right now.</summary>
    internal bool IsLive => _enabled && !Gone && !IsDestroyed && Owner.ActiveInHierarchy;

    internal WorldShape WorldShape
    {
        get
        {
            var transform = _transform ?? Transform;
            var version = transform.Version;
            if (_shapeStale || _shapeVersion != version)
            {
                var rotation = transform.Rotation;
                var scale = transform.LossyScale;
                if (!_shapeStale && rotation == _shapeRotation && scale == _shapeScale)
                {
                    // Most moves are moves alone: the size and the turn of the shape stay as they were.
                    _shape = _shape.MovedTo(WorldCenter(transform));
                }
                else
                {
                    _shape = ComputeShape(transform);
                    _shapeRotation = rotation;
                    _shapeScale = scale;
                }

                _shapeVersion = version;
                _shapeStale = false;
            }

            return _shape;
        }
    }

    /// <summary>
    /// The behaviours told of this collider's contacts: those on its object that override a trigger
    /// callback, then those on <paramref name="bodyObject"/> (its body's object, when that is another
    /// one). Disabled ones stay on the list (they are skipped when told), so switching a listener off and
    /// on does not start or end contacts. Kept until either
    /// object gains or loses a component; the array is only rewritten at the next call, so a callback
    /// that adds or destroys components does not disturb the walk over it.
    /// </summary>
    internal int GetReceivers(SceneObject? bodyObject, out Behaviour[] receivers)
    {
        var owner = Owner;
        if (_receiversVersion != owner.ComponentsVersion
            || _receiversOther != bodyObject
            || (bodyObject is not null && _receiversOtherVersion != bodyObject.ComponentsVersion))
        {
            _receiverCount = 0;
            var needed = CountBehaviours(owner) + (bodyObject is null ? 0 : CountBehaviours(bodyObject));
            if (_receivers.Length < needed)
            {
                _receivers = new Behaviour[Math.Max(2 * needed, InitialReceivers)];
            }

            CollectReceivers(owner);
            if (bodyObject is not null)
            {
                CollectReceivers(bodyObject);
            }

            _receiversVersion = owner.ComponentsVersion;
            _receiversOther = bodyObject;
            _receiversOtherVersion = bodyObject?.ComponentsVersion ?? -1;
        }

        receivers = _receivers;
        return _receiverCount;
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        _transform = Transform;
    }

    internal override void HandleActivated() => World.Physics.Register(this);

    internal override void HandleDeactivated() => Host?.Leaving(this);

    internal override void HandleDestroyed()
    {
        Gone = true;
        Host?.Leaving(this);
    }

    private protected abstract WorldShape ComputeShape(Transform transform);

    private static int CountBehaviours(SceneObject obj)
    {
        var components = obj.Components;
        var count = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && TriggerHooks.Listens(b))
            {
                count++;
            }
        }

        return count;
    }

    private void CollectReceivers(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && TriggerHooks.Listens(b))
            {
                if (_receiverCount == _receivers.Length)
                {
                    Array.Resize(ref _receivers, Math.Max(4, _receivers.Length * 2));
                }

                _receivers[_receiverCount++] = b;
            }
        }
    }

    private protected void ShapeChanged()
    {
        _shapeStale = true;
        Host?.Recheck(this);
    }

    /// <summary>Where <see cref="Center"/> lands in the world; the common zero offset skips the rotation.</summary>
    private protected Vector3 WorldCenter(Transform transform) =>
        _center == Vector3.Zero ? transform.Position : transform.TransformPoint(_center);

    private protected static float NonNegative(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    private protected static Vector3 Finite(Vector3 value) =>
        new(float.IsFinite(value.X) ? value.X : 0f, float.IsFinite(value.Y) ? value.Y : 0f, float.IsFinite(value.Z) ? value.Z : 0f);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
