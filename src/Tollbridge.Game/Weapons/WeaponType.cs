namespace Tollbridge.Game.Weapons;

/// <summary>The kind of a weapon; the animation picks its poses by the number, so the values are fixed.</summary>
public enum WeaponType
{
    Unarmed = 0,
    Melee = 1,
    Gun = 2,
    Shotgun = 3,
    Rifle = 4,
}
