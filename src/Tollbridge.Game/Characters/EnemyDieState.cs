using Tollbridge.Engine;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>An enemy lying dead for two seconds; then it goes back to its pool, still marked dead until its next set-up.</summary>
public sealed class EnemyDieState : IState
{
    public const float DeathDuration = 2f;

    private readonly AbstractAgentFollowController? _movementController;
    private readonly AnimationController? _animationController;
    private readonly Enemy _enemy;
    private readonly Transform _selfT;
    private readonly float _deathDuration = DeathDuration;
    private float _deathStartTime;

    public EnemyDieState(AbstractAgentFollowController? movementController, AnimationController? animationController, Enemy enemy, Transform selfT)
    {
        _movementController = movementController;
        _animationController = animationController;
        _enemy = enemy;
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

        _enemy.OnDied();
    }

    public void Exit()
    {
        if (_animationController.IsAlive())
        {
            _animationController!.SetIdleAndAddListner();
        }

        _enemy.Owner.SetActive(false);
    }

    public void Tick()
    {
    }

    public void FixedTick()
    {
    }
}
