using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Weapons;

/// <summary>A ranged weapon that fires once per strike window the attack animation opens, not by a cooldown.</summary>
public sealed class AnimationBasedRangedWeapon : RangedWeapon, IAnimationBasedWeapon
{
    private bool _canAttack;

    public override bool CanAttack => _canAttack;

    public void ToggleCanAttack(bool canAttack) => _canAttack = canAttack;

    public override void UseWeapon<T>(T damagable, float damageMultiplier)
    {
        base.UseWeapon(damagable, damageMultiplier);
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
