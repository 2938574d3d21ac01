using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Spawning;

/// <summary>
/// A spawner guarded by its enemies. While the player is away it keeps its places filled; when its player
/// detector sees the player it stops spawning, sets every enemy on the attack and tells the squad; a
/// grace time after the player was last seen it gives up and spawns again. It is captured when its last
/// enemy dies; the captured state is saved, counted by the goals and watched by its group.
/// </summary>
public class EnemySpawner : AbstractSpawner<Enemy>, ITargetGroup
{
    public const float DefaultExitAggroTime = 1.5f;

    // Every companion listens, and each one's death and return changes the lists: kept as lists, not delegates.
    private static readonly ListenerList<EnemySpawner> PlayerDetectedListeners = new();
    private static readonly ListenerList<EnemySpawner> PlayerLostListeners = new();

    /// <summary>Class-wide: a spawner noticed the player and its enemies attack.</summary>
    public static event Action<EnemySpawner>? PlayerDetected
    {
        add => PlayerDetectedListeners.Add(value);
        remove => PlayerDetectedListeners.Remove(value);
    }

    /// <summary>Class-wide: a spawner lost the player or was captured; its enemies are no longer targets.</summary>
    public static event Action<EnemySpawner>? PlayerLost
    {
        add => PlayerLostListeners.Add(value);
        remove => PlayerLostListeners.Remove(value);
    }

    /// <summary>The number of live enemies, after every spawn and every death.</summary>
    public event Action<int>? EnemiesCountChanged;

    public event Action<bool>? CapturedValueChanged;

    private EntityData? _enemyData;
    private PlayerData? _playerData;
    private Vector3EventMediator? _positionEventMediator;
    private PlayerDetector? _playerDetector;
    private bool _isInAggro;
    private float _playerDetectedTime;
    private float _exitAggroTime = DefaultExitAggroTime;
    private List<Enemy>? _enemies;
    private bool _isCaptured;
    private PlayerData? _companionCountSource;

    /// <summary>How many listen to the class-wide events now; a level that tidies up leaves none behind.</summary>
    public static int PlayerDetectedListenerCount => PlayerDetectedListeners.Count;

    public static int PlayerLostListenerCount => PlayerLostListeners.Count;

    public EntityData? EnemyData
    {
        get => _enemyData;
        init => _enemyData = value;
    }

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    public Vector3EventMediator? PositionEventMediator
    {
        get => _positionEventMediator;
        init => _positionEventMediator = value;
    }

    public float ExitAggroTime
    {
        get => _exitAggroTime;
        init => _exitAggroTime = value;
    }

    /// <summary>The live list itself: the squad's detectors keep it and see later spawns and deaths.</summary>
    public IReadOnlyList<Enemy> Enemies => _enemies ?? (IReadOnlyList<Enemy>)Array.Empty<Enemy>();

    public IReadOnlyList<IDamagable> Targets => Enemies;

    public PlayerDetector? PlayerDetector => _playerDetector;

    public bool IsInAggro => _isInAggro;

    /// <summary>Writing only stores the flag: the save handler restores it before <see cref="Init"/> announces it.</summary>
    public bool IsCaptured
    {
        get => _isCaptured;
        set => _isCaptured = value;
    }

    /// <summary>
    /// Whether this spawner's noticing and losing concern the player of <paramref name="playerData"/>: a
    /// level has one player, and every spawner is given its record; with none on either side, always.
    /// </summary>
    public bool IsWatching(PlayerData? playerData) => _playerData is null || playerData is null || ReferenceEquals(_playerData, playerData);

    /// <summary>Run once by the level start-up, after the save handlers have restored <see cref="IsCaptured"/>.</summary>
    public override void Init()
    {
        if (_isInit)
        {
            return;
        }

        if (!_npcFactory.IsAlive())
        {
            _npcFactory = World.FindObjectOfType<EnemyFactory>(true);
            if (_npcFactory is null)
            {
                return;
            }
        }

        base.Init();

        _playerDetector = GetComponent<PlayerDetector>();
        _enemies = new List<Enemy>();
        LayOutPlaces(_spawnCount, localRotation: false);
        if (_playerData is not null && _companionCountSource is null)
        {
            _playerData.CompanionCountChanged += OnCompanionCountChanged;
            _companionCountSource = _playerData;
        }

        SetCaptured(_isCaptured, false);
        StartSpawning();
    }

    public override Enemy? Spawn()
    {
        var enemy = base.Spawn();
        if (enemy is null)
        {
            return null;
        }

        enemy.Spawner = this;
        enemy.Init(_enemyData);
        ArmFromFactory(enemy);
        if (_isInAggro)
        {
            enemy.SetAggro();
        }

        _enemies!.Add(enemy);
        EnemiesCountChanged?.Invoke(_enemies.Count);
        return enemy;
    }

    /// <summary>Called by a dying enemy after it raised its own death; only a death is counted.</summary>
    public override void RemoveFromPlaces(Enemy npc)
    {
        base.RemoveFromPlaces(npc);
        if (_enemies is null || !_enemies.Remove(npc))
        {
            return;
        }

        if (npc.Health <= 0f)
        {
            EnemiesCountChanged?.Invoke(_enemies.Count);
        }
    }

    /// <summary>Announced even when unchanged, so a restored capture reaches the goals and the group.</summary>
    public void SetCaptured(bool value, bool animate)
    {
        _isCaptured = value;
        if (value)
        {
            PlayerLostListeners.Invoke(this);
        }

        CapturedValueChanged?.Invoke(_isCaptured);
        if (animate && _positionEventMediator is not null)
        {
            _positionEventMediator.OnValueChanged(Transform.Position);
        }
    }

    /// <summary>Enemy spawners wait for the level start-up (or their first frame) to set up.</summary>
    protected override void Awake()
    {
    }

    protected override void Update()
    {
        if (_isCaptured)
        {
            return;
        }

        base.Update();
        CheckPlayer();
    }

    protected override void OnDestroy()
    {
        if (_companionCountSource is not null)
        {
            _companionCountSource.CompanionCountChanged -= OnCompanionCountChanged;
            _companionCountSource = null;
        }
    }

    private void CheckPlayer()
    {
        if (!_playerDetector.IsAlive())
        {
            return;
        }

        var now = Time.TimeNow;
        if (_playerDetector!.ClosestDamagable is not null)
        {
            if (!_isInAggro)
            {
                _playerDetector.SetAggro();
                _isInAggro = true;
                PlayerDetectedListeners.Invoke(this);
                StopSpawning();
                SetEnemiesAggro(true);
            }

            _playerDetectedTime = now;
        }
        else if (_isInAggro && now > _playerDetectedTime + _exitAggroTime)
        {
            ExitAggro();
        }
    }

    /// <summary>Only a count below zero, which the counter never reports, ends the aggro here.</summary>
    private void OnCompanionCountChanged(int count)
    {
        if (count < 0 && _isInAggro)
        {
            ExitAggro();
        }
    }

    private void ExitAggro()
    {
        if (_playerDetector.IsAlive())
        {
            _playerDetector!.SetDefault();
        }

        _isInAggro = false;
        PlayerLostListeners.Invoke(this);
        StartSpawning();
        SetEnemiesAggro(false);
    }

    private void SetEnemiesAggro(bool aggro)
    {
        if (_enemies is null)
        {
            return;
        }

        for (var i = 0; i < _enemies.Count; i++)
        {
            if (aggro)
            {
                _enemies[i].SetAggro();
            }
            else
            {
                _enemies[i].SetRetreat();
            }
        }
    }
}
