using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Weapons;

/// <summary>
/// The muzzle of a ranged weapon. It fires bullets from the pool its weapon factory shares, and fires
/// nothing until a factory has handed the weapon out with that pool.
/// </summary>
public abstract class AbstractBulletSpawner : Behaviour
{
    private AbstractBullet? _bulletTemplate;
    private Transform? _spawnPoint;
    private ObjectPool<AbstractBullet>? _bulletPool;
    private bool _isInit;
    private ParticleEffect? _muzzleFlash;

    /// <summary>Raised once per shot that left the muzzle (a shotgun's whole fan is one shot); listeners get this spawner.</summary>
    public event Action<AbstractBulletSpawner>? Fired;

    public AbstractBullet? BulletTemplate
    {
        get => _bulletTemplate;
        init => _bulletTemplate = value;
    }

    /// <summary>Position and direction of new bullets; the spawner's own transform when unset.</summary>
    public Transform? SpawnPoint
    {
        get => _spawnPoint;
        init => _spawnPoint = value;
    }

    /// <summary>Optional flash played at the muzzle whenever a shot leaves it.</summary>
    public ParticleEffect? MuzzleFlash
    {
        get => _muzzleFlash;
        init => _muzzleFlash = value;
    }

    protected ObjectPool<AbstractBullet>? BulletPool => _bulletPool;

    protected bool IsInit => _isInit;

    protected Transform Muzzle => _spawnPoint.IsAlive() ? _spawnPoint! : Transform;

    /// <summary>Takes the factory's pool the first time; later calls keep it.</summary>
    public virtual void Init(ObjectPool<AbstractBullet>? bulletPool)
    {
        if (_bulletTemplate is null || _isInit)
        {
            return;
        }

        _bulletPool = bulletPool;
        _isInit = true;
    }

    /// <summary>One bullet from the muzzle, living <see cref="AbstractBullet.DefaultLifeDuration"/> seconds.</summary>
    public virtual void SpawnBullet<T>(float damage, float bulletForce) where T : IDamagable
    {
        if (!_isInit || _bulletPool is null)
        {
            return;
        }

        var bullet = _bulletPool.GetFromPool();
        if (!bullet.IsAlive())
        {
            return;
        }

        var muzzle = Muzzle;
        bullet.Transform.SetPositionAndRotation(muzzle.Position, muzzle.Rotation);
        bullet.Shoot<T>(damage, bulletForce, AbstractBullet.DefaultLifeDuration);
        ShotFired();
    }

    /// <summary>Call once per shot, after its bullets are out: flashes the muzzle and tells the listeners.</summary>
    protected void ShotFired()
    {
        if (_muzzleFlash.IsAlive())
        {
            _muzzleFlash!.Play();
        }

        Fired?.Invoke(this);
    }
}
