using Tollbridge.Engine;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Weapons;

/// <summary>
/// A weapon that fires bullets from its spawner along the muzzle's forward direction; the target itself
/// is not touched, the bullets hurt what of its kind they meet. Paced by the fire rate.
/// </summary>
public class RangedWeapon : AbstractWeapon
{
    private float _bulletSpeed;
    private AbstractBulletSpawner? _bulletSpawner;
    private Transform? _holdPoint;

    /// <summary>The force given to each bullet.</summary>
    public float BulletSpeed
    {
        get => _bulletSpeed;
        init => _bulletSpeed = value;
    }

    public AbstractBulletSpawner? BulletSpawner
    {
        get => _bulletSpawner;
        init => _bulletSpawner = value;
    }

    /// <summary>Where the holding hand grips it.</summary>
    public Transform? HoldPoint
    {
        get => _holdPoint;
        init => _holdPoint = value;
    }

    /// <summary>Without a spawner nothing flies, but the use still counts, so the cooldown restarts.</summary>
    public override void UseWeapon<T>(T damagable, float damageMultiplier)
    {
        if (_bulletSpawner.IsAlive())
        {
            _bulletSpawner!.SpawnBullet<T>(_damage * damageMultiplier, _bulletSpeed);
        }

        _lastAttackTime = Time.TimeNow;
    }
}
