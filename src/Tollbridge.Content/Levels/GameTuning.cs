using System.Numerics;
using Tollbridge.Content.Prefabs;

namespace Tollbridge.Content.Levels;

/// <summary>
/// The tuning shared by the levels (content/tuning.json); a level's own "tuning" section overrides any of
/// it for that level. Values absent from the file keep the defaults below.
/// </summary>
public sealed record GameTuning
{
    public static GameTuning Defaults { get; } = new();

    public float PlayerBaseHealth { get; init; } = PlayerTuning.BaseHealth;

    public float PlayerDamageMultiplier { get; init; } = PlayerTuning.DamageMultiplier;

    public int BaseCompanionCount { get; init; } = PlayerTuning.BaseCompanionCount;

    public int BaseMaxMoneyCount { get; init; } = PlayerTuning.BaseMaxMoneyCount;

    public int MaxResourceCount { get; init; } = PlayerTuning.MaxResourceCount;

    public float CompanionBaseHealth { get; init; } = 10f;

    public float CompanionMaxBaseHealth { get; init; } = 10f;

    public float CompanionDamageMultiplier { get; init; } = 1f;

    public float EnemyBaseHealth { get; init; } = 6f;

    public float EnemyDamageMultiplier { get; init; } = 1f;

    public float SquadSpawnXOffset { get; init; } = 1.2f;

    public float SquadSpawnZOffset { get; init; } = -1.8f;

    /// <summary>Subtracted from the player's position to give the camera's resting place.</summary>
    public Vector3 CameraOffset { get; init; } = new(0f, -14f, 11f);

    public float CameraSmoothFactor { get; init; } = 4f;

    public float CameraInputOffsetMultiplier { get; init; } = 1f;

    public int CrowbarPrice { get; init; } = 100;

    public int GunPrice { get; init; } = 200;

    public int ShotgunPrice { get; init; } = 300;

    public int RiflePrice { get; init; } = 400;

    public int WeaponPrice(WeaponFactoryKind kind) => kind switch
    {
        WeaponFactoryKind.Crowbar => CrowbarPrice,
        WeaponFactoryKind.Gun => GunPrice,
        WeaponFactoryKind.Shotgun => ShotgunPrice,
        _ => RiflePrice,
    };
}
