using Tollbridge.Engine;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>
/// A squad member or an enemy lying dead for two seconds before it goes back to its pool. The forms add
/// what dying and returning mean for their own kind around the shared start and end.
/// </summary>
public abstract class PooledDeathState : IState
{
    public const float DeathDuration = 2f;

    private readonly AbstractAgentFollowController? _movementController;
    private readonly AnimationController? _animationController;
    private readonly Transform _selfT;
    private readonly float _deathDuration = DeathDuration;
    private float _deathStartTime;

    protected PooledDeathState(AbstractAgentFollowController? movementController, AnimationController? animationController, Transform selfT)
    {
        _movementController = movementController;
        _animationController = animationController;
        _selfT = selfT;
    }

    public float DeathStartTime => _deathStartTime;

    public bool DeathIsOver() => _deathStartTime + _deathDuration < Time.TimeNow;

    public abstract void Enter();

    public abstract void Exit();

    public void Tick()
    {
    }

    public void FixedTick()
    {
    }

    /// <summary>Starts the clock, holds the body where it fell and plays the fall.</summary>
    protected void BeginDeath()
    {
        _deathStartTime = Time.TimeNow;
        _movementController?.SetTarget(_selfT);
        if (_animationController.IsAlive())
        {
            _animationController!.SetIsDeadTrigger();
        }
    }

    /// <summary>Stands the body up for its next life and hands it back to its pool.</summary>
    protected void EndDeath(SceneObject owner)
    {
        if (_animationController.IsAlive())
        {
            _animationController!.SetIdleAndAddListner();
        }

        owner.SetActive(false);
    }
}
