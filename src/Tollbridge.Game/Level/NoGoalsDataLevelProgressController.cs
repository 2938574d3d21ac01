using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Level;

/// <summary>
/// Goals taken from what the level holds instead of from a goals asset: capture every spawner group,
/// fill the squad the level can reach, carry the largest amount of money the level allows and open
/// every store. It has no must-not-die rule.
/// </summary>
public sealed class NoGoalsDataLevelProgressController : AbstractLevelProgressController
{
    private EnemySpawnersController?[] _spawnerControllers = [];
    private Store?[] _stores = [];
    private Vault?[] _vaults = [];
    private PlayerData? _playerData;
    private IntIntEventMediator? _spawnersCapturedEvenMediator;
    private IntIntEventMediator? _companionHiredEventMediator;
    private IntIntEventMediator? _moneyCollectedEventMediator;
    private IntIntEventMediator? _storeOpenedEventMediator;
    private int _spawnersToCapture;
    private int _spawnersCaptured;
    private int _storesToPurchase;
    private int _storesPurchased;
    private int _companionsToHire;
    private int _companionsHired;
    private int _moneyToCollect;
    private int _moneyCollected;

    // Without it the HUD never records its rows, and a level with these goals could never be won.
    private VoidEventMediatorSO? _goalsChangedEventMediator;

    private readonly List<EnemySpawnersController> _watchedGroups = new();
    private readonly Dictionary<EnemySpawnersController, Action> _watchedCapturedGroups = new();
    private readonly HashSet<EnemySpawnersController> _capturedGroups = new();
    private int _groupsInitialized;
    private bool _listensToPlayerData;
    private bool _isInit;

    /// <summary>The level's spawner groups, authored; each whole group captured is one step of the goal.</summary>
    public IReadOnlyList<EnemySpawnersController?> SpawnerControllers
    {
        get => _spawnerControllers;
        init => _spawnerControllers = value is null ? [] : [.. value];
    }

    public IReadOnlyList<Store?> Stores
    {
        get => _stores;
        init => _stores = value is null ? [] : [.. value];
    }

