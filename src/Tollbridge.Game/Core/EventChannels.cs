namespace Tollbridge.Game.Core;

/// <summary>
/// One asset per channel role, made once per run and handed to every component that raises or listens.
/// Wiring from one table keeps a raiser and its listeners on the same asset across scenes.
/// </summary>
public sealed class EventChannels
{
    /// <summary>Raised once per death of the player character, as the death begins.</summary>
    public VoidEventMediatorSO PlayerDied { get; } = new() { Name = "PlayerDied" };

    /// <summary>Raised when the player character is back in play after a death.</summary>
    public VoidEventMediatorSO PlayerRespawned { get; } = new() { Name = "PlayerRespawned" };

    /// <summary>Raised by the total goal bar when the level is won.</summary>
    public VoidEventMediatorSO PlayerWon { get; } = new() { Name = "PlayerWon" };

    /// <summary>The goal controller set or re-announced its goals; the HUD records the bar values.</summary>
    public VoidEventMediatorSO GoalsChanged { get; } = new() { Name = "GoalsChanged" };

    /// <summary>One active goal bar moved.</summary>
    public VoidEventMediatorSO GoalProgressChanged { get; } = new() { Name = "GoalProgressChanged" };

    /// <summary>Money joined the carried stack.</summary>
    public VoidEventMediatorSO MoneyPicked { get; } = new() { Name = "MoneyPicked" };

    /// <summary>Money left the carried stack.</summary>
    public VoidEventMediatorSO MoneyPaid { get; } = new() { Name = "MoneyPaid" };

    /// <summary>A companion was hired (the signal; the companion itself travels on its own channel).</summary>
    public VoidEventMediatorSO CompanionHired { get; } = new() { Name = "CompanionHired" };

    /// <summary>A companion died (the signal).</summary>
    public VoidEventMediatorSO CompanionDied { get; } = new() { Name = "CompanionDied" };

    /// <summary>A companion was hired, carrying the companion: the squad list adds it.</summary>
    public CompanionEventMediator CompanionValuedHired { get; } = new() { Name = "CompanionValuedHired" };

    /// <summary>A companion died, carrying the companion: the squad list removes it.</summary>
    public CompanionEventMediator CompanionRemoved { get; } = new() { Name = "CompanionRemoved" };

    /// <summary>Whether the level's record says it was won before.</summary>
    public BoolEventMediator LevelCompleted { get; } = new() { Name = "LevelCompleted" };

    /// <summary>The level's must-not-die goal.</summary>
    public BoolEventMediator MustNotDie { get; } = new() { Name = "MustNotDie" };

    /// <summary>The joystick's movement direction, every frame.</summary>
    public Vector2EventMediatorSO JoystickInput { get; } = new() { Name = "JoystickInput" };

    /// <summary>World position of a spawner captured in play.</summary>
    public Vector3EventMediator SpawnerCapturedAt { get; } = new() { Name = "SpawnerCapturedAt" };

    /// <summary>The purchase controller the player just stopped paying into.</summary>
    public AbstractPurchaseControllerEventMediator PurchaseEnded { get; } = new() { Name = "PurchaseEnded" };

    /// <summary>Goal: (captured, total) enemy spawners.</summary>
    public IntIntEventMediator SpawnersCapturedGoal { get; } = new() { Name = "SpawnersCapturedGoal" };

    /// <summary>Goal: (hired, total) companions at once.</summary>
    public IntIntEventMediator CompanionsHiredGoal { get; } = new() { Name = "CompanionsHiredGoal" };

    /// <summary>Goal: (armed, total) companions.</summary>
    public IntIntEventMediator CompanionsArmedGoal { get; } = new() { Name = "CompanionsArmedGoal" };

    /// <summary>Goal: (spent, total) money.</summary>
    public IntIntEventMediator MoneySpentGoal { get; } = new() { Name = "MoneySpentGoal" };

    /// <summary>Goal: (opened, total) stores.</summary>
    public IntIntEventMediator StoresOpenedGoal { get; } = new() { Name = "StoresOpenedGoal" };

    /// <summary>Goal: (opened, total) vaults.</summary>
    public IntIntEventMediator VaultsOpenedGoal { get; } = new() { Name = "VaultsOpenedGoal" };

    /// <summary>Goal of levels without goal data: (carried, largest reachable) money.</summary>
    public IntIntEventMediator MoneyCollectedGoal { get; } = new() { Name = "MoneyCollectedGoal" };
}
