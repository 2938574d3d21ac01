namespace Tollbridge.Content.Levels;

/// <summary>The weapon a factory makes; the numbers are the capture rewards' weapon table.</summary>
public enum WeaponFactoryKind
{
    Crowbar = 0,
    Gun = 1,
    Shotgun = 2,
    Rifle = 3,
}
