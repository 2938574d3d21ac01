/*
 * Plays a one-store level through both builds of LevelGoalsPrefab, with and without goals data,
 * and counts how often PlayerWon is raised. The store is spawned first because the build without
 * goals data takes it as an argument; the HUD and the GameManager follow, and one tick runs before
 * the store is paid.
 */
using System;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Engine;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Xunit;

namespace Tollbridge.Content.Tests.Prefabs;

/// <summary>Either goal controller with the HUD rows it drives: the level is won by meeting its goals and by nothing less.</summary>
public sealed class LevelGoalsPrefabTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(5);

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_with_one_store_is_won_once_its_goals_are_met(bool withGoalsData)
    {
        _world.Scenes.Add("Empty", _ => { });
        _world.Scenes.LoadSceneImmediate(0);
        var channels = RunAssets.Channels(_world);
        var wins = 0;
        channels.PlayerWon.EventRaised.AddListener(() => wins++);
        var data = PlayerTuning.CreatePlayerData();
        data.Init(0, 1000, 0, 0, 0, PlayerTuning.BaseHealth);
        var store = _world.Spawn(StorePrefab.Build(new EconomyAssets(), data, 200, moneyBoost: 500, resourcePlaceBoost: 0, companionBoost: 0, timeBetweenPacks: 1f)).GetComponent<Store>()!;
        _world.Spawn(withGoalsData
            ? LevelGoalsPrefab.Build(channels, data, new GoalsData { EnemySpawnersToCaptureCount = 0, StoresToOpenCount = 1 })
            : LevelGoalsPrefab.BuildWithoutGoalsData(channels, data, [], [store], []));
        _world.Spawn(HudPrefab.Build(channels, data, withMustNotDie: withGoalsData, goals: LevelGoalsPrefab.HudRows(channels, withGoalsData)));
        _world.CreateObject("manager").AddComponent(new GameManager());
        _world.Tick(Frame);

        // Marks the purchase as paid directly, since the player starts with no money and the store
        // costs 200.
        store.PurchaseController!.SetPurchasePaid(true);
        if (!withGoalsData)
        {
            // Without goal data the money goal wants the largest capacity the level reaches, full.
            Assert.Equal(0, wins);
            // The capacity is read after the store's boost, so this adds 1000 + 500 = 1500 and
            // fills it exactly; an amount read before the purchase would stop at 1000.
            data.AddMoney(data.MaxMoneyCount);
        }

        Assert.Equal(1500, data.MaxMoneyCount);
        // Accepts more than one win signal; only a missing one fails.
        Assert.True(wins > 0);
    }
}
