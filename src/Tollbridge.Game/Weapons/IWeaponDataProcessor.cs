namespace Tollbridge.Game.Weapons;

/// <summary>Takes the per-kind overrides a weapon factory hands out with each weapon.</summary>
public interface IWeaponDataProcessor
{
    void ProcessWeaponData(WeaponData? weaponData);
}
