using System;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Characters;

/// <summary>
/// A guard of an enemy spawner. It stands on its place until the spawner puts it into aggro, then fights
/// the nearest hired companion, or the player while the squad is empty (without chasing: it strikes only
/// when the player comes within reach). When the spawner gives up it walks home. Dead, it tells its
/// spawner and everyone listening, lies two seconds and goes back to its pool.
/// </summary>
public sealed class Enemy : AbstractNPC, IPreparedInPool
{
    /// <summary>Health without tuning data.</summary>
    public const float DefaultHealth = 10f;

    // Each companion of an engaged squad listens to each enemy: a list, so that joining and leaving allocate nothing.
    private readonly ListenerList<Enemy> _enemyDied = new();

    /// <summary>Raised with the enemy as it dies, before its spawner frees the place.</summary>
    public event Action<Enemy>? EnemyDied
    {
        add => _enemyDied.Add(value);
        remove => _enemyDied.Remove(value);
    }

    private PlayerData? _playerData;
    private EnemySpawner? _spawner;
    private AbstractDamagableDetector<Companion>? _detector;
    private AbstractAgentFollowController? _agentController;
    private bool _isAggro;
    private CompanionHireController? _companionHireController;
    private EnemyTargetSetter? _enemyTargetSetter;
    private bool _stateMachineIsInit;
    private StateMachine? _graph;
    private IdleState? _idle;
    private EnemyRetreatState? _retreat;
    private AttackState<Companion, IFriendly>? _attackCompanion;
    private AttackState<Player, IFriendly>? _attackPlayer;

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    /// <summary>Set by the spawner before <see cref="Init"/>.</summary>
    public EnemySpawner? Spawner
    {
        get => _spawner;
        set => _spawner = value;
    }

    public AbstractDamagableDetector<Companion>? Detector
    {
        get => _detector;
        init => _detector = value;
    }

    public float Health => _currentHealth;

    /// <summary>How many listen for this enemy's death now: the companions that have it as a candidate.</summary>
    public int DeathListenerCount => _enemyDied.Count;

    public bool IsAggro => _isAggro;

    public EnemyTargetSetter? TargetSetter => _enemyTargetSetter;

    public AbstractAgentFollowController? FollowController => _agentController;

    public override void Init(EntityData? data)
    {
        base.Init(data);
        IsDead = false;
        _currentHealth = _entityData?.BaseHealth ?? DefaultHealth;
        MakeHelpers();
        if (!_enemyTargetSetter!.SquadController.IsAlive())
        {
            // Made in the pool before the player existed: the squad is known from the first hand-out on.
            _enemyTargetSetter.SquadController = _companionHireController;
        }

        if (_obstacle.IsAlive())
        {
            _obstacle!.Enabled = false;
        }

        if (_agent.IsAlive())
        {
            _agent!.Enabled = true;
        }

        // The hits carry the tuning of this hand-out, as states built now would have been given it.
        _attackCompanion!.EntityData = _entityData;
        _attackPlayer!.EntityData = _entityData;
        if (_stateMachine is null)
        {
            // The graph starts on the first hand-out: home is the place the enemy stands on now, and
            // entering Idle switches the agent just turned on off again.
            _retreat!.SetHome(_spawner, Transform.Position);
            _graph!.SetState(_idle!);
            _stateMachine = _graph;
        }

        _isAggro = false;
        OnEntityInitialized();
    }

    /// <summary>
    /// Made while the pool fills: room for every companion of the player to watch this enemy's death,
    /// the hired squad and as many again waiting at the hire points, who listen too.
    /// The follow controller, the target setter with room for the whole squad, and the state graph are made
    /// then too, so that a first hand-out in the middle of a fight allocates nothing.
    /// </summary>
    public void PrepareInPool()
    {
        _enemyDied.EnsureCapacity(2 * (_playerData?.MaxCompanionCount ?? 0));
        base.Init(null);
        MakeHelpers();
        _enemyTargetSetter!.ReserveCandidates(_playerData?.MaxCompanionCount ?? 0);
    }

    public void SetAggro() => _isAggro = true;

    public void SetRetreat() => _isAggro = false;

