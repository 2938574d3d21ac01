using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Weapons;

/// <summary>
/// The supply of one kind of weapon: a pool of copies of its template under this object, and one pool
/// of that weapon's bullets at the scene root that every copy fires from.
/// </summary>
public sealed class WeaponFactory : Behaviour
{
    public const int DefaultStartSize = 5;

    /// <summary>Bullets made at first for each weapon.</summary>
    public const int BulletsPerWeapon = 3;

    private WeaponData? _weaponData;
    private AbstractWeapon? _weaponTemplate;
    private ObjectPool<AbstractWeapon>? _weaponPool;
    private ObjectPool<AbstractBullet>? _bulletPool;
    private bool _isInit;
    private int _startSize = DefaultStartSize;
    private readonly List<IWeaponDataProcessor> _processors = new();

    /// <summary>Optional price override for this kind.</summary>
    public WeaponData? WeaponData
    {
        get => _weaponData;
        init => _weaponData = value;
    }

    public AbstractWeapon? WeaponToSpawn
    {
        get => _weaponTemplate;
        init => _weaponTemplate = value;
    }

    public int StartSize
    {
        get => _startSize;
        init => _startSize = value;
    }

    public bool IsInit => _isInit;

    /// <summary>Null until the first <see cref="Init"/>.</summary>
    public ObjectPool<AbstractWeapon>? WeaponPool => _weaponPool;

    /// <summary>Null until the first <see cref="Init"/>, and for weapons that fire nothing.</summary>
    public ObjectPool<AbstractBullet>? BulletPool => _bulletPool;

    public void Init()
    {
        if (_isInit || !_weaponTemplate.IsAlive())
        {
            return;
        }

        var size = _startSize > 0 ? _startSize : 0;
        _weaponPool = new ObjectPool<AbstractWeapon>(_weaponTemplate!, Transform, size);
        var bullet = BulletTemplateOf(_weaponTemplate!);
        if (bullet.IsAlive())
        {
            _bulletPool = new ObjectPool<AbstractBullet>(bullet!, null, size * BulletsPerWeapon);
        }

        _isInit = true;
    }

    /// <summary>A free weapon, priced by this factory and loaded with its bullets; still inactive: the taker activates it.</summary>
    public AbstractWeapon? GetWeapon()
    {
        if (!_isInit)
        {
            Init();
        }

        if (_weaponPool is null)
        {
            return null;
        }

        var weapon = _weaponPool.GetFromPool();
        if (_weaponData is not null)
        {
            _processors.Clear();
            weapon.GetComponents(_processors);
            for (var i = 0; i < _processors.Count; i++)
            {
                _processors[i].ProcessWeaponData(_weaponData);
            }

            _processors.Clear();
        }

        var spawner = SpawnerOf(weapon);
        if (spawner.IsAlive())
        {
            spawner!.Init(_bulletPool);
        }

        return weapon;
    }

    /// <summary>The override when there is one (0 or more), else the template's own price.</summary>
    public int GetPrice()
    {
        if (_weaponData is not null && _weaponData.Price >= 0)
        {
            return _weaponData.Price;
        }

        return _weaponTemplate.IsAlive() ? _weaponTemplate!.Price : 0;
    }

    private static AbstractBulletSpawner? SpawnerOf(AbstractWeapon weapon)
    {
        if (weapon is RangedWeapon ranged && ranged.BulletSpawner.IsAlive())
        {
            return ranged.BulletSpawner;
        }

        return weapon.GetComponentInChildren<AbstractBulletSpawner>(true);
    }

    private static AbstractBullet? BulletTemplateOf(AbstractWeapon template)
    {
        var spawner = SpawnerOf(template);
        return spawner.IsAlive() ? spawner!.BulletTemplate : null;
    }
}
