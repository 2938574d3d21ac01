namespace Tollbridge.Content.Levels;

/// <summary>
/// What capturing an enemy spawner pays: money packs, companions from a limited spawner, free weapons of
/// factory kind <see cref="WeaponType"/> in a free weapon zone.
/// </summary>
public sealed record RewardDefinition(string Path)
{
    public int MoneyPacks { get; init; }

    public int Companions { get; init; }

    public string? CompanionSpawner { get; init; }

    public int FreeWeapons { get; init; }

    public WeaponFactoryKind WeaponType { get; init; }

    public string? FreeWeaponZone { get; init; }
}