    /// <summary>The bookkeeping of a death: the spawner hears of it after everyone else.</summary>
    public void OnDied()
    {
        if (_agent.IsAlive())
        {
            _agent!.Enabled = false;
        }

        if (_obstacle.IsAlive())
        {
            _obstacle!.Enabled = false;
        }

        IsDead = true;
        _enemyDied.Invoke(this);
        if (_spawner.IsAlive())
        {
            _spawner!.RemoveFromPlaces(this);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_obstacle.IsAlive())
        {
            _obstacle!.Enabled = false;
        }

        if (_agent.IsAlive())
        {
            _agent!.Enabled = true;
        }
    }

    /// <summary>What every hand-out reuses, each part made once: detector, follow controller, squad, target setter, graph.</summary>
    private void MakeHelpers()
    {
        if (!_detector.IsAlive())
        {
            _detector = GetComponent<AbstractDamagableDetector<Companion>>();
        }

        if (_agentController is null)
        {
            _agentController = new AgentFollowController(_agent, Transform, null);
            SpeedMonitor = _agentController;
        }

        if (!_companionHireController.IsAlive() && _playerData?.Player is { } player && player.IsAlive())
        {
            _companionHireController = player.GetComponent<CompanionHireController>();
        }

        _enemyTargetSetter ??= new EnemyTargetSetter(Transform, _companionHireController);
        if (!_stateMachineIsInit)
        {
            BuildStateMachine();
        }
    }

    private bool TargetIsPlayer(IFriendly? target) =>
        target is not null && _playerData?.Player is { } player && ReferenceEquals(target, player);

    private bool InRange(IFriendly? target) => _weaponController.IsAlive() && _weaponController!.IsInAttackRange(target);

    private void BuildStateMachine()
    {
        var setter = _enemyTargetSetter!;
        var follow = _agentController;
        var machine = new StateMachine();
        var idle = new IdleState(_agent);
        var retreat = new EnemyRetreatState(_spawner, follow, this);
        var setTarget = new SetTargetState<IFriendly>(setter);
        var aggro = new AggroState<IFriendly>(setter, follow, Transform);
        var attackCompanion = new AttackState<Companion, IFriendly>(_weaponController, setter, Transform, _entityData, _animationController, null, null);
        var attackPlayer = new AttackState<Player, IFriendly>(_weaponController, setter, Transform, _entityData, _animationController, _agent, _obstacle);
        var die = new EnemyDieState(follow, _animationController, this, Transform);

        machine.AddTransition(idle, retreat, () => !_isAggro && !retreat.IsAtHome);
        machine.AddTransition(aggro, retreat, () => !_isAggro && !retreat.IsAtHome);
        machine.AddTransition(attackCompanion, retreat, () => !_isAggro && !retreat.IsAtHome);
        machine.AddTransition(retreat, idle, () => retreat.IsAtHome);
        machine.AddTransition(idle, setTarget, () => _isAggro);
        machine.AddTransition(setTarget, aggro, () => setter.Target is { } t && !TargetIsPlayer(t));
        machine.AddTransition(setTarget, retreat, () => TargetIsPlayer(setter.Target) ? !_isAggro : !retreat.IsAtHome || !_isAggro);
        machine.AddTransition(aggro, attackCompanion, () => InRange(setter.Target));
        machine.AddTransition(aggro, setTarget, () => setter.Target is null);
        machine.AddTransition(attackCompanion, setTarget, () => setter.Target is null);
        machine.AddTransition(attackCompanion, aggro, () => !InRange(setter.Target));
        machine.AddTransition(setTarget, attackPlayer, () => setter.Target is { } t && TargetIsPlayer(t) && InRange(t) && _playerData?.Player is { IsDead: false });
        machine.AddTransition(setTarget, idle, () => TargetIsPlayer(setter.Target) && _companionHireController.IsAlive() && _companionHireController!.Companions.Count > 0);
        machine.AddTransition(attackPlayer, idle, () => PlayerFallen() || !AtAttackDistanceOfPlayer());
        machine.AddAnyTransition(die, () => _currentHealth <= 0f);
        machine.AddTransition(die, idle, die.DeathIsOver);
        // Started by the first hand-out, which may come long after the pool made the graph.
        _graph = machine;
        _idle = idle;
        _retreat = retreat;
        _attackCompanion = attackCompanion;
        _attackPlayer = attackPlayer;
        _stateMachineIsInit = true;
    }

    private bool PlayerFallen() =>
        _playerData?.Player is { IsDead: true } && _weaponController.IsAlive() && _weaponController!.CurrentWeapon.CanAttack;

    private bool AtAttackDistanceOfPlayer() =>
        _weaponController.IsAlive() && _weaponController!.IsAtAttackDistance(_playerData?.Player);
}
