using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.Characters;

/// <summary>
/// The player's death: it cannot move, loses 30 % of its money, falls, and two seconds later is back
/// where the level started with full health. Player-died goes out as the death begins and
/// player-respawned as it ends, once per death.
/// </summary>
public sealed class PlayerDieState : IState
{
    public const float DeathDuration = 2f;

    /// <summary>The share of the carried money lost on death, in tenths (integer maths keeps the floor exact).</summary>
    public const int DeathPenaltyTenths = 3;

    private readonly AbstractAgentMovementController? _movementController;
    private readonly Player _player;
    private readonly PlayerData? _playerData;
    private readonly Transform _selfT;
    private readonly VoidEventMediatorSO? _playerDiedEventMediator;
    private readonly VoidEventMediatorSO? _playerRespawnedEventMediator;
    private readonly ResourcePoint? _resourcePoint;
    private readonly float _deathDuration = DeathDuration;
    private float _deathStartTime;
    private readonly AnimationController? _animationController;
    private readonly Vector3 _posAtStart;

    public PlayerDieState(
        AbstractAgentMovementController? movementController,
        Player player,
        PlayerData? playerData,
        Transform selfT,
        VoidEventMediatorSO? playerDiedEventMediator,
        VoidEventMediatorSO? playerRespawnedEventMediator,
        AnimationController? animationController)
    {
        _movementController = movementController;
        _player = player;
        _playerData = playerData;
        _selfT = selfT;
        _playerDiedEventMediator = playerDiedEventMediator;
        _playerRespawnedEventMediator = playerRespawnedEventMediator;
        _resourcePoint = player.GetComponentInChildren<ResourcePoint>(true);
        _animationController = animationController;
        _posAtStart = _selfT.Position;
    }

    /// <summary>Where the player comes back: where it stood when it was initialised.</summary>
    public Vector3 RespawnPoint => _posAtStart;

    public float DeathStartTime => _deathStartTime;

    /// <summary>floor(30 % of <paramref name="moneyCount"/>).</summary>
    public static int DeathPenalty(int moneyCount) => moneyCount <= 0 ? 0 : (int)(moneyCount * (long)DeathPenaltyTenths / 10);

    public bool DeathIsOver() => _deathStartTime + _deathDuration < Time.TimeNow;

    public void Enter()
    {
        if (_movementController is not null)
        {
            _movementController.CanMove = false;
        }

        _deathStartTime = Time.TimeNow;
        _playerData?.TakeMoney(DeathPenalty(_playerData.MoneyCount));
        if (_animationController.IsAlive())
        {
            _animationController!.SetIsDeadTrigger();
        }

        _player.IsDead = true;
        if (_resourcePoint.IsAlive())
        {
            _resourcePoint!.DropResourceAndDisable();
        }

        _playerDiedEventMediator?.RaiseEvent();
    }

    public void Exit()
    {
        _player.SetPosition(_posAtStart);
        if (_movementController is not null)
        {
            _movementController.CanMove = true;
        }

        if (_playerData is not null)
        {
            _player.SetHealth(_playerData.BaseHealth);
        }

        if (_animationController.IsAlive())
        {
            _animationController!.SetIdleAndAddListner();
        }

        _player.IsDead = false;
        if (_resourcePoint.IsAlive())
        {
            _resourcePoint!.EnableAndShowResource();
        }

        _playerRespawnedEventMediator?.RaiseEvent();
    }

    public void Tick()
    {
    }

    public void FixedTick()
    {
    }
}
