using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Game.Core;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Game.Characters;

/// <summary>
/// Every character: health, a death flag, a navigation agent, an optional weapon holder and the state
/// machine the frame drives. Death itself is each character's machine's business; this only keeps the
/// numbers and flags those machines read.
/// </summary>
public abstract class AbstractEntity : Behaviour, IDamagable
{
    /// <summary>The subclass has finished its set-up; the character's animation driver starts on it.</summary>
    public event Action? EntityInitialized;

    /// <summary>After every hit the health rule took, with the character hit; its health is already the new one.</summary>
    public event Action<AbstractEntity>? Damaged;

    private bool _isDead;
    protected AnimationController? _animationController;
    protected EntityData? _entityData;
    protected AbstractWeaponController? _weaponController;
    protected NavAgent? _agent;
    protected bool _isInit;
    protected StateMachine? _stateMachine;
    protected float _currentHealth;
    private Transform? _selfTransform;
    private StateMachine? _machineNamed;

    public virtual bool IsDead
    {
        get => _isDead;
        set => _isDead = value;
    }

    /// <summary>What the animation reads the movement speed from: the character's mover or follower.</summary>
    public IHaveSpeed? SpeedMonitor { get; protected set; }

    /// <summary>Read many times a frame by whoever fights this character: kept rather than fetched through the object.</summary>
    public virtual Transform Target => _selfTransform ??= Transform;

    public AbstractWeaponController? WeaponController
    {
        get => _weaponController;
        init => _weaponController = value;
    }

    public AnimationController? AnimationController
    {
        get => _animationController;
        init => _animationController = value;
    }

    /// <summary>The tuning asset; <see cref="Init"/> may replace it.</summary>
    public EntityData? EntityData
    {
        get => _entityData;
        init => _entityData = value;
    }

    public NavAgent? Agent
    {
        get => _agent;
        init => _agent = value;
    }

    public bool IsInit => _isInit;

    public float CurrentHealth => _currentHealth;

    public StateMachine? StateMachine => _stateMachine;

    /// <summary>Base set-up, run first by every subclass's own: a null argument keeps the data set before.</summary>
    public virtual void Init(EntityData? data)
    {
        if (data is not null)
        {
            _entityData = data;
        }

        if (!_isInit)
        {
            FindOwnComponents();
        }
    }

    /// <summary>Health goes down by the hit and stops at exactly 0; the death flag is left to the machine.</summary>
    public virtual void Damage(float damage)
    {
        var health = _currentHealth - damage;
        _currentHealth = health <= 0f ? 0f : health;
        Damaged?.Invoke(this);
    }

    protected virtual void OnEntityInitialized() => EntityInitialized?.Invoke();

    protected override void OnDisable()
    {
        _isInit = false;
        if (_weaponController.IsAlive())
        {
            _weaponController!.RemoveCurrentWeapon();
        }
    }

    protected override void Update()
    {
        // The holder is read once the machine has ticked: it is on its way meanwhile.
        Prefetch(_weaponController);
        KeepMachineFirst();
        _stateMachine?.Tick();
        if (_weaponController.IsAlive())
        {
            _weaponController!.UpdateWeaponRoatation();
        }
    }

    protected override void FixedUpdate()
    {
        KeepMachineFirst();
        _stateMachine?.FixedTick();
    }

    /// <summary>The machine is what both hooks read first; subclasses set it up or swap it in their own time.</summary>
    private void KeepMachineFirst()
    {
        if (!ReferenceEquals(_machineNamed, _stateMachine))
        {
            _machineNamed = _stateMachine;
            ReadsFirst(_stateMachine);
        }
    }

    protected override void Awake() => FindOwnComponents();

    /// <summary>What the editor left unset is taken from the character's own object.</summary>
    private void FindOwnComponents()
    {
        if (!_agent.IsAlive())
        {
            _agent = GetComponent<NavAgent>();
        }

        if (!_weaponController.IsAlive())
        {
            _weaponController = GetComponent<AbstractWeaponController>();
        }
    }
}
