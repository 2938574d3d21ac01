using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Characters;

/// <summary>
/// The character the user steers. It has no hit points in combat: one hit outside a short invincibility
/// window kills it, it loses part of its money and comes back two seconds later where the level started.
/// It also keeps the list of enemy spawners that are engaged with it, which the companions fight.
/// </summary>
public sealed class Player : AbstractEntity, IFriendly
{
    public const float DefaultSpeed = 5f;
    public const float DefaultInvincibleTime = 0.5f;

    private Vector2EventMediatorSO? _inputMediatorSO;
    private PlayerData? _playerData;
    private VoidEventMediatorSO? _playerDiedEventMediator;
    private VoidEventMediatorSO? _playerRespawnedEventMediator;
    private float _speed = DefaultSpeed;
    private AbstractAgentMovementController? _movementController;
    private float _lastTimeHit;
    private float _invincibleTime = DefaultInvincibleTime;

    /// <summary>Spawners that have detected the player and not yet lost it; made on first use.</summary>
    public List<EnemySpawner>? EnemySpawners { get; private set; }

    /// <summary>Room for a few engaged camps from the start: the first one to notice the player would otherwise grow the list mid-fight.</summary>
    private const int EngagedCapacity = 4;

    public Vector2EventMediatorSO? InputMediatorSO
    {
        get => _inputMediatorSO;
        init => _inputMediatorSO = value;
    }

    /// <summary>The player's record; it is also its tuning (<see cref="EntityData.BaseHealth"/>).</summary>
    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    public VoidEventMediatorSO? PlayerDiedEventMediator
    {
        get => _playerDiedEventMediator;
        init => _playerDiedEventMediator = value;
    }

    public VoidEventMediatorSO? PlayerRespawnedEventMediator
    {
        get => _playerRespawnedEventMediator;
        init => _playerRespawnedEventMediator = value;
    }

    /// <summary>Authored walking speed; the mover runs <see cref="AgentMovementController.SpeedFactor"/> times faster.</summary>
    public float Speed
    {
        get => _speed;
        init => _speed = value;
    }

    /// <summary>Seconds after a hit that counted during which further hits are ignored.</summary>
    public float InvincibleTime
    {
        get => _invincibleTime;
        init => _invincibleTime = value;
    }

    public AbstractAgentMovementController? MovementController => _movementController;

    public float LastTimeHit => _lastTimeHit;

    /// <summary>Builds the mover, the states and the transitions, once until the player is disabled.</summary>
    public override void Init(EntityData? data)
    {
        base.Init(data);
        if (_isInit || !_agent.IsAlive())
        {
            return;
        }

        _movementController = new AgentMovementController(Transform, _agent, _inputMediatorSO, _speed, _playerData);
        SpeedMonitor = _movementController;

        var machine = new StateMachine();
        var move = new PlayerMoveState();
        var idle = new IdleState(null);
        var die = new PlayerDieState(_movementController, this, _playerData, Transform, _playerDiedEventMediator, _playerRespawnedEventMediator, _animationController);
        machine.AddTransition(idle, move, () => _playerData is { IsMoving: true });
        machine.AddTransition(move, idle, () => _playerData is not { IsMoving: true });
        machine.AddAnyTransition(die, () => !ReferenceEquals(machine.GetCurrentState(), die) && IsDead);
        machine.AddTransition(die, idle, die.DeathIsOver);
        _stateMachine = machine;
        machine.SetState(idle);
        _isInit = true;
        OnEntityInitialized();
    }

    /// <summary>Any hit that counts kills, whatever its size; hits within the invincibility window are ignored.</summary>
    public override void Damage(float damage)
    {
        var now = Time.TimeNow;
        if (now <= _lastTimeHit + _invincibleTime)
        {
            return;
        }

        IsDead = true;
        _lastTimeHit = now;
    }

    /// <summary>The shown health; also brings the player back to life.</summary>
    public void SetHealth(float health)
    {
        if (_playerData is not null)
        {
            _playerData.CurrentHealth = health;
        }

        IsDead = false;
    }

    /// <summary>A teleport, not a walk.</summary>
    public void SetPosition(Vector3 position)
    {
        if (_agent.IsAlive())
        {
            _agent!.Warp(position);
        }
        else
        {
            Transform.Position = position;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        RegisterAsPlayer(true);
    }

    protected override void Start()
    {
        Init(_playerData);
        ListenToSpawners();
    }

    /// <summary>Back from a disable: set up again as on the first frame.</summary>
    protected override void OnEnable()
    {
        // A disable before the first frame also cleared the record, and the first frame does not register.
        RegisterAsPlayer(true);
        if (State == LifeState.Started)
        {
            Init(_playerData);
            ListenToSpawners();
        }
    }

    /// <summary>The player's machine has no fixed-step work.</summary>
    protected override void FixedUpdate()
    {
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _movementController?.Release();
        if (_playerData is not null)
        {
            _playerData.CompanionPlaces = null;
        }

        RegisterAsPlayer(false);
        StopListeningToSpawners();
    }

    protected override void OnDestroy() => StopListeningToSpawners();

    /// <summary>The record's player reference is how other components find the player.</summary>
    private void RegisterAsPlayer(bool register)
    {
        if (_playerData is null)
        {
            return;
        }

        if (register)
        {
            _playerData.Player = this;
        }
        else if (ReferenceEquals(_playerData.Player, this))
        {
            _playerData.Player = null;
        }
    }

    private void OnPlayerDetected(EnemySpawner spawner)
    {
        var list = EnemySpawners ??= new List<EnemySpawner>(EngagedCapacity);
        if (spawner is not null && spawner.IsWatching(_playerData) && !list.Contains(spawner))
        {
            list.Add(spawner);
        }
    }

    private void OnPlayerLost(EnemySpawner spawner)
    {
        var list = EnemySpawners ??= new List<EnemySpawner>(EngagedCapacity);
        list.Remove(spawner);
    }

    /// <summary>Paired with the disable: the first frame and every later enable each follow one.</summary>
    private void ListenToSpawners()
    {
        EnemySpawner.PlayerDetected += OnPlayerDetected;
        EnemySpawner.PlayerLost += OnPlayerLost;
    }

    private void StopListeningToSpawners()
    {
        EnemySpawner.PlayerDetected -= OnPlayerDetected;
        EnemySpawner.PlayerLost -= OnPlayerLost;
    }
}
