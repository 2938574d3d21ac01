using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Tollbridge.Game.Core;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Game.Characters;

/// <summary>
/// Feeds a character's animator: the movement speed every frame, the weapon kind whenever the weapon
/// changes, the attacking flag, and the death trigger and idle restart around a death. It is also how the
/// attack clips tell an animation-timed weapon when it may strike.
/// </summary>
public sealed class AnimationController : Behaviour, IPreparedInPool
{
    /// <summary>The animator state a death ends in; every rig has one of this name.</summary>
    public const string IdleStateName = "Idle";

    /// <summary>The layer that holds a weapon up over the walking legs.</summary>
    public const int UpperBodyLayer = 1;

    private Animator? _animator;
    private AnimatorData? _animatorData;
    private AbstractEntity? _entity;
    private Action<IWeapon>? _onWeaponChanged;
    private VoidEventMediatorSO? _playerDiedEventMediator;
    private VoidEventMediatorSO? _playerRespawnedEventMediator;
    private IHaveSpeed? _speedMonitor;
    private bool _isInit;
    private WeaponType _currentWeaponType;
    private IAnimationBasedWeapon? _animBasedWeapon;
    private MeleeWeapon? _meleeWeapon;
    private Dictionary<WeaponType, string>? _boolNameByWeaponType;
    private AbstractWeaponController? _subscribedController;
    private string? _speedName;
    private int _speedHash;

    public Animator? Animator
    {
        get => _animator;
        init => _animator = value;
    }

    public AnimatorData? AnimatorData
    {
        get => _animatorData;
        init => _animatorData = value;
    }

    /// <summary>The character driven; found on this object or a parent when left unset.</summary>
    public AbstractEntity? Entity
    {
        get => _entity;
        init => _entity = value;
    }

    /// <summary>Set on the player's driver only.</summary>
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

    public bool IsInit => _isInit;

    public WeaponType CurrentWeaponType => _currentWeaponType;

    /// <summary>The weapon table, made while the character's pool fills rather than on its first hand-out.</summary>
    public void PrepareInPool()
    {
        _animator?.BindEventReceivers();
        // The weapon handler too: made on the first hand-out, it would be allocated mid-battle.
        _onWeaponChanged ??= SetWeapon;
        if (_animatorData is null || _boolNameByWeaponType is not null)
        {
            return;
        }

        _boolNameByWeaponType = new Dictionary<WeaponType, string>
        {
            [WeaponType.Unarmed] = _animatorData.MeleeBool,
            [WeaponType.Melee] = _animatorData.MeleeBool,
            [WeaponType.Gun] = _animatorData.RangedOneHandedBool,
            [WeaponType.Shotgun] = _animatorData.RangedTwoHandedBool,
            [WeaponType.Rifle] = _animatorData.RangedTwoHandedBool,
        };
    }

    /// <summary>Runs once, when the character has finished its set-up.</summary>
    public void Init()
    {
        if (_isInit)
        {
            return;
        }

        PrepareInPool();

        if (_entity.IsAlive() && _entity!.SpeedMonitor is not null)
        {
            _speedMonitor = _entity.SpeedMonitor;
            ReadsFirst(_speedMonitor);
        }

        SubscribeToWeapon();
        _playerDiedEventMediator?.EventRaised.AddListener(SetIsDeadTrigger);
        _playerRespawnedEventMediator?.EventRaised.AddListener(SetIdleAndAddListner);
        _isInit = true;
    }

    public void SetAttack(bool isAttacking)
    {
        if (_animator is not null && _animatorData is not null)
        {
            _animator.SetBool(_animatorData.IsAttackingBool, isAttacking);
            // Two-handed weapons keep their arms up all the time; the others only while striking.
            if ((int)_currentWeaponType <= (int)WeaponType.Gun)
            {
                _animator.SetLayerWeight(UpperBodyLayer, isAttacking ? 1f : 0f);
            }
        }

        SetCanAttack(false);
    }

    /// <summary>The death trigger; on the player's driver the died channel is heard only this once.</summary>
    public void SetIsDeadTrigger()
    {
        if (_animator is not null && _animatorData is not null)
        {
            _animator.SetTrigger(_animatorData.IsDeadTrigger);
        }

        _playerDiedEventMediator?.EventRaised.RemoveListener(SetIsDeadTrigger);
    }

    public void SetIdleAndAddListner() => _animator?.Play(IdleStateName);

