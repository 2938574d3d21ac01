/*
 * Builds a small level for the goal tests and turns the goal announcements into text they can
 * compare. The constructor fills the player's record and attaches a recorder to each goal channel
 * before any goals component exists, so announcements made while goals are being set are caught as
 * well. Tests then add spawners, stores and vaults, add one of the two goals components, and call
 * SetGoals or let a GameManager do it. They read Log, or Since with a mark taken earlier.
 * Disposing the rig disposes its world.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Tests.Level.Goals;

/// <summary>
/// A level as its goals see it: spawners, stores and vaults added on demand, the player's record with
/// five formation places, and every goal channel writing what it carries into one log.
/// </summary>
public sealed class GoalsRig : System.IDisposable
{
    public GoalsRig()
    {
        // The starting money of 350 and the capacity of 1000 come back in expected values: with
        // boosts adding up to 1000, the collected goal starts at 350/2000.
        PlayerData.Init(350, 1000, 0, 0, 5, 10f);
        var places = new Queue<Transform>();
        // One place for each of the five companions; taking and returning places is how tests hire
        // a companion and let one die.
        for (var i = 0; i < 5; i++)
        {
            places.Enqueue(T.Create("place" + i).Transform);
        }

        PlayerData.CompanionPlaces = places;
        Record(SpawnersCaptured, "capture");
        Record(CompanionsHired, "hire");
        Record(CompanionsArmed, "arm");
        Record(MoneySpent, "money");
        Record(StoresOpened, "stores");
        Record(VaultsOpened, "vaults");
        Record(MoneyCollected, "collected");
        // The value is logged as True or False, with a capital letter.
        MustNotDie.ValueChanged.AddListener(v => Log.Add("mustNotDie " + v));
        GoalsChanged.EventRaised.AddListener(() => Log.Add("goalsChanged"));
    }

    /// <summary>
    /// Initialised before the constructor body runs, so the places can be created in this world.
    /// </summary>
    public TestWorld T { get; } = new();

    public List<string> Log { get; } = new();

    public PlayerData PlayerData { get; } = new() { BaseHealth = 10f, BaseMaxMoneyCount = 1000, BaseCompanionCount = 5 };

    public IntIntEventMediator SpawnersCaptured { get; } = new();

    public IntIntEventMediator CompanionsHired { get; } = new();

    public IntIntEventMediator CompanionsArmed { get; } = new();

    public IntIntEventMediator MoneySpent { get; } = new();

    public IntIntEventMediator StoresOpened { get; } = new();

    public IntIntEventMediator VaultsOpened { get; } = new();

    public IntIntEventMediator MoneyCollected { get; } = new();

    public BoolEventMediator MustNotDie { get; } = new();

    public VoidEventMediatorSO GoalsChanged { get; } = new();

    /// <summary>
    /// Nothing logs this channel; tests raise it and count its listeners.
    /// </summary>
    public VoidEventMediatorSO PlayerDied { get; } = new();

    /// <summary>A spawner with the enemy factory it needs to start up (empty: nobody spawns in these tests).</summary>
    public EnemySpawner AddSpawner()
    {
        // The first spawner brings the factory, and later ones find it.
        if (T.World.FindObjectOfType<EnemyFactory>(true) is null)
        {
            T.Add<EnemyFactory>("enemies");
        }

        return T.Add("spawner", new EnemySpawner());
    }

    /// <summary>A store whose purchase sits on a child, as the store recipe puts it; its building hides until bought.</summary>
    public Store AddStore(int price = 200, int moneyBoost = 0)
    {
        var root = T.Create("store");
        var building = T.Create("building", root.Transform);
        var purchase = T.Create("zone", root.Transform).AddComponent(new StorePurchaseController { FullPrice = price, PlayerData = PlayerData });
        var store = root.AddComponent(new Store { PurchaseController = purchase, Building = building, HideBuilding = true, MoneyCountBoost = moneyBoost });
        // Called here so that a purchase opens the store even in a test that never steps the
        // world.
        store.Init();
        return store;
    }

    /// <summary>
    /// The two amounts are separate: money is what the vault holds, capacityBoost is what it adds
    /// to the player's capacity and so to the collected total.
    /// </summary>
    public Vault AddVault(int money = 500, int capacityBoost = 0) => T.Add("vault", new Vault { MoneyCount = money, MoneyBoost = capacityBoost });

    /// <summary>
    /// Adding the component does not set the goals. A null argument is a tested case and gives
    /// totals of zero.
    /// </summary>
    public LevelProgressController AddGoals(GoalsData? goals) => T.Add("goals", new LevelProgressController
    {
        GoalsChangedEventMediator = GoalsChanged,
        GoalsData = goals,
        PlayerData = PlayerData,
        SpawnersCapturedEvenMediator = SpawnersCaptured,
        CompanionHiredEventMediator = CompanionsHired,
        CompanionArmedEventMediator = CompanionsArmed,
        MoneyProgressChangedEventMediator = MoneySpent,
        StoreOpenedEventMediator = StoresOpened,
        VaultOpenedEventMediator = VaultsOpened,
        MustNotDieEventMediator = MustNotDie,
        PlayerDiedEventMediator = PlayerDied,
    });

    /// <summary>
    /// This variant gets no channels for arming, spending, vaults, the must-not-die rule or the
    /// player's death, so it leaves those logs silent.
    /// </summary>
    public NoGoalsDataLevelProgressController AddGoalsFromContents(EnemySpawnersController[] groups, Store[] stores, Vault[] vaults) =>
        T.Add("goals", new NoGoalsDataLevelProgressController
        {
            SpawnerControllers = groups,
            Stores = stores,
            Vaults = vaults,
            PlayerData = PlayerData,
            SpawnersCapturedEvenMediator = SpawnersCaptured,
            CompanionHiredEventMediator = CompanionsHired,
            MoneyCollectedEventMediator = MoneyCollected,
            StoreOpenedEventMediator = StoresOpened,
            GoalsChangedEventMediator = GoalsChanged,
        });

    /// <summary>The log from here on.</summary>
    public List<string> Since(int mark) => Log.GetRange(mark, Log.Count - mark);

    public void Dispose() => T.Dispose();

    /// <summary>
    /// Writes entries such as "capture 1/2". The recorder stays attached when the goals are
    /// destroyed, so silence afterwards means that the goals no longer announce.
    /// </summary>
    private void Record(IntIntEventMediator channel, string name) => channel.ValueChanged += (current, total) => Log.Add($"{name} {current}/{total}");
}
