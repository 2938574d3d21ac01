using Tollbridge.Engine;

namespace Tollbridge.Game.Characters;

/// <summary>Anything a weapon or a bullet can hit.</summary>
public interface IDamagable
{
    /// <summary>Written by the death states and by the player's hit rule; a hit alone never sets it on an NPC.</summary>
    bool IsDead { get; set; }

    /// <summary>What to aim at and measure distances to.</summary>
    Transform Target { get; }

    void Damage(float damage);
}
