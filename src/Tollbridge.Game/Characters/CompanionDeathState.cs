using Tollbridge.Engine;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>
/// A companion lying dead for two seconds: its place goes back to the squad at once, and when the time is
/// up it returns to its pool with its health restored.
/// </summary>
public sealed class CompanionDeathState : IState
{
    public const float DeathDuration = 2f;

    /// <summary>Health a companion leaves the pool with; its next set-up recomputes it from its price.</summary>
    public const float RevivedHealth = 10f;

    private readonly AbstractAgentFollowController? _movementController;
    private readonly AnimationController? _animationController;
    private readonly Companion _companion;
    private readonly Transform _selfT;
    private readonly float _deathDuration = DeathDuration;
    private float _deathStartTime;

    public CompanionDeathState(AbstractAgentFollowController? movementController, AnimationController? animationController, Companion companion, Transform selfT)
    {
        _movementController = movementController;
        _animationController = animationController;
        _companion = companion;
        _selfT = selfT;
    }

    public float DeathStartTime => _deathStartTime;

    public bool DeathIsOver() => _deathStartTime + _deathDuration < Time.TimeNow;

    public void Enter()
    {
        _deathStartTime = Time.TimeNow;
        _movementController?.SetTarget(_selfT);
        if (_animationController.IsAlive())
        {
            _animationController!.SetIsDeadTrigger();
        }

        _companion.OnCompanionDied();
        _companion.IsDead = true;
    }

    public void Exit()
    {
        _companion.SetHealth(RevivedHealth);
        if (_animationController.IsAlive())
        {
            _animationController!.SetIdleAndAddListner();
        }

        _companion.Owner.SetActive(false);
        _companion.IsDead = false;
    }

    public void Tick()
    {
    }

    public void FixedTick()
    {
    }
}
