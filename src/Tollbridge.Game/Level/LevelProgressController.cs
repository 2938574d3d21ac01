using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Game.Level;

/// <summary>
/// Counts the level's goals against the targets of its <see cref="GoalsData"/> and publishes each as
/// (current, total) on its own channel; the HUD shows the bars and decides the win. In a must-not-die
/// level a death of the player also undoes every resettable purchase.
/// </summary>
public sealed class LevelProgressController : AbstractLevelProgressController
{
    private VoidEventMediatorSO? _goalsChangedEventMediator;
    private GoalsData? _goalsData;
    private PlayerData? _playerData;
    private IntIntEventMediator? _spawnersCapturedEvenMediator;
    private IntIntEventMediator? _companionHiredEventMediator;
    private IntIntEventMediator? _companionArmedEventMediator;
    private IntIntEventMediator? _moneyProgressChangedEventMediator;
    private IntIntEventMediator? _storeOpenedEventMediator;
    private IntIntEventMediator? _vaultOpenedEventMediator;
    private BoolEventMediator? _mustNotDieEventMediator;
    private VoidEventMediatorSO? _playerDiedEventMediator;
    private EnemySpawner[] _enemySpawners = [];
    private Store[] _stores = [];
    private Vault[] _vaults = [];
    private AbstractPurchaseController[] _purchaseControllers = [];
    private WeaponSpawner[] _weaponSpawners = [];
    private readonly Dictionary<AbstractPurchaseController, int> _priceOfPurchaseControllers = new();
    private int _enemySpawnersToCaptureCount;
    private int _spawnersCaptured;
    private int _storesToOpenCount;
    private int _storesOpened;
    private int _vaultsToOpenCount;
    private int _vaultsOpened;
    private int _companionsToHireCount;
    private int _companionsHired;
    private int _companionsToArmCount;
    private int _companionsArmed;
    private int _moneyToSpend;
    private int _moneySpent;

    // What the goals subscribed to, so exactly those listeners come off again.
    private readonly List<EnemySpawner> _watchedSpawners = new();
    private readonly List<Vault> _watchedVaults = new();
    private readonly List<WeaponSpawner> _watchedWeaponSpawners = new();
    private bool _listensToPlayerData;
    private bool _listensToPlayerDied;
    private bool _isInit;

    public VoidEventMediatorSO? GoalsChangedEventMediator
    {
        get => _goalsChangedEventMediator;
        init => _goalsChangedEventMediator = value;
    }

    /// <summary>The level's targets, authored.</summary>
    public GoalsData? GoalsData
    {
        get => _goalsData;
        init => _goalsData = value;
    }

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    public IntIntEventMediator? SpawnersCapturedEvenMediator
    {
        get => _spawnersCapturedEvenMediator;
        init => _spawnersCapturedEvenMediator = value;
    }

    public IntIntEventMediator? CompanionHiredEventMediator
    {
        get => _companionHiredEventMediator;
        init => _companionHiredEventMediator = value;
    }

    public IntIntEventMediator? CompanionArmedEventMediator
    {
        get => _companionArmedEventMediator;
        init => _companionArmedEventMediator = value;
    }

    public IntIntEventMediator? MoneyProgressChangedEventMediator
    {
        get => _moneyProgressChangedEventMediator;
        init => _moneyProgressChangedEventMediator = value;
    }

    public IntIntEventMediator? StoreOpenedEventMediator
    {
        get => _storeOpenedEventMediator;
        init => _storeOpenedEventMediator = value;
    }

    public IntIntEventMediator? VaultOpenedEventMediator
    {
        get => _vaultOpenedEventMediator;
        init => _vaultOpenedEventMediator = value;
    }

    public BoolEventMediator? MustNotDieEventMediator
    {
        get => _mustNotDieEventMediator;
        init => _mustNotDieEventMediator = value;
    }

    public VoidEventMediatorSO? PlayerDiedEventMediator
    {
        get => _playerDiedEventMediator;
        init => _playerDiedEventMediator = value;
    }

    public override GoalsData? Goals => _goalsData;

    public override bool CountsCompanionsArmed => true;

    /// <summary>Restored by the level's save handler without an event; <see cref="FireFirstEvents"/> announces it.</summary>
    public override int CompanionsArmed
    {
        get => _companionsArmed;
        set => _companionsArmed = value;
    }

    /// <summary>Each purchase the must-not-die rule may undo, with the price it had when the goals were set.</summary>
    public IReadOnlyDictionary<AbstractPurchaseController, int> PriceOfPurchaseControllers => _priceOfPurchaseControllers;

