using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Level;

/// <summary>
/// Keeps a level's progress: what was paid into each purchase, which spawners are captured, the money
/// spent, the money taken from each vault, the companions armed, and whether the level was ever won.
/// Purchases, spawners and vaults are saved by their position in the lists, which the scene search gives
/// in the same order on every run.
/// </summary>
public sealed class LevelDataSaveProgressHandler : AbstractSaveProgressHandler
{
    private PlayerData? _playerData;
    private int _levelId;
    private BoolEventMediator? _levelCompletedEventMediator;
    private AbstractPurchaseControllerEventMediator? _purchaseEndedEventMediator;
    private VoidEventMediatorSO? _playerDiedEventMediator;
    private AbstractPurchaseController?[] _purchaseControllers = [];
    private EnemySpawner?[] _enemySpawners = [];
    private Vault?[] _vaults = [];
    private AbstractLevelProgressController? _levelProgressController;
    private readonly Dictionary<int, int> _fullPriceById = new();
    private readonly Dictionary<AbstractPurchaseController, int> _purchaseControllersIds = new();
    private bool _levelCompleted;
    private bool _resetsOnDeath;

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    /// <summary>The level's number: the key of its record and the value of "currentLevel".</summary>
    public int LevelId
    {
        get => _levelId;
        init => _levelId = value;
    }

    public BoolEventMediator? LevelCompletedEventMediator
    {
        get => _levelCompletedEventMediator;
        init => _levelCompletedEventMediator = value;
    }

    public AbstractPurchaseControllerEventMediator? PurchaseEndedEventMediator
    {
        get => _purchaseEndedEventMediator;
        init => _purchaseEndedEventMediator = value;
    }

    public VoidEventMediatorSO? PlayerDiedEventMediator
    {
        get => _playerDiedEventMediator;
        init => _playerDiedEventMediator = value;
    }

    /// <summary>Authored; when left empty every saved kind of purchase controller of the scene is taken.</summary>
    public IReadOnlyList<AbstractPurchaseController?> PurchaseControllers
    {
        get => _purchaseControllers;
        init => _purchaseControllers = value is null ? [] : [.. value];
    }

    /// <summary>Authored; when left empty every enemy spawner of the scene is taken.</summary>
    public IReadOnlyList<EnemySpawner?> EnemySpawners
    {
        get => _enemySpawners;
        init => _enemySpawners = value is null ? [] : [.. value];
    }

    /// <summary>Authored; when left empty every vault of the scene is taken.</summary>
    public IReadOnlyList<Vault?> Vaults
    {
        get => _vaults;
        init => _vaults = value is null ? [] : [.. value];
    }

    public bool LevelCompleted => _levelCompleted;

    /// <summary>
    /// Kinds that come back with the level rather than being kept: a hospital heals again, a heal zone
    /// never completes, and weapons are handed out again.
    /// </summary>
    public static bool IsUnsavedKind(AbstractPurchaseController controller) =>
        controller is HospitalPurchaseController or HealthPurchaseController or WeaponPurchaseController or FreeWeaponPurchaseController;

    public override void Init()
    {
        if (_isInit)
        {
            return;
        }

        var data = LoadSaveData();
        FindObjects();
        // Nothing saved has been applied yet: these are the authored full prices.
        PurchaseProgress.RecordFullPrices(_purchaseControllers, _fullPriceById, _purchaseControllersIds);

        _purchaseEndedEventMediator?.ValueChanged.AddListener(UpdatePricePaid);
        if (_playerDiedEventMediator is not null)
        {
            _playerDiedEventMediator.EventRaised.AddListener(ResetPricePaid);
            _playerDiedEventMediator.EventRaised.AddListener(BroadcastLevelCompletedStatus);
        }

        _resetsOnDeath = ReadMustNotDie(_levelProgressController, out _goalsData);
        if (_resetsOnDeath)
        {
            _playerDiedEventMediator?.EventRaised.AddListener(ResetProgress);
        }

        _playerWonEventMediator?.EventRaised.AddListener(SaveLevelCompletedAndReset);

        data.SavePlayerData(SaveData.CurrentLevelKey, _levelId);
        WriteSaveFile();
        _isReset = false;
        _isInit = true;
    }

    public override void LoadProgress()
    {
        if (!_isInit)
        {
            Init();
        }

        var data = LoadSaveData();
        PurchaseProgress.Restore(data, _levelId, _purchaseControllers, _fullPriceById);

        for (var i = 0; i < _enemySpawners.Length; i++)
        {
            var spawner = _enemySpawners[i];
            if (spawner.IsAlive())
            {
                spawner!.IsCaptured = data.LoadEnemySpawnersData(_levelId, i);
            }
        }

        for (var i = 0; i < _vaults.Length; i++)
        {
            var vault = _vaults[i];
            if (!vault.IsAlive())
            {
                continue;
            }

            // A hand-edited file may claim more than the vault holds; it then spills nothing.
            var taken = Math.Clamp(data.LoadVaultsData(_levelId, i), 0, Math.Max(vault!.MoneyCount, 0));
            vault.MoneyCount -= taken;
            vault.MoneyTaken = taken;
        }

        // Counters only grow from 0; a hand-edited negative one would pull the goal bars below empty.
        var moneySpent = Math.Max(0, SaveValues.IntOrDefault(data.LoadLevelDataBasicValue(_levelId, SaveData.MoneySpentCountKey), 0));
        _playerData?.SetMoneySpentCount(moneySpent);

        if (_levelProgressController.IsAlive() && _levelProgressController!.CountsCompanionsArmed)
        {
            _levelProgressController.CompanionsArmed = Math.Max(0, SaveValues.IntOrDefault(data.LoadLevelDataBasicValue(_levelId, SaveData.CompanionsArmedCountKey), 0));
        }

        SaveValues.TryGetBool(data.LoadLevelDataBasicValue(_levelId, SaveData.LevelCompletedKey), out _levelCompleted);
        _isLoaded = true;
        _levelCompletedEventMediator?.OnValueChanged(_levelCompleted);
    }

