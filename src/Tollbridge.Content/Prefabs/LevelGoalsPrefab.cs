using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// A level's goal controller on its own object, wired to the run's goal channels, and the HUD rows that
/// controller drives: a row whose channel nobody raises would sit at 0 and keep the level from being won.
/// </summary>
public static class LevelGoalsPrefab
{
    public const string ObjectName = "Level Goals";

    /// <summary>Goals counted against <paramref name="goals"/>; without them every bar hides.</summary>
    public static SceneObject Build(EventChannels channels, PlayerData? playerData, GoalsData? goals)
    {
        ArgumentNullException.ThrowIfNull(channels);
        var root = new SceneObject(ObjectName);
        root.AddComponent(new LevelProgressController
        {
            GoalsChangedEventMediator = channels.GoalsChanged,
            GoalsData = goals,
            PlayerData = playerData,
            SpawnersCapturedEvenMediator = channels.SpawnersCapturedGoal,
            CompanionHiredEventMediator = channels.CompanionsHiredGoal,
            CompanionArmedEventMediator = channels.CompanionsArmedGoal,
            MoneyProgressChangedEventMediator = channels.MoneySpentGoal,
            StoreOpenedEventMediator = channels.StoresOpenedGoal,
            VaultOpenedEventMediator = channels.VaultsOpenedGoal,
            MustNotDieEventMediator = channels.MustNotDie,
            PlayerDiedEventMediator = channels.PlayerDied,
        });
        return root;
    }

    /// <summary>Goals read off the level itself: its spawner groups, stores and vaults.</summary>
    public static SceneObject BuildWithoutGoalsData(
        EventChannels channels,
        PlayerData? playerData,
        IReadOnlyList<EnemySpawnersController?> spawnerGroups,
        IReadOnlyList<Store?> stores,
        IReadOnlyList<Vault?> vaults)
    {
        ArgumentNullException.ThrowIfNull(channels);
        var root = new SceneObject(ObjectName);
        root.AddComponent(new NoGoalsDataLevelProgressController
        {
            SpawnerControllers = spawnerGroups,
            Stores = stores,
            Vaults = vaults,
            PlayerData = playerData,
            SpawnersCapturedEvenMediator = channels.SpawnersCapturedGoal,
            CompanionHiredEventMediator = channels.CompanionsHiredGoal,
            MoneyCollectedEventMediator = channels.MoneyCollectedGoal,
            StoreOpenedEventMediator = channels.StoresOpenedGoal,
            GoalsChangedEventMediator = channels.GoalsChanged,
        });
        return root;
    }

    /// <summary>
    /// The HUD's goal rows for a level whose controller reads goal data (<paramref name="withGoalsData"/>)
    /// or the level's contents, in the HUD's own order.
    /// </summary>
    public static (string Caption, Func<EventChannels, IntIntEventMediator> Channel)[] HudRows(EventChannels channels, bool withGoalsData)
    {
        ArgumentNullException.ThrowIfNull(channels);
        var rows = new List<(string Caption, Func<EventChannels, IntIntEventMediator> Channel)>();
        foreach (var row in HudPrefab.LevelGoals)
        {
            var channel = row.Channel(channels);
            var driven = withGoalsData
                ? channel != channels.MoneyCollectedGoal
                : channel == channels.SpawnersCapturedGoal || channel == channels.StoresOpenedGoal
                    || channel == channels.CompanionsHiredGoal || channel == channels.MoneyCollectedGoal;
            if (driven)
            {
                rows.Add(row);
            }
        }

        return [.. rows];
    }
}
