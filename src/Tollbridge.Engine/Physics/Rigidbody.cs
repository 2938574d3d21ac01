using System;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

/// <summary>
/// Moves its object every physics step by its velocity. There is no gravity unless <see cref="UseGravity"/>
/// is set; a body with gravity lands on the world's ground plane, slides to a stop and falls asleep. A
/// sleeping body keeps its colliders: triggers still see it, it just does not move until woken.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private Transform? _transform;

    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = Finite(value);
            WakeIfMoving();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = Finite(value);
            WakeIfMoving();
        }
    }

    /// <summary>Kilograms; impulses change the velocity by impulse / mass. Never zero.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > MinMass ? value : MinMass;
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = NonNegative(value);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = NonNegative(value);
    }

    public bool UseGravity { get; set; }

    /// <summary>A kinematic body is moved by its transform alone: velocity, forces and impulses are ignored.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
                _force = Vector3.Zero;
            }
        }
    }

    public bool IsSleeping { get; private set; }

    /// <summary>Resting on the ground plane after the last step.</summary>
    public bool IsGrounded { get; internal set; }

    internal PhysicsWorld? Host { get; set; }

    internal bool Listed { get; set; }

    internal bool Gone { get; private set; }

    internal bool IsLive => !Gone && !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>How far the body moved in the last step; fast colliders are swept back along it.</summary>
    internal Vector3 StepDisplacement { get; set; }

    internal float RestTime { get; set; }


    internal Vector3 Force => _force;

    internal const float MinMass = 1e-4f;

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass and wakes the body.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic)
        {
            return;
        }

        _velocity += Finite(impulse) / _mass;
        WakeUp();
    }

    /// <summary>A force applied over the next physics step (newtons), then cleared.</summary>
    public void AddForce(Vector3 force)
    {
        if (_isKinematic)
        {
            return;
        }

        _force += Finite(force);
        WakeUp();
    }

    /// <summary>Stops the body where it is until something wakes it.</summary>
    public void Sleep()
    {
        IsSleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
        RestTime = 0f;
    }

    public void WakeUp()
    {
        IsSleeping = false;
        RestTime = 0f;
    }

    internal void SetMotion(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
        _force = Vector3.Zero;
    }

    /// <summary>The transform the body moves, kept at hand: each step moves every awake body.</summary>
    internal Transform BodyTransform => _transform ?? Transform;

    protected internal override void OnAttached()
    {
        base.OnAttached();
        _transform = Transform;
    }

    internal override void HandleActivated() => World.Physics.Register(this);

    internal override void HandleDeactivated() => Host?.BodiesChanged(this);

    internal override void HandleDestroyed()
    {
        Gone = true;
        Host?.BodiesChanged(this);
    }

    private void WakeIfMoving()
    {
        if (_velocity != Vector3.Zero || _angularVelocity != Vector3.Zero)
        {
            WakeUp();
        }
    }

    private static float NonNegative(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    private static Vector3 Finite(Vector3 value) =>
        new(float.IsFinite(value.X) ? value.X : 0f, float.IsFinite(value.Y) ? value.Y : 0f, float.IsFinite(value.Z) ? value.Z : 0f);
}