    public override void SaveProgress()
    {
        // Before loading, the scene holds authored defaults; writing them would wipe the saved level.
        if (_isReset || !_isLoaded)
        {
            return;
        }

        var data = LoadSaveData();
        for (var i = 0; i < _purchaseControllers.Length; i++)
        {
            WritePurchase(data, i);
        }

        for (var i = 0; i < _enemySpawners.Length; i++)
        {
            var spawner = _enemySpawners[i];
            if (spawner.IsAlive())
            {
                data.SaveEnemySpawnersData(_levelId, i, spawner!.IsCaptured);
            }
        }

        for (var i = 0; i < _vaults.Length; i++)
        {
            var vault = _vaults[i];
            if (vault.IsAlive())
            {
                data.SaveVaultsData(_levelId, i, vault!.MoneyTaken);
            }
        }

        if (_playerData is not null)
        {
            data.SaveLevelData(_levelId, SaveData.MoneySpentCountKey, _playerData.MoneySpentCount);
        }

        if (_levelProgressController.IsAlive() && _levelProgressController!.CountsCompanionsArmed)
        {
            data.SaveLevelData(_levelId, SaveData.CompanionsArmedCountKey, _levelProgressController.CompanionsArmed);
        }

        WriteSaveFile();
    }

    /// <summary>Player death in a must-not-die level: the level's saved progress goes, in memory only.</summary>
    public override void ResetProgress()
    {
        if (!_isInit)
        {
            Init();
        }

        ZeroRecord(resetScene: true);
    }

    /// <summary>The player stopped paying into a purchase: its entry follows, in memory only.</summary>
    public void UpdatePricePaid(AbstractPurchaseController purchaseController)
    {
        // Once the level is won its record is zeroed for good: a zone paid while the win screen shows must
        // not write itself back into the record the next file write carries.
        if (purchaseController is null || !_isLoaded || _isReset || !_purchaseControllersIds.TryGetValue(purchaseController, out var id))
        {
            return;
        }

        WritePurchase(LoadSaveData(), id);
    }

    /// <summary>Money paid towards an unfinished purchase is lost on death.</summary>
    public void ResetPricePaid() => PurchaseProgress.ResetUnpaid(_purchaseControllers, _fullPriceById);

    public void BroadcastLevelCompletedStatus() => _levelCompletedEventMediator?.OnValueChanged(_levelCompleted);

    /// <summary>
    /// The level is won: it is marked completed, its record starts again from nothing, and the saved
    /// current level moves on. The spent money and armed count keep their last saved values.
    /// </summary>
    public void SaveLevelCompletedAndReset()
    {
        var data = LoadSaveData();
        _levelCompleted = true;
        data.SaveLevelData(_levelId, SaveData.LevelCompletedKey, true);
        ZeroRecord(resetScene: false);
        _isReset = true;
        data.SavePlayerData(SaveData.CurrentLevelKey, _levelId + 1);
        WriteSaveFile();
    }

    protected override void OnDestroy()
    {
        _purchaseEndedEventMediator?.ValueChanged.RemoveListener(UpdatePricePaid);
        if (_playerDiedEventMediator is not null)
        {
            _playerDiedEventMediator.EventRaised.RemoveListener(ResetPricePaid);
            _playerDiedEventMediator.EventRaised.RemoveListener(BroadcastLevelCompletedStatus);
            _playerDiedEventMediator.EventRaised.RemoveListener(ResetProgress);
        }

        _playerWonEventMediator?.EventRaised.RemoveListener(SaveLevelCompletedAndReset);
        SaveProgress();
    }

    private void FindObjects()
    {
        var world = World;
        if (_purchaseControllers.Length == 0)
        {
            var found = world.FindObjectsOfType<AbstractPurchaseController>();
            found.RemoveAll(IsUnsavedKind);
            _purchaseControllers = [.. found];
        }

        if (_enemySpawners.Length == 0)
        {
            _enemySpawners = [.. world.FindObjectsOfType<EnemySpawner>()];
        }

        if (_vaults.Length == 0)
        {
            _vaults = [.. world.FindObjectsOfType<Vault>()];
        }

        _levelProgressController = world.FindObjectOfType<AbstractLevelProgressController>();
    }

    private void WritePurchase(SaveData data, int id) => PurchaseProgress.Write(data, _levelId, _purchaseControllers, _fullPriceById, id);

    private void ZeroRecord(bool resetScene)
    {
        var data = LoadSaveData();
        for (var i = 0; i < _purchaseControllers.Length; i++)
        {
            if (_purchaseControllers[i].IsAlive())
            {
                data.SavePurchasableData(_levelId, SaveData.PurchasePointsKey, i, new PurchaseData(0, false));
            }
        }

        for (var i = 0; i < _enemySpawners.Length; i++)
        {
            var spawner = _enemySpawners[i];
            if (!spawner.IsAlive())
            {
                continue;
            }

            if (resetScene)
            {
                spawner!.SetCaptured(false, false);
            }

            data.SaveEnemySpawnersData(_levelId, i, false);
        }

        for (var i = 0; i < _vaults.Length; i++)
        {
            var vault = _vaults[i];
            if (!vault.IsAlive())
            {
                continue;
            }

            // After a death the vault's money comes back whole, so a later save must not take it out again.
            if (resetScene)
            {
                vault!.MoneyTaken = 0;
            }

            data.SaveVaultsData(_levelId, i, 0);
        }
    }
}
