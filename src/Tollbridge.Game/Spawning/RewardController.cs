using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Game.Spawning;

/// <summary>
/// What capturing an enemy spawner pays: money packs dropped round this point, a free weapon store of one
/// kind, and a limited companion spawner with hireable companions. Given when the spawner is captured and
/// taken back, as far as it can be, when the capture is undone; the same state announced twice pays once.
/// </summary>
public class RewardController : Behaviour
{
    /// <summary>The weapon kinds by reward index, as the names of the scene objects carrying their factories.</summary>
    public static readonly IReadOnlyDictionary<int, string> WeaponFactoryNames = new Dictionary<int, string>
    {
        [0] = "CrowbarFactory",
        [1] = "GunFactory",
        [2] = "ShotgunWeaponFactory",
        [3] = "RiffleWeaponFactory",
    };

    public const string MoneyFactoryName = "MoneyFactory";

    protected EnemySpawner? _enemySpawner;
    protected int _moneyToSpawnCount;
    protected int _companionsToSpawnCount;
    protected int _weaponInStoreCount;
    protected int _weaponType;
    protected FreeWeaponPurchaseController? _freeWeaponPurchaseController;
    protected MoneyFactory? _moneyFactory;
    protected LimitedCompanionSpawner? _companionSpawner;
    protected Dictionary<int, string>? _weaponNameByIndex;
    protected bool _isInit;
    protected bool _rewardGiven;
    private bool _listening;

    /// <summary>The spawner whose capture pays; the first one on this object or its parents when unset.</summary>
    public EnemySpawner? EnemySpawner
    {
        get => _enemySpawner;
        init => _enemySpawner = value;
    }

    public int MoneyToSpawnCount
    {
        get => _moneyToSpawnCount;
        init => _moneyToSpawnCount = value;
    }

    public int CompanionsToSpawnCount
    {
        get => _companionsToSpawnCount;
        init => _companionsToSpawnCount = value;
    }

    /// <summary>Free weapons in the store; 0 once it turns out no store can be set up.</summary>
    public int WeaponInStoreCount
    {
        get => _weaponInStoreCount;
        init => _weaponInStoreCount = value;
    }

    /// <summary>Index into <see cref="WeaponFactoryNames"/>.</summary>
    public int WeaponType
    {
        get => _weaponType;
        init => _weaponType = value;
    }

    public FreeWeaponPurchaseController? FreeWeaponPurchaseController
    {
        get => _freeWeaponPurchaseController;
        init => _freeWeaponPurchaseController = value;
    }

    /// <summary>Where the packs come from; the scene's factory named <see cref="MoneyFactoryName"/> when unset.</summary>
    public MoneyFactory? MoneyFactory
    {
        get => _moneyFactory;
        init => _moneyFactory = value;
    }

    public LimitedCompanionSpawner? CompanionSpawner
    {
        get => _companionSpawner;
        init => _companionSpawner = value;
    }

    public bool IsInit => _isInit;

    public bool RewardGiven => _rewardGiven;

    public virtual void Init()
    {
        if (_isInit)
        {
            return;
        }

        _weaponNameByIndex = new Dictionary<int, string>(WeaponFactoryNames);
        SetUpStore();
        if (_freeWeaponPurchaseController.IsAlive())
        {
            _freeWeaponPurchaseController!.Owner.SetActive(false);
        }

        if (_companionSpawner.IsAlive())
        {
            _companionSpawner!.CompanionsToSpawnCount = _companionsToSpawnCount;
        }

        if (!_moneyFactory.IsAlive())
        {
            _moneyFactory = FindMoneyFactory();
        }

        if (!_enemySpawner.IsAlive())
        {
            _enemySpawner = GetComponentInParent<EnemySpawner>();
        }

        _isInit = true;
    }

    public virtual void GiveReward()
    {
        if (!_isInit)
        {
            Init();
        }

        if (_weaponInStoreCount > 0 && _freeWeaponPurchaseController.IsAlive())
        {
            _freeWeaponPurchaseController!.Owner.SetActive(true);
            _freeWeaponPurchaseController.IsEnabled = true;
        }

        if (_moneyToSpawnCount > 0 && _moneyFactory.IsAlive())
        {
            var at = Transform.Position;
            for (var i = 0; i < _moneyToSpawnCount; i++)
            {
                var pack = _moneyFactory!.GetResource();
                if (pack is null)
                {
                    break;
                }

                var c = Rng.InsideUnitCircle;
                pack.Transform.Position = new Vector3(at.X + c.X, 0f, at.Z + c.Y);
                pack.Owner.SetActive(true);
            }
        }

        if (_companionSpawner.IsAlive() && _companionsToSpawnCount > 0)
        {
            _companionSpawner!.Owner.SetActive(true);
            _companionSpawner.StartSpawning();
        }
    }

    /// <summary>Packs dropped, weapons taken and companions hired stay with the player.</summary>
    public virtual void TakeReward()
    {
        if (_freeWeaponPurchaseController.IsAlive())
        {
            _freeWeaponPurchaseController!.Owner.SetActive(false);
            _freeWeaponPurchaseController.IsEnabled = false;
        }

        if (_companionSpawner.IsAlive())
        {
            _companionSpawner!.StopSpawning();
            _companionSpawner.DisableSpawner();
        }
    }

    protected override void OnDestroy() => Listen(false);

    protected override void Awake()
    {
        Init();
        if (!_enemySpawner.IsAlive())
        {
            return;
        }

        // Listening either way: a reward handed out at once must still go back if the capture is undone.
        Listen(true);
        if (_enemySpawner!.IsCaptured)
        {
            GiveReward();
            _rewardGiven = true;
        }
    }

    private void OnCapturedValueChanged(bool captured)
    {
        if (captured && !_rewardGiven)
        {
            GiveReward();
            _rewardGiven = true;
        }
        else if (!captured && _rewardGiven)
        {
            TakeReward();
            _rewardGiven = false;
        }
    }

    private void SetUpStore()
    {
        if (!_weaponNameByIndex!.TryGetValue(_weaponType, out var name))
        {
            _weaponInStoreCount = 0;
            return;
        }

        // Without its factory the store would stand empty, showing no weapon and arming nobody.
        var factory = FindByName(World.FindObjectsOfType<WeaponFactory>(true), name);
        if (factory is null || !_freeWeaponPurchaseController.IsAlive())
        {
            _weaponInStoreCount = 0;
            return;
        }

        var spawner = _freeWeaponPurchaseController!.WeaponSpawner;
        if (spawner.IsAlive())
        {
            spawner!.SetWeaponFactory(factory);
        }

        _freeWeaponPurchaseController.WeaponCount = _weaponInStoreCount;
    }

    private MoneyFactory? FindMoneyFactory() => FindByName(World.FindObjectsOfType<MoneyFactory>(true), MoneyFactoryName);

    private static T? FindByName<T>(List<T> found, string name) where T : Component
    {
        for (var i = 0; i < found.Count; i++)
        {
            if (found[i].IsAlive() && found[i].Owner.Name == name)
            {
                return found[i];
            }
        }

        return null;
    }

    private void Listen(bool listen)
    {
        if (listen == _listening || !_enemySpawner.IsAlive())
        {
            return;
        }

        if (listen)
        {
            _enemySpawner!.CapturedValueChanged += OnCapturedValueChanged;
        }
        else
        {
            _enemySpawner!.CapturedValueChanged -= OnCapturedValueChanged;
        }

        _listening = listen;
    }
}