    public (int Current, int Total) SpawnersGoal => (_spawnersCaptured, _enemySpawnersToCaptureCount);

    public (int Current, int Total) StoresGoal => (_storesOpened, _storesToOpenCount);

    public (int Current, int Total) VaultsGoal => (_vaultsOpened, _vaultsToOpenCount);

    public (int Current, int Total) HireGoal => (_companionsHired, _companionsToHireCount);

    public (int Current, int Total) ArmGoal => (_companionsArmed, _companionsToArmCount);

    public (int Current, int Total) MoneyGoal => (_moneySpent, _moneyToSpend);

    /// <summary>
    /// Kinds of purchase a death in a must-not-die level leaves as they are: a heal zone never completes
    /// and weapons handed out stay handed out.
    /// </summary>
    public static bool IsResettablePurchase(AbstractPurchaseController controller) =>
        controller is not (HealthPurchaseController or WeaponPurchaseController or FreeWeaponPurchaseController);

    /// <summary>
    /// Runs once, before the save handlers load: the recorded prices are the authored full prices, and
    /// every restored completion or capture reaches the listeners added here.
    /// </summary>
    public override void SetGoals()
    {
        if (_isInit)
        {
            return;
        }

        _isInit = true;
        FindSources();
        foreach (var controller in _purchaseControllers)
        {
            if (IsResettablePurchase(controller))
            {
                _priceOfPurchaseControllers[controller] = controller.Price;
            }
        }

        if (_goalsData is null)
        {
            // Nothing to count: every bar hides and the level is not won from them.
            AnnounceNoGoals();
        }
        else
        {
            SetCaptureGoal(_goalsData);
            SetHireGoal(_goalsData);
            SetArmGoal(_goalsData);
            SetMoneyGoal(_goalsData);
            SetStoresGoal(_goalsData);
            SetVaultsGoal(_goalsData);
        }

        var mustNotDie = _goalsData is { MustNotDie: true };
        _mustNotDieEventMediator?.OnValueChanged(mustNotDie);
        if (mustNotDie && _playerDiedEventMediator is not null)
        {
            _playerDiedEventMediator.EventRaised.AddListener(ResetProgress);
            _listensToPlayerDied = true;
        }

        _goalsChangedEventMediator?.RaiseEvent();
    }

    /// <summary>
    /// After the save handlers loaded: the goals they may have restored without an event are announced
    /// (the vaults goal counts its restored openings through its own event), then the HUD records the bars.
    /// </summary>
    public override void FireFirstEvents()
    {
        RaiseStores();
        RaiseMoney();
        RaiseHire();
        RaiseArm();
        RaiseCapture();
        _mustNotDieEventMediator?.OnValueChanged(_goalsData is { MustNotDie: true });
        _goalsChangedEventMediator?.RaiseEvent();
    }

    /// <summary>
    /// A death in a must-not-die level: every resettable purchase is unpaid again and back at the price
    /// recorded when the goals were set. The goal counters keep what they counted.
    /// </summary>
    public void ResetProgress()
    {
        foreach (var (controller, price) in _priceOfPurchaseControllers)
        {
            if (!controller.IsAlive())
            {
                continue;
            }

            if (controller.PurchasePaid)
            {
                controller.SetPurchasePaid(false);
            }

            controller.SetPrice(price);
        }
    }

    /// <summary>One more companion armed: every weapon spawner's <c>CompanionArmed</c> is heard here.</summary>
    public void CountCompanionArmed()
    {
        _companionsArmed++;
        RaiseArm();
    }

    protected override void OnDestroy()
    {
        foreach (var spawner in _watchedSpawners)
        {
            spawner.CapturedValueChanged -= OnSpawnerCapturedValueChanged;
        }

        StopWatchingStores(OnStoreOpened);
        foreach (var vault in _watchedVaults)
        {
            vault.VaultOpened -= OnVaultOpened;
        }

        foreach (var weaponSpawner in _watchedWeaponSpawners)
        {
            weaponSpawner.CompanionArmed -= CountCompanionArmed;
        }

        _watchedSpawners.Clear();
        _watchedVaults.Clear();
        _watchedWeaponSpawners.Clear();
        if (_listensToPlayerDied)
        {
            _playerDiedEventMediator?.EventRaised.RemoveListener(ResetProgress);
            _listensToPlayerDied = false;
        }

        if (_listensToPlayerData && _playerData is not null)
        {
            _playerData.CompanionCountChanged -= OnCompanionCountChanged;
            _playerData.MoneySpentCountChanged -= OnMoneySpentCountChanged;
            _listensToPlayerData = false;
        }
    }

