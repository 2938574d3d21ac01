using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Game.Characters;

/// <summary>
/// Strikes the target chosen on entry whenever the weapon is ready. Given both an agent and an obstacle,
/// the fighter stands as a fixed obstacle while it fights, so others path round it instead of through it.
/// <typeparamref name="AttackType"/> is the kind the weapon may hurt: a ranged weapon's bullets pass
/// through everything else.
/// </summary>
[SuppressMessage("Naming", "CA1715", Justification = "The game's design names these two kinds AttackType and TargetType.")]
public sealed class AttackState<AttackType, TargetType> : IState
    where AttackType : class, IDamagable
    where TargetType : class, IDamagable
{
    private readonly AbstractWeaponController? _weaponController;
    private readonly AbstractTargetSetter<TargetType> _targetSetter;
    private readonly Transform _selfT;
    private EntityData? _entityData;
    private readonly AnimationController? _animationController;
    private readonly NavAgent? _agent;
    private readonly NavObstacle? _obstacle;
    private readonly PoofFactory? _poofFactory;
    private IDamagable? _currentTarget;
    private TurnMemo _facing;

    public AttackState(
        AbstractWeaponController? weaponController,
        AbstractTargetSetter<TargetType> targetSetter,
        Transform selfT,
        EntityData? entityData,
        AnimationController? animationController,
        NavAgent? agent,
        NavObstacle? obstacle)
    {
        _weaponController = weaponController;
        _targetSetter = targetSetter;
        _selfT = selfT;
        _entityData = entityData;
        _animationController = animationController;
        _agent = agent;
        _obstacle = obstacle;
        _poofFactory = selfT?.World.FindObjectOfType<PoofFactory>();
    }

    public IDamagable? CurrentTarget => _currentTarget;

    /// <summary>
    /// The tuning whose damage multiplier the hits carry. A character whose graph is built in its pool gets
    /// the data its spawner hands it here, as a state built at that moment would have been given it.
    /// </summary>
    public EntityData? EntityData
    {
        get => _entityData;
        set => _entityData = value;
    }

    public void Enter()
    {
        if (_animationController.IsAlive())
        {
            _animationController!.SetAttack(true);
        }

        _currentTarget = _targetSetter?.Target;
        if (_agent.IsAlive() && _obstacle.IsAlive())
        {
            // Off before on: an agent and an obstacle of one body must never stand at once.
            _agent!.Enabled = false;
            _obstacle!.Enabled = true;
        }
    }

    public void Tick()
    {
        var target = _currentTarget;
        var aim = target?.Target;
        if (target is null || !aim.IsAlive())
        {
            return;
        }

        // Two fighters standing toe to toe face each other every frame: worked out again only once either moved.
        _facing.LookAt(_selfT, aim!.Position, Vector3.UnitY);
        if (!_weaponController.IsAlive())
        {
            return;
        }

        var weapon = _weaponController!.CurrentWeapon;
        if (!weapon.CanAttack)
        {
            return;
        }

        var multiplier = _entityData?.DamageMultiplier ?? 1f;
        if (target is AttackType hurtable)
        {
            weapon.UseWeapon(hurtable, multiplier);
        }

        if (_poofFactory.IsAlive() && !target.IsDead && weapon.CanRunWithIt)
        {
            _poofFactory!.PoofBetween(_selfT.Position, aim.Position);
        }
    }

    public void Exit()
    {
        if (_animationController.IsAlive())
        {
            _animationController!.SetAttack(false);
        }

        if (_agent.IsAlive() && _obstacle.IsAlive())
        {
            _obstacle!.Enabled = false;
            _agent!.Enabled = true;
        }
    }

    public void FixedTick()
    {
    }
}