    /// <summary>Melee swings play at the weapon's speed, never slower than normal.</summary>
    public void SetAnimatorSpeed(float speed)
    {
        if (_animator is not null && _animatorData is not null)
        {
            _animator.SetFloat(_animatorData.SpeedMultiplier, speed > 1f ? speed : 1f);
        }
    }

    /// <summary>Called by the attack clips' events where a strike may land.</summary>
    public void SetCanAttackTrue() => SetCanAttack(true);

    /// <summary>Called by the attack clips' events where the strike window closes.</summary>
    public void SetCanAttackFalse() => SetCanAttack(false);

    /// <summary>Shows the weapon now held: kind flags, kind number, the upper-body layer and the swing speed.</summary>
    public void SetWeapon(IWeapon? weapon)
    {
        if (weapon is null)
        {
            return;
        }

        _animBasedWeapon = weapon as IAnimationBasedWeapon;
        _meleeWeapon = weapon as MeleeWeapon;
        _currentWeaponType = weapon.WeaponType;
        if (_animator is not null && _animatorData is not null)
        {
            if (_boolNameByWeaponType is not null)
            {
                // Walked as pairs: the first read of the values view would allocate it on each character's first weapon.
                foreach (var pair in _boolNameByWeaponType)
                {
                    _animator.SetBool(pair.Value, false);
                }

                if (_boolNameByWeaponType.TryGetValue(_currentWeaponType, out var mapped))
                {
                    _animator.SetBool(mapped, true);
                }
            }

            _animator.SetInteger(_animatorData.WeaponTypeInt, (int)_currentWeaponType);
            _animator.SetLayerWeight(UpperBodyLayer, (int)_currentWeaponType > (int)WeaponType.Gun ? 1f : 0f);
            _animator.SetTrigger(_animatorData.WeaponChangedTrigger);
        }

        if (_meleeWeapon is not null)
        {
            SetAnimatorSpeed(_meleeWeapon.Speed);
        }
    }

    protected override void Awake()
    {
        if (!_entity.IsAlive())
        {
            _entity = GetComponentInParent<AbstractEntity>();
        }

        if (_animator is null)
        {
            _animator = GetComponent<Animator>();
        }

        if (_entity.IsAlive())
        {
            _entity!.EntityInitialized += OnEntityInitialized;
        }
    }

    /// <summary>A character back from its pool shows the weapon it holds now.</summary>
    protected override void OnEnable()
    {
        if (_isInit)
        {
            SubscribeToWeapon();
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedController is not null)
        {
            _subscribedController.CurrentWeaponChanged -= _onWeaponChanged;
            _subscribedController = null;
        }

        _playerDiedEventMediator?.EventRaised.RemoveListener(SetIsDeadTrigger);
        _playerRespawnedEventMediator?.EventRaised.RemoveListener(SetIdleAndAddListner);
    }

    protected override void OnDestroy()
    {
        if (_entity is not null)
        {
            _entity.EntityInitialized -= OnEntityInitialized;
        }
    }

    protected override void Update()
    {
        if (_speedMonitor is not null && _animator is not null && _animatorData?.Speed is not null)
        {
            // Set every frame on every character: by the name's hash, worked out again only if the name changes.
            var name = _animatorData.Speed;
            if (!ReferenceEquals(name, _speedName))
            {
                _speedName = name;
                _speedHash = Animator.StringToHash(name);
            }

            var speed = _speedMonitor.Speed;
            if (!_animator.TrySetFloat(_speedHash, speed))
            {
                _animator.SetFloat(name, speed);
            }
        }
    }

    private void SubscribeToWeapon()
    {
        var controller = _entity.IsAlive() ? _entity!.WeaponController : null;
        if (!controller.IsAlive() || ReferenceEquals(controller, _subscribedController))
        {
            return;
        }

        // Made once: a pooled character subscribes again every time it comes back.
        controller!.CurrentWeaponChanged += _onWeaponChanged ??= SetWeapon;
        _subscribedController = controller;
        SetWeapon(controller.CurrentWeapon);
    }

    /// <summary>A character set up again (back from a disable) may have made a new mover: read the speed from that one.</summary>
    private void OnEntityInitialized()
    {
        if (_isInit && _entity.IsAlive() && _entity!.SpeedMonitor is not null)
        {
            _speedMonitor = _entity.SpeedMonitor;
            ReadsFirst(_speedMonitor);
        }

        Init();
    }

    private void SetCanAttack(bool canAttack) => _animBasedWeapon?.ToggleCanAttack(canAttack);
}
