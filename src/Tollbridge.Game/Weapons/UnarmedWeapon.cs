using Tollbridge.Engine;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Weapons;

/// <summary>Bare hands: what a holder falls back on. A plain object with no scene object to pool.</summary>
public sealed class UnarmedWeapon : IWeapon
{
    public const string UnarmedName = "Unarmed";

    private float _lastAttackTime;

    public UnarmedWeapon(float cooldownTime, float damage, float attackDistance)
    {
        CooldownTime = cooldownTime;
        Damage = damage;
        AttackDistance = attackDistance;
        CanRunWithIt = true;
        IsTwoHanded = false;
        // Never used yet, so ready at once, even within the instant it was made.
        _lastAttackTime = float.NegativeInfinity;
    }

    public float CooldownTime { get; }

    /// <summary>As if never used: the holder hands the same bare hands out again as fresh ones.</summary>
    internal void MakeReady() => _lastAttackTime = float.NegativeInfinity;

    public float Damage { get; }

    public float AttackDistance { get; }

    public bool CanRunWithIt { get; }

    public bool IsTwoHanded { get; }

    public string WeaponName => UnarmedName;

    public WeaponType WeaponType => WeaponType.Unarmed;

    public bool CanAttack => CooldownTime + _lastAttackTime < Time.TimeNow;

    public void UseWeapon<T>(T damagable, float damageMultiplier) where T : IDamagable
    {
        if (damagable is not null)
        {
            damagable.Damage(Damage * damageMultiplier);
        }

        _lastAttackTime = Time.TimeNow;
    }

    /// <summary>Hands cannot be put down.</summary>
    public void Remove()
    {
    }
}
