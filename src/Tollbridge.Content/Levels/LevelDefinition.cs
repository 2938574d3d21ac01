using System;
using System.Collections.Generic;

namespace Tollbridge.Content.Levels;

/// <summary>
/// One level as its file describes it, checked: every id is unique, every reference names a piece of the
/// right kind, every piece stands on the ground. <see cref="Number"/> comes from the file name ("03-..." is
/// level 3; 0 for a loose file tried out with --level-file).
/// </summary>
public sealed record LevelDefinition
{
    public required string FileName { get; init; }

    public required int Number { get; init; }

    public required string Name { get; init; }

    public required GameTuning Tuning { get; init; }

    public required PlayerStartDefinition Player { get; init; }

    public IReadOnlyList<IslandDefinition> Islands { get; init; } = Array.Empty<IslandDefinition>();

    public IReadOnlyList<BridgeDefinition> Bridges { get; init; } = Array.Empty<BridgeDefinition>();

    public IReadOnlyList<PayZoneDefinition> PayZones { get; init; } = Array.Empty<PayZoneDefinition>();

    public IReadOnlyList<StoreDefinition> Stores { get; init; } = Array.Empty<StoreDefinition>();

    public IReadOnlyList<HospitalDefinition> Hospitals { get; init; } = Array.Empty<HospitalDefinition>();

    public IReadOnlyList<GateDefinition> Gates { get; init; } = Array.Empty<GateDefinition>();

    public IReadOnlyList<BarricadeDefinition> Barricades { get; init; } = Array.Empty<BarricadeDefinition>();

    public IReadOnlyList<VaultDefinition> Vaults { get; init; } = Array.Empty<VaultDefinition>();

    public IReadOnlyList<WeaponFactoryDefinition> WeaponFactories { get; init; } = Array.Empty<WeaponFactoryDefinition>();

    public IReadOnlyList<CompanionSpawnerDefinition> CompanionSpawners { get; init; } = Array.Empty<CompanionSpawnerDefinition>();

    public IReadOnlyList<EnemySpawnerDefinition> EnemySpawners { get; init; } = Array.Empty<EnemySpawnerDefinition>();

    public IReadOnlyList<SpawnerGroupDefinition> SpawnerGroups { get; init; } = Array.Empty<SpawnerGroupDefinition>();

    public IReadOnlyList<SceneryDefinition> Scenery { get; init; } = Array.Empty<SceneryDefinition>();

    public TutorialDefinition? Tutorial { get; init; }

    /// <summary>Absent only in a sketch tried out with --level-file: such a level cannot be won.</summary>
    public GoalsDefinition? Goals { get; init; }
}