    private void FindSources()
    {
        var world = World;
        _enemySpawners = [.. world.FindObjectsOfType<EnemySpawner>()];
        _stores = [.. world.FindObjectsOfType<Store>()];
        _vaults = [.. world.FindObjectsOfType<Vault>()];
        _purchaseControllers = [.. world.FindObjectsOfType<AbstractPurchaseController>()];
        _weaponSpawners = [.. world.FindObjectsOfType<WeaponSpawner>(true)];
    }

    private void SetCaptureGoal(GoalsData goals)
    {
        _enemySpawnersToCaptureCount = goals.EnemySpawnersToCaptureCount;
        _spawnersCaptured = 0;
        foreach (var spawner in _enemySpawners)
        {
            if (spawner.IsCaptured)
            {
                _spawnersCaptured++;
                continue;
            }

            // Stays attached when the spawner is freed again, so a second capture counts again.
            spawner.CapturedValueChanged += OnSpawnerCapturedValueChanged;
            _watchedSpawners.Add(spawner);
        }

        RaiseCapture();
    }

    private void SetHireGoal(GoalsData goals)
    {
        _companionsToHireCount = goals.CompanionsToHireCount;
        _companionsHired = _playerData?.CompanionCount ?? 0;
        ListenToPlayerData();
        RaiseHire();
    }

    private void SetArmGoal(GoalsData goals)
    {
        _companionsToArmCount = goals.CompanionsToArmCount;
        foreach (var weaponSpawner in _weaponSpawners)
        {
            weaponSpawner.CompanionArmed += CountCompanionArmed;
            _watchedWeaponSpawners.Add(weaponSpawner);
        }

        RaiseArm();
    }

    private void SetMoneyGoal(GoalsData goals)
    {
        _moneyToSpend = goals.MoneyToSpendAmount;
        _moneySpent = _playerData?.MoneySpentCount ?? 0;
        ListenToPlayerData();
        RaiseMoney();
    }

    private void SetStoresGoal(GoalsData goals)
    {
        _storesToOpenCount = goals.StoresToOpenCount;
        _storesOpened = 0;
        foreach (var store in _stores)
        {
            if (CountOpenOrWatch(store, OnStoreOpened))
            {
                _storesOpened++;
            }
        }

        RaiseStores();
    }

    private void SetVaultsGoal(GoalsData goals)
    {
        _vaultsToOpenCount = goals.VaultsToOpenCount;
        _vaultsOpened = 0;
        foreach (var vault in _vaults)
        {
            if (vault.IsOpen)
            {
                _vaultsOpened++;
                continue;
            }

            vault.VaultOpened += OnVaultOpened;
            _watchedVaults.Add(vault);
        }

        RaiseVaults();
    }

    private void AnnounceNoGoals()
    {
        RaiseCapture();
        RaiseHire();
        RaiseArm();
        RaiseMoney();
        RaiseStores();
        RaiseVaults();
    }

    private void ListenToPlayerData()
    {
        if (_listensToPlayerData || _playerData is null)
        {
            return;
        }

        _playerData.CompanionCountChanged += OnCompanionCountChanged;
        _playerData.MoneySpentCountChanged += OnMoneySpentCountChanged;
        _listensToPlayerData = true;
    }

    private void OnSpawnerCapturedValueChanged(bool captured)
    {
        if (captured)
        {
            _spawnersCaptured++;
            RaiseCapture();
        }
    }

    private void OnCompanionCountChanged(int count)
    {
        _companionsHired = count;
        RaiseHire();
    }

    private void OnMoneySpentCountChanged(int spent)
    {
        _moneySpent = spent;
        RaiseMoney();
    }

    private void OnStoreOpened()
    {
        _storesOpened++;
        RaiseStores();
    }

    private void OnVaultOpened()
    {
        _vaultsOpened++;
        RaiseVaults();
    }

    private void RaiseCapture() => _spawnersCapturedEvenMediator?.OnValueChanged(_spawnersCaptured, _enemySpawnersToCaptureCount);

    private void RaiseHire() => _companionHiredEventMediator?.OnValueChanged(_companionsHired, _companionsToHireCount);

    private void RaiseArm() => _companionArmedEventMediator?.OnValueChanged(_companionsArmed, _companionsToArmCount);

    private void RaiseMoney() => _moneyProgressChangedEventMediator?.OnValueChanged(_moneySpent, _moneyToSpend);

    private void RaiseStores() => _storeOpenedEventMediator?.OnValueChanged(_storesOpened, _storesToOpenCount);

    private void RaiseVaults() => _vaultOpenedEventMediator?.OnValueChanged(_vaultsOpened, _vaultsToOpenCount);
}
