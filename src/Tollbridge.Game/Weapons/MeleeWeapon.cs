using Tollbridge.Engine;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Weapons;

/// <summary>
/// A close-combat weapon that hits its target directly, once per strike window the attack animation
/// opens; the fire rate does not pace it.
/// </summary>
public sealed class MeleeWeapon : AbstractWeapon, IAnimationBasedWeapon
{
    private float _animSpeed = 1f;
    private bool _canAttack;

    /// <summary>How fast the attack animation plays while this weapon is held.</summary>
    public float Speed
    {
        get => _animSpeed;
        init => _animSpeed = value;
    }

    public override bool CanAttack => _canAttack;

    public void ToggleCanAttack(bool canAttack) => _canAttack = canAttack;

    public override void UseWeapon<T>(T damagable, float damageMultiplier)
    {
        if (damagable is not null)
        {
            damagable.Damage(_damage * damageMultiplier);
        }

        _lastAttackTime = Time.TimeNow;
        _canAttack = false;
    }

    public override void Remove()
    {
        _canAttack = false;
        base.Remove();
    }

    protected override void OnEnable() => _canAttack = false;

    protected override void OnDisable() => _canAttack = false;
}
