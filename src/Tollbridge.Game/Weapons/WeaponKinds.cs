using System.Collections.Generic;

namespace Tollbridge.Game.Weapons;

/// <summary>What the game, the content and the front end all know about the weapon kinds, in one place.</summary>
public static class WeaponKinds
{
    private static readonly WeaponType[] Kinds = { WeaponType.Unarmed, WeaponType.Melee, WeaponType.Gun, WeaponType.Shotgun, WeaponType.Rifle };

    /// <summary>Every kind, in number order.</summary>
    public static IReadOnlyList<WeaponType> All => Kinds;

    public static bool IsDefined(WeaponType kind) => kind is >= WeaponType.Unarmed and <= WeaponType.Rifle;

    /// <summary>Kinds that fire bullets.</summary>
    public static bool IsRanged(WeaponType kind) => kind is WeaponType.Gun or WeaponType.Shotgun or WeaponType.Rifle;

    /// <summary>Kinds held up in both hands all the time (the animator's upper-body layer stays on for them).</summary>
    public static bool IsTwoHandedRanged(WeaponType kind) => kind is WeaponType.Shotgun or WeaponType.Rifle;
}
