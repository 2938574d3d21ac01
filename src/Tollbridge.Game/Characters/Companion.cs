using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Characters;

/// <summary>
/// A soldier that stands neutral on a companion spawner's place with a price of its own and joins the
/// squad when the player pays it: it walks to its formation place, stands there while the player stands,
/// and fights the enemies of every spawner engaged with the player. A dearer companion is tougher.
/// After a death it lies two seconds and goes back to its pool.
/// </summary>
public sealed class Companion : AbstractNPC, IFriendly, IPreparedInPool
{
    /// <summary>Health without tuning data.</summary>
    public const float DefaultHealth = 10f;

    /// <summary>The price at and above which a companion starts with its tuning's greatest health.</summary>
    public const int ToughestPrice = 200;

    // Its spawner, its looks and its label listen again every time the companion comes out of its pool.
    private readonly ListenerList<Companion> _companionHired = new();

    public event Action<Companion>? CompanionHired
    {
        add => _companionHired.Add(value);
        remove => _companionHired.Remove(value);
    }

    /// <summary>Raised at the end of every set-up; the target setter listens again on it.</summary>
    public event Action? CompanionInitialized;

    private VoidEventMediatorSO? _companionHiredEventMediator;
    private VoidEventMediatorSO? _companionDiedEventMediator;
    private CompanionEventMediator? _companionValuedHiredEventMediator;
    private CompanionEventMediator? _companionRemovedEventMediator;
    private AbstractPurchaseController? _purchaseController;
    private PlayerData? _playerData;
    private AbstractAgentFollowController? _agentFollowController;
    private Transform? _companionTarget;
    private CompanionTargetSetter? _companionTargetSetter;
    private bool _isHired;
    private bool _stateMachineIsInit;
    private AbstractPurchaseController? _hireSubscribedTo;
    private Action? _onHire;

    public VoidEventMediatorSO? CompanionHiredEventMediator
    {
        get => _companionHiredEventMediator;
        init => _companionHiredEventMediator = value;
    }

    public VoidEventMediatorSO? CompanionDiedEventMediator
    {
        get => _companionDiedEventMediator;
        init => _companionDiedEventMediator = value;
    }

    public CompanionEventMediator? CompanionValuedHiredEventMediator
    {
        get => _companionValuedHiredEventMediator;
        init => _companionValuedHiredEventMediator = value;
    }

    public CompanionEventMediator? CompanionRemovedEventMediator
    {
        get => _companionRemovedEventMediator;
        init => _companionRemovedEventMediator = value;
    }

    /// <summary>The price tag: the controller of the companion's own pay zone.</summary>
    public AbstractPurchaseController? PurchaseController
    {
        get => _purchaseController;
        init => _purchaseController = value;
    }

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    public bool IsHired => _isHired;

    /// <summary>The formation place taken on hire; null while neutral.</summary>
    public Transform? CompanionTarget => _companionTarget;

    public AbstractAgentFollowController? FollowController => _agentFollowController;

    public CompanionTargetSetter? TargetSetter => _companionTargetSetter;

    public override void Init(EntityData? data)
    {
        base.Init(data);
        IsDead = false;
        if (_isInit)
        {
            return;
        }

        if (!_purchaseController.IsAlive())
        {
            _purchaseController = GetComponentInChildren<AbstractPurchaseController>(true);
        }

        _currentHealth = StartingHealth();
        SubscribeHire(true);

        if (_agent.IsAlive())
        {
            if (_obstacle.IsAlive())
            {
                _obstacle!.Enabled = false;
            }

            _agent!.Enabled = true;
        }

        MakeHelpers();
        _companionTarget = null;
        _isInit = true;
        _isHired = false;
        CompanionInitialized?.Invoke();
        OnEntityInitialized();
    }

    /// <summary>
    /// The helpers every hand-out reuses, made while the pool fills instead of on the first hire: the
    /// follow controller, the target setter (deaf until the companion is set up) and the state machine.
    /// </summary>
    public void PrepareInPool()
    {
        base.Init(null);
        // The hire handler too: made on the first hand-out, it would be allocated mid-battle.
        _onHire ??= Hire;
        MakeHelpers();
        _companionTargetSetter?.OnCompanionDead();
    }

    /// <summary>Takes the next formation place; without one the companion stays neutral.</summary>
    public void Hire()
    {
        if (_playerData is null)
        {
            return;
        }

        var place = _playerData.GetCompanionPlace();
        if (place is null)
        {
            return;
        }

        _agentFollowController?.SetTarget(place);
        _companionTarget = place;
        _isHired = true;
        _companionHired.Invoke(this);
        _companionHiredEventMediator?.RaiseEvent();
        _companionValuedHiredEventMediator?.OnValueChanged(this);
    }

