using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Weapons;

/// <summary>
/// A pooled bullet: pushed off along its forward direction, it hurts the first damagable of the kind it
/// was fired at and flies on through everything else, then goes back to its pool when spent or expired.
/// Needs a rigid body and a trigger collider on its object.
/// </summary>
public abstract class AbstractBullet : Behaviour
{
    public const float DefaultLifeDuration = 4f;

    private float _lifeDuration = DefaultLifeDuration;
    private Type? _type;
    private Rigidbody? _rb;
    private float _damage;
    private float _shootTime;
    private Collider? _collider;
    private bool _isInit;

    /// <summary>The kind of damagable the last shot may hurt.</summary>
    public Type? TargetType => _type;

    public float BulletDamage => _damage;

    public virtual void Init()
    {
        if (_isInit)
        {
            return;
        }

        _rb = GetComponent<Rigidbody>();
        _collider = GetComponent<Collider>();
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }

        _isInit = true;
    }

    public virtual void Shoot<T>(float damage, float force, float lifeDuration) where T : IDamagable
    {
        if (!_isInit)
        {
            Init();
        }

        if (_rb is null)
        {
            return;
        }

        // Activating runs the enable hook, which starts the shot from a body at rest.
        Owner.SetActive(true);
        if (_collider is not null)
        {
            _collider.Enabled = true;
        }

        _type = typeof(T);
        _damage = damage;
        _shootTime = Time.TimeNow;
        _lifeDuration = lifeDuration;
        _rb.AddImpulse(Transform.Forward * (force * Time.FixedDeltaTime));
    }

    /// <summary>Hurts only the kind the bullet was fired at; the spent bullet goes back to the pool next frame.</summary>
    public virtual void Damage(IDamagable damagable)
    {
        if (damagable is null || _type is null || !_type.IsInstanceOfType(damagable))
        {
            return;
        }

        damagable.Damage(_damage);
        _shootTime -= _lifeDuration;
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
    }

    protected override void Awake() => Init();

    protected override void OnEnable() => ResetBody(true);

    protected override void OnDisable() => ResetBody(false);

    protected override void Update()
    {
        if (Owner.ActiveInHierarchy && Time.TimeNow >= _shootTime + _lifeDuration)
        {
            Owner.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A switched-off collider means the bullet is spent; later contacts of the same step are ignored.
        if (!_isInit || other is null || (_collider is not null && !_collider.Enabled))
        {
            return;
        }

        var damagable = other.GetOwnerComponent<IDamagable>();
        if (damagable is not null)
        {
            Damage(damagable);
        }
    }

    private void ResetBody(bool colliderOn)
    {
        if (_rb is null)
        {
            return;
        }

        // Sleeping stops the body: both velocities go to zero.
        _rb.Sleep();
        if (_collider is not null)
        {
            _collider.Enabled = colliderOn;
        }
    }
}
