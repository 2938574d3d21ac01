using System;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Level;

/// <summary>
/// Brings a level up in a fixed order on its first frame, so saved progress is applied after every
/// listener that counts it has subscribed and before the HUD gets its first numbers; reports the level's
/// start, win and failure to analytics.
/// </summary>
public sealed class GameManager : Behaviour
{
    private int _levelId;
    private VoidEventMediatorSO? _playerDiedEventMediator;
    private VoidEventMediatorSO? _playerWonEventMediator;
    private AbstractLevelProgressController? _levelProgressController;
    private AbstractSaveProgressHandler[] _saveHandlers = [];
    private EnemySpawnersController? _enemySpawnerController;
    private EnemySpawner[] _enemySpawners = [];
    private AbstractPurchasablePlace[] _purchasablePlaces = [];

    public int LevelId
    {
        get => _levelId;
        init => _levelId = value;
    }

    public VoidEventMediatorSO? PlayerDiedEventMediator
    {
        get => _playerDiedEventMediator;
        init => _playerDiedEventMediator = value;
    }

    public VoidEventMediatorSO? PlayerWonEventMediator
    {
        get => _playerWonEventMediator;
        init => _playerWonEventMediator = value;
    }

    protected override void OnEnable()
    {
        _playerDiedEventMediator?.EventRaised.AddListener(OnPlayerDied);
        _playerWonEventMediator?.EventRaised.AddListener(OnPlayerWon);
    }

    protected override void OnDisable()
    {
        _playerDiedEventMediator?.EventRaised.RemoveListener(OnPlayerDied);
        _playerWonEventMediator?.EventRaised.RemoveListener(OnPlayerWon);
    }

    /// <summary>Every object of the scene has run its creation and enable hooks by now.</summary>
    protected override void Start()
    {
        var world = World;
        _levelProgressController = world.FindObjectOfType<AbstractLevelProgressController>();
        _saveHandlers = [.. world.FindObjectsOfType<AbstractSaveProgressHandler>()];

        // Places first: a completion loaded by a save handler must find them listening.
        _purchasablePlaces = [.. world.FindObjectsOfType<AbstractPurchasablePlace>()];
        foreach (var place in _purchasablePlaces)
        {
            if (place.IsAlive())
            {
                place.Init();
            }
        }

        ForEachHandler(static h => h.Init());

        // Goals record the authored prices and subscribe before any saved progress touches them.
        if (_levelProgressController.IsAlive())
        {
            _levelProgressController!.SetGoals();
        }

        // The group lists its spawners while none is captured yet; restored captures reach it in Init below.
        _enemySpawnerController = world.FindObjectOfType<EnemySpawnersController>();
        if (_enemySpawnerController.IsAlive())
        {
            _enemySpawnerController!.Init();
        }

        // A level may guard more than one vault: every group starts the same way.
        foreach (var group in world.FindObjectsOfType<EnemySpawnersController>())
        {
            if (group.IsAlive())
            {
                group.Init();
            }
        }

        ForEachHandler(static h => h.LoadProgress());

        _enemySpawners = [.. world.FindObjectsOfType<EnemySpawner>()];
        foreach (var spawner in _enemySpawners)
        {
            if (spawner.IsAlive())
            {
                spawner.Init();
            }
        }

        if (_levelProgressController.IsAlive())
        {
            _levelProgressController!.FireFirstEvents();
        }

        ReportLevel(LevelState.start);
    }

    private void OnPlayerWon() => ReportLevel(LevelState.complete);

    private void OnPlayerDied() => ReportLevel(LevelState.fail);

    private void ReportLevel(LevelState state)
    {
        var analytics = Analytics.Instance;
        if (analytics.IsAlive())
        {
            analytics!.LevelEvent(_levelId, state);
        }
    }

    private void ForEachHandler(Action<AbstractSaveProgressHandler> step)
    {
        foreach (var handler in _saveHandlers)
        {
            if (handler.IsAlive())
            {
                step(handler);
            }
        }
    }
}
