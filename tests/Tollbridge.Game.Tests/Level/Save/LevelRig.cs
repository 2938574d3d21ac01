using System;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Tests.Level.Save;

/// <summary>
/// A small level as the save handlers meet it: two saved purchases (50 and 80), a hospital and a heal
/// zone the save leaves alone, two enemy spawners, a vault of 500, a goal controller, both handlers and
/// the game manager. The channels and the player's record outlive the world, as the run's assets do.
/// </summary>
public sealed class LevelRig : IDisposable
{
    public const int LevelId = 2;
    public const int VaultMoney = 500;

    public LevelRig(Channels channels, PlayerData playerData, bool mustNotDie = false)
    {
        Ch = channels;
        PlayerData = playerData;
        T = new TestWorld();
        PurchaseA = T.Add("purchaseA", new AbstractPurchaseController { FullPrice = 50, PlayerData = playerData });
        Hospital = T.Add("hospital", new HospitalPurchaseController { FullPrice = 40, PlayerData = playerData });
        HealZone = T.Add("healZone", new HealthPurchaseController { PlayerData = playerData });
        PurchaseB = T.Add("purchaseB", new AbstractPurchaseController { FullPrice = 80, PlayerData = playerData });
        SpawnerA = T.Add("spawnerA", new EnemySpawner());
        SpawnerB = T.Add("spawnerB", new EnemySpawner());
        Vault = T.Add("vault", new Vault { MoneyCount = VaultMoney });
        Goals = T.Add("goals", new LevelProgressController { GoalsData = new GoalsData { MustNotDie = mustNotDie }, PlayerData = playerData, PlayerDiedEventMediator = channels.PlayerDied });
        LevelHandler = T.Add("levelSave", new LevelDataSaveProgressHandler
        {
            PlayerData = playerData,
            LevelId = LevelId,
            LevelCompletedEventMediator = channels.LevelCompleted,
            PurchaseEndedEventMediator = channels.PurchaseEnded,
            PlayerDiedEventMediator = channels.PlayerDied,
            PlayerWonEventMediator = channels.PlayerWon,
        });
        StatsHandler = T.Add("statsSave", new PlayerStatsSaveProgressHandler
        {
            PlayerData = playerData,
            PlayerDiedEventMediator = channels.PlayerDied,
            PlayerWonEventMediator = channels.PlayerWon,
        });
        T.Add("manager", new GameManager { LevelId = LevelId });
    }

    public Channels Ch { get; }

    public PlayerData PlayerData { get; }

    public TestWorld T { get; }

    public AbstractPurchaseController PurchaseA { get; }

    public AbstractPurchaseController PurchaseB { get; }

    public AbstractPurchaseController Hospital { get; }

    public AbstractPurchaseController HealZone { get; }

    public EnemySpawner SpawnerA { get; }

    public EnemySpawner SpawnerB { get; }

    public Vault Vault { get; }

    public LevelProgressController Goals { get; }

    public LevelDataSaveProgressHandler LevelHandler { get; }

    public PlayerStatsSaveProgressHandler StatsHandler { get; }

    public static PlayerData NewPlayerData(int baseMaxMoney = 100) => new() { BaseHealth = 10f, BaseMaxMoneyCount = baseMaxMoney, BaseCompanionCount = 2 };

    /// <summary>Pays like the paying component does: the money leaves the player, then goes into the purchase.</summary>
    public void Pay(AbstractPurchaseController purchase, int money)
    {
        PlayerData.TakeMoney(money);
        purchase.Pay(money);
        Ch.PurchaseEnded.OnValueChanged(purchase);
    }

    /// <summary>The game quits: every behaviour hears it and the scene is destroyed, which saves.</summary>
    public void Quit() => T.World.Quit();

    public void Dispose() => T.Dispose();

    /// <summary>The channels a level's handlers are wired to.</summary>
    public sealed class Channels
    {
        public VoidEventMediatorSO PlayerDied { get; } = new();

        public VoidEventMediatorSO PlayerWon { get; } = new();

        public BoolEventMediator LevelCompleted { get; } = new();

        public AbstractPurchaseControllerEventMediator PurchaseEnded { get; } = new();
    }
}