    /// <summary>The bookkeeping of a death: the place goes back to the squad, the channels are told.</summary>
    public void OnCompanionDied()
    {
        if (_agent.IsAlive())
        {
            _agent!.Enabled = false;
        }

        if (_obstacle.IsAlive())
        {
            _obstacle!.Enabled = false;
        }

        if (_companionTarget is not null)
        {
            _playerData?.ReturnCompanionPlace(_companionTarget);
        }

        _companionTargetSetter?.OnCompanionDead();
        _companionDiedEventMediator?.RaiseEvent();
        _companionRemovedEventMediator?.OnValueChanged(this);
    }

    public void SetHealth(float health) => _currentHealth = health;

    protected override void OnDisable()
    {
        base.OnDisable();
        SubscribeHire(false);
        _companionTargetSetter?.OnCompanionDead();
    }

    protected override void OnDestroy()
    {
        SubscribeHire(false);
        _companionTargetSetter?.OnCompanionDead();
    }

    private void MakeHelpers()
    {
        if (_agent.IsAlive() && _agentFollowController is null)
        {
            _agentFollowController = new AgentFollowController(_agent, Transform, null);
            SpeedMonitor = _agentFollowController;
        }

        _companionTargetSetter ??= new CompanionTargetSetter(this, Transform, EngagedEnemies());
        if (!_stateMachineIsInit)
        {
            BuildStateMachine();
        }
    }

    /// <summary>Between the tuning's base and greatest health, by where the price lies in 0..200.</summary>
    private float StartingHealth()
    {
        if (_entityData is null)
        {
            return DefaultHealth;
        }

        if (_entityData is not CompanionData companionData)
        {
            return _entityData.BaseHealth;
        }

        var price = _purchaseController.IsAlive() ? _purchaseController!.Price : 0;
        var t = MathUtil.Clamp01((float)price / ToughestPrice);
        return companionData.BaseHealth + ((companionData.MaxBaseHealth - companionData.BaseHealth) * t);
    }

    private void SubscribeHire(bool subscribe)
    {
        if (_hireSubscribedTo is not null)
        {
            _hireSubscribedTo.PurchaseCompleted -= _onHire;
            _hireSubscribedTo = null;
        }

        if (subscribe && _purchaseController.IsAlive())
        {
            // One delegate for every return from the pool, not a new one each time.
            _purchaseController!.PurchaseCompleted += _onHire ??= Hire;
            _hireSubscribedTo = _purchaseController;
        }
    }

    /// <summary>The enemies of the spawners already engaged with the player, in spawner then list order, once each.</summary>
    private List<Enemy>? EngagedEnemies()
    {
        var spawners = _playerData?.Player is { } player ? player.EnemySpawners : null;
        if (spawners is null)
        {
            return null;
        }

        var enemies = new List<Enemy>();
        for (var s = 0; s < spawners.Count; s++)
        {
            if (!spawners[s].IsAlive())
            {
                continue;
            }

            var listed = spawners[s].Enemies;
            for (var i = 0; i < listed.Count; i++)
            {
                if (listed[i] is not null && !enemies.Contains(listed[i]))
                {
                    enemies.Add(listed[i]);
                }
            }
        }

        return enemies;
    }

    /// <summary>The player is engaged with at least one enemy spawner.</summary>
    private bool IsEngaged() => _playerData?.Player is { } player && player.EnemySpawners is { Count: > 0 };

    private void BuildStateMachine()
    {
        var setter = _companionTargetSetter!;
        var follow = _agentFollowController;
        var machine = new StateMachine();
        var idle = new IdleState(_agent);
        var followState = new FollowPlayerTargetState(follow, this);
        var death = new CompanionDeathState(follow, _animationController, this, Transform);
        var setTarget = new SetTargetState<Enemy>(setter);
        var aggro = new AggroState<Enemy>(setter, follow, Transform);
        var attack = new AttackState<Enemy, Enemy>(_weaponController, setter, Transform, _entityData, _animationController, _agent, _obstacle);

        machine.AddTransition(idle, followState, () => _companionTarget is not null && follow is not null && follow.FarFromTarget());
        // The player's flag first: while the player walks, the squad keeps walking without measuring.
        machine.AddTransition(followState, idle, () => _companionTarget is null || (follow is not null && _playerData is not { IsMoving: true } && follow.IsAtTarget()));
        machine.AddAnyTransition(death, () => _currentHealth <= 0f);
        machine.AddTransition(death, idle, death.DeathIsOver);
        machine.AddTransition(idle, setTarget, () => _isHired && IsEngaged());
        machine.AddTransition(followState, setTarget, () => _isHired && IsEngaged());
        machine.AddTransition(setTarget, aggro, () => setter.Target is not null);
        machine.AddTransition(setTarget, followState, () => setter.Target is null);
        machine.AddTransition(aggro, attack, () => _weaponController.IsAlive() && _weaponController!.IsInAttackRange(setter.Target));
        machine.AddTransition(aggro, setTarget, () => setter.Target is null);
        machine.AddTransition(attack, setTarget, () => setter.Target is null);
        machine.AddTransition(attack, aggro, () => !_weaponController.IsAlive() || !_weaponController!.IsInAttackRange(setter.Target));
        machine.SetState(idle);
        _stateMachine = machine;
        _stateMachineIsInit = true;
    }
}