    /// <summary>Vaults whose capacity boost the money goal can reach.</summary>
    public IReadOnlyList<Vault?> Vaults
    {
        get => _vaults;
        init => _vaults = value is null ? [] : [.. value];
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

    public IntIntEventMediator? MoneyCollectedEventMediator
    {
        get => _moneyCollectedEventMediator;
        init => _moneyCollectedEventMediator = value;
    }

    public IntIntEventMediator? StoreOpenedEventMediator
    {
        get => _storeOpenedEventMediator;
        init => _storeOpenedEventMediator = value;
    }

    /// <summary>Raised after the goals are set and after their first values are sent, so the HUD counts its rows from there.</summary>
    public VoidEventMediatorSO? GoalsChangedEventMediator
    {
        get => _goalsChangedEventMediator;
        init => _goalsChangedEventMediator = value;
    }

    public (int Current, int Total) SpawnersGoal => (_spawnersCaptured, _spawnersToCapture);

    public (int Current, int Total) StoresGoal => (_storesPurchased, _storesToPurchase);

    public (int Current, int Total) CompanionsGoal => (_companionsHired, _companionsToHire);

    public (int Current, int Total) MoneyGoal => (_moneyCollected, _moneyToCollect);

    /// <summary>Runs once, before the spawner groups initialise and the save handlers load.</summary>
    public override void SetGoals()
    {
        if (_isInit)
        {
            return;
        }

        _isInit = true;
        WaitForSpawnerGroups();
        SetCompanionsGoal();
        SetMoneyGoal();
        SetStoresGoal();
        _goalsChangedEventMediator?.RaiseEvent();
    }

    public override void FireFirstEvents()
    {
        RaiseStores();
        RaiseMoney();
        RaiseCompanions();
        RaiseSpawners();
        _goalsChangedEventMediator?.RaiseEvent();
    }

    /// <summary>
    /// The largest squad the level can reach: the squad size now and every hire point's boost. The
    /// companion hire points add their boosts here when they exist.
    /// </summary>
    public int CountCompanionsToHire() => _playerData?.MaxCompanionCount ?? 0;

    protected override void OnDestroy()
    {
        foreach (var group in _watchedGroups)
        {
            group.SpawnerConrollerInitialized -= OnGroupInitialized;
        }

        foreach (var (group, handler) in _watchedCapturedGroups)
        {
            group.AllSpawnersCaptured -= handler;
        }

        StopWatchingStores(OnStoreOpened);
        _watchedGroups.Clear();
        _watchedCapturedGroups.Clear();
        if (_listensToPlayerData && _playerData is not null)
        {
            _playerData.CompanionCountChanged -= OnCompanionCountChanged;
            _playerData.MoneyCountChanged -= OnMoneyCountChanged;
            _listensToPlayerData = false;
        }
    }

    /// <summary>The groups list their spawners in their own set-up; the goal is set once the last of them has.</summary>
    private void WaitForSpawnerGroups()
    {
        foreach (var group in _spawnerControllers)
        {
            if (group.IsAlive())
            {
                group!.SpawnerConrollerInitialized += OnGroupInitialized;
                _watchedGroups.Add(group);
            }
        }
    }

    private void OnGroupInitialized()
    {
        _groupsInitialized++;
        if (_groupsInitialized != _watchedGroups.Count)
        {
            return;
        }

        _spawnersToCapture = _watchedGroups.Count;
        _spawnersCaptured = 0;
        foreach (var group in _watchedGroups)
        {
            if (group.AllCaptured)
            {
                _spawnersCaptured++;
                continue;
            }

            Action handler = () => OnGroupCaptured(group);
            group.AllSpawnersCaptured += handler;
            _watchedCapturedGroups[group] = handler;
        }

        RaiseSpawners();
    }

    private void SetCompanionsGoal()
    {
        _companionsToHire = CountCompanionsToHire();
        _companionsHired = _playerData?.CompanionCount ?? 0;
        ListenToPlayerData();
        RaiseCompanions();
    }

    private void SetMoneyGoal()
    {
        var total = _playerData?.MaxMoneyCount ?? 0;
        foreach (var store in _stores)
        {
            if (store.IsAlive())
            {
                total += store!.MoneyCountBoost;
            }
        }

        foreach (var vault in _vaults)
        {
            if (vault.IsAlive())
            {
                total += vault!.MoneyBoost;
            }
        }

        _moneyToCollect = total;
        _moneyCollected = _playerData?.MoneyCount ?? 0;
        RaiseMoney();
    }

    private void SetStoresGoal()
    {
        var stores = 0;
        _storesPurchased = 0;
        foreach (var store in _stores)
        {
            if (!store.IsAlive())
            {
                continue;
            }

            stores++;
            if (CountOpenOrWatch(store!, OnStoreOpened))
            {
                _storesPurchased++;
            }
        }

        if (stores == 0)
        {
            return;
        }

        _storesToPurchase = stores;
        RaiseStores();
    }

    private void ListenToPlayerData()
    {
        if (_listensToPlayerData || _playerData is null)
        {
            return;
        }

        _playerData.CompanionCountChanged += OnCompanionCountChanged;
        _playerData.MoneyCountChanged += OnMoneyCountChanged;
        _listensToPlayerData = true;
    }

    /// <summary>
    /// A group re-announces its capture when one of its spawners is reported captured again; the goal
    /// counts groups, so each counts once.
    /// </summary>
    private void OnGroupCaptured(EnemySpawnersController group)
    {
        if (!_capturedGroups.Add(group))
        {
            return;
        }

        _spawnersCaptured++;
        RaiseSpawners();
    }

    private void OnCompanionCountChanged(int count)
    {
        _companionsHired = count;
        RaiseCompanions();
    }

    private void OnMoneyCountChanged(int money)
    {
        _moneyCollected = money;
        RaiseMoney();
    }

    private void OnStoreOpened()
    {
        _storesPurchased++;
        RaiseStores();
    }

    private void RaiseSpawners() => _spawnersCapturedEvenMediator?.OnValueChanged(_spawnersCaptured, _spawnersToCapture);

    private void RaiseCompanions() => _companionHiredEventMediator?.OnValueChanged(_companionsHired, _companionsToHire);

    private void RaiseMoney() => _moneyCollectedEventMediator?.OnValueChanged(_moneyCollected, _moneyToCollect);

    private void RaiseStores() => _storeOpenedEventMediator?.OnValueChanged(_storesPurchased, _storesToPurchase);
}
