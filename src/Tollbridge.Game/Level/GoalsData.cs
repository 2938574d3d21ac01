using Tollbridge.Engine;

namespace Tollbridge.Game.Level;

/// <summary>A level's targets. A target of 0 hides its bar and leaves the goal out of the total.</summary>
public sealed class GoalsData : DataAsset
{
    private int _enemySpawnersToCaptureCount = 1;
    private int _vaultsToOpenCount;
    private int _storesToOpenCount;
    private int _moneyToSpendAmount;
    private int _companionsToHireCount;
    private int _companionsToArmCount;
    private bool _mustNotDie;

    public int EnemySpawnersToCaptureCount
    {
        get => _enemySpawnersToCaptureCount;
        init => _enemySpawnersToCaptureCount = value;
    }

    public int VaultsToOpenCount
    {
        get => _vaultsToOpenCount;
        init => _vaultsToOpenCount = value;
    }

    public int StoresToOpenCount
    {
        get => _storesToOpenCount;
        init => _storesToOpenCount = value;
    }

    public int MoneyToSpendAmount
    {
        get => _moneyToSpendAmount;
        init => _moneyToSpendAmount = value;
    }

    /// <summary>Companions to have at once: the bar follows the living squad.</summary>
    public int CompanionsToHireCount
    {
        get => _companionsToHireCount;
        init => _companionsToHireCount = value;
    }

    public int CompanionsToArmCount
    {
        get => _companionsToArmCount;
        init => _companionsToArmCount = value;
    }

    /// <summary>A death of the player undoes the level's purchases and its saved progress.</summary>
    public bool MustNotDie
    {
        get => _mustNotDie;
        init => _mustNotDie = value;
    }
}
