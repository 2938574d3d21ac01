using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Weapons;

/// <summary>
/// A character's weapon holder. It is never empty: with nothing held it falls back on bare hands, and
/// every change tells its listeners which weapon is held now.
/// </summary>
public abstract class AbstractWeaponController : Behaviour
{
    public const float UnarmedCooldown = 0.6f;
    public const float UnarmedDamage = 1f;
    public const float UnarmedReach = 2f;

    /// <summary>A close fighter stands near the rim of its reach: this close to it, either way.</summary>
    public const float MeleeDistanceTolerance = 0.3f;

    public event Action<IWeapon>? CurrentWeaponChanged;

    private IWeapon? _currentWeapon;
    private UnarmedWeapon? _bareHands;
    private Transform? _selfTransform;
    private IWeapon? _reachOf;
    private float _reach;
    private bool _reachIsFixed;
    private bool _reachIsRim;

    /// <summary>The weapon held; fresh bare hands on the first read after nothing was held.</summary>
    public IWeapon CurrentWeapon
    {
        get => _currentWeapon ??= FreshBareHands();
        private set => _currentWeapon = value;
    }

    /// <summary>
    /// Bare hands as good as new, ready to strike at once: the same object made ready again, since a
    /// pooled character drops its weapon at every death and would otherwise leave a new one behind each time.
    /// </summary>
    private UnarmedWeapon FreshBareHands()
    {
        if (_bareHands is null)
        {
            _bareHands = new UnarmedWeapon(UnarmedCooldown, UnarmedDamage, UnarmedReach);
        }
        else
        {
            _bareHands.MakeReady();
        }

        return _bareHands;
    }

    /// <summary>The weapon as stored, without making bare hands.</summary>
    protected IWeapon? HeldWeapon => _currentWeapon;

    /// <summary>Null means bare hands; the announcement then carries a fresh bare-hands weapon, never null.</summary>
    public virtual void SetWeapon(IWeapon? weapon)
    {
        _currentWeapon = weapon;
        CurrentWeaponChanged?.Invoke(CurrentWeapon);
    }

    /// <summary>A pooled weapon goes back to its pool; bare hands stay.</summary>
    public virtual void RemoveCurrentWeapon()
    {
        CurrentWeapon.Remove();
        SetWeapon(null);
    }

    public abstract void UpdateWeaponRoatation();

    /// <summary>
    /// Close weapons want the rim of their reach (not much nearer, not farther); every other weapon is at
    /// distance anywhere within its reach. Heights do not count.
    /// </summary>
    public virtual bool IsAtAttackDistance(IDamagable? damagable)
    {
        if (!TryFlatDistance(damagable, out var distance))
        {
            return false;
        }

        var reach = ReachOf(CurrentWeapon);
        if (_reachIsRim)
        {
            return MathF.Abs(distance - reach) < MeleeDistanceTolerance;
        }

        return distance <= reach;
    }

    public virtual bool IsInAttackRange(IDamagable? damagable) =>
        TryFlatDistance(damagable, out var distance) && distance < ReachOf(CurrentWeapon);

    /// <summary>
    /// The weapon's reach, asked twice a frame by every fighter's transitions: our weapons' reach never
    /// changes, so it is read from the weapon once per weapon held (any other kind is asked every time).
    /// </summary>
    private float ReachOf(IWeapon weapon)
    {
        if (!ReferenceEquals(weapon, _reachOf))
        {
            _reachOf = weapon;
            _reach = weapon.AttackDistance;
            _reachIsFixed = weapon is AbstractWeapon or UnarmedWeapon;
            _reachIsRim = weapon is MeleeWeapon or UnarmedWeapon;
        }

        return _reachIsFixed ? _reach : weapon.AttackDistance;
    }

    private bool TryFlatDistance(IDamagable? damagable, out float distance)
    {
        var target = damagable?.Target;
        if (target is null || !this.IsAlive())
        {
            distance = 0f;
            return false;
        }

        distance = MathUtil.FlatDistance(target.Position, (_selfTransform ??= Transform).Position);
        return true;
    }
}
