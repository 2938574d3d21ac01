using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Weapons;

/// <summary>What a holder and the fighting states need of a weapon: how hard, how far, how often, and one attack.</summary>
public interface IWeapon
{
    string WeaponName { get; }

    WeaponType WeaponType { get; }

    bool CanAttack { get; }

    float CooldownTime { get; }

    float Damage { get; }

    float AttackDistance { get; }

    bool CanRunWithIt { get; }

    bool IsTwoHanded { get; }

    /// <summary>
    /// One attack. <typeparamref name="T"/> is the kind of damagable it may hurt, which matters for bullets:
    /// they fly on through anything of another kind.
    /// </summary>
    void UseWeapon<T>(T damagable, float damageMultiplier) where T : IDamagable;

    /// <summary>The holder lets go of the weapon.</summary>
    void Remove();
}
