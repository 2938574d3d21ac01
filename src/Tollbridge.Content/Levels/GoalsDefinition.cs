using System.Collections.Generic;

namespace Tollbridge.Content.Levels;

/// <summary>
/// The level's goals: the <c>GoalsData</c> targets (a target of 0 leaves its bar out) or, for the goal-less
/// controller, the spawner groups, hire points, stores and vaults whose completion wins the level.
/// </summary>
public sealed record GoalsDefinition(string Path, GoalControllerKind Controller)
{
    public int EnemySpawnersToCaptureCount { get; init; } = 1;

    public int VaultsToOpenCount { get; init; }

    public int StoresToOpenCount { get; init; }

    public int MoneyToSpendAmount { get; init; }

    public int CompanionsToHireCount { get; init; }

    public int CompanionsToArmCount { get; init; }

    public bool MustNotDie { get; init; }

    public IReadOnlyList<string> SpawnerGroups { get; init; } = System.Array.Empty<string>();

    public IReadOnlyList<string> CompanionHirePoints { get; init; } = System.Array.Empty<string>();

    public IReadOnlyList<string> Stores { get; init; } = System.Array.Empty<string>();

    public IReadOnlyList<string> Vaults { get; init; } = System.Array.Empty<string>();
}
