namespace Tollbridge.Game.Weapons;

/// <summary>A weapon whose strikes are timed by the attack animation rather than by a cooldown.</summary>
public interface IAnimationBasedWeapon
{
    void ToggleCanAttack(bool canAttack);
}
