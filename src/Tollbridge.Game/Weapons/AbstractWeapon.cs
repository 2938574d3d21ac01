using Tollbridge.Engine;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Weapons;

/// <summary>
/// A weapon that is a scene object: pooled by its factory, attached to a hand while held, and put back by
/// deactivating it. Unless a kind says otherwise it is paced by its fire rate.
/// </summary>
public abstract class AbstractWeapon : Behaviour, IWeapon, IWeaponDataProcessor
{
    private string _weaponName = string.Empty;
    private int _price;
    private float _fireRate = 1f;
    protected float _damage = 2f;
    private float _attackDistance = 2f;
    private bool _canRunWithIt = true;
    private bool _isTwoHanded;
    private WeaponType _weaponType = WeaponType.Unarmed;
    protected string? weaponSprite;
    protected float _lastAttackTime;

    /// <summary>Weapons of one kind share the name; the supply compares names to tell kinds apart.</summary>
    public string WeaponName
    {
        get => _weaponName;
        init => _weaponName = value ?? string.Empty;
    }

    /// <summary>What arming one companion with it costs.</summary>
    public int Price
    {
        get => _price;
        init => _price = value;
    }

    /// <summary>Attacks per second.</summary>
    public float FireRate
    {
        get => _fireRate;
        init => _fireRate = value;
    }

    public virtual WeaponType WeaponType
    {
        get => _weaponType;
        init => _weaponType = value;
    }

    /// <summary>Strictly after the cooldown since the last use.</summary>
    public virtual bool CanAttack => CooldownTime + _lastAttackTime < Time.TimeNow;

    public float CooldownTime => 1f / _fireRate;

    public float Damage
    {
        get => _damage;
        init => _damage = value;
    }

    public float AttackDistance
    {
        get => _attackDistance;
        init => _attackDistance = value;
    }

    public bool CanRunWithIt
    {
        get => _canRunWithIt;
        init => _canRunWithIt = value;
    }

    public bool IsTwoHanded
    {
        get => _isTwoHanded;
        init => _isTwoHanded = value;
    }

    /// <summary>The name of the icon the interface shows for this weapon.</summary>
    public string? WeaponSprite
    {
        get => weaponSprite;
        init => weaponSprite = value;
    }

    /// <summary>Deactivating hands the weapon back to its factory's pool; it stays under the hand until taken again.</summary>
    public virtual void Remove()
    {
        if (this.IsAlive())
        {
            Owner.SetActive(false);
        }
    }

    public abstract void UseWeapon<T>(T damagable, float damageMultiplier) where T : IDamagable;

    /// <summary>A negative price in the data means "keep the template's price".</summary>
    public virtual void ProcessWeaponData(WeaponData? weaponData)
    {
        if (weaponData is not null && weaponData.Price >= 0)
        {
            _price = weaponData.Price;
        }
    }
}
