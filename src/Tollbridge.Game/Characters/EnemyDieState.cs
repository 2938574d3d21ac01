using Tollbridge.Engine;

namespace Tollbridge.Game.Characters;

/// <summary>An enemy lying dead for two seconds; then it goes back to its pool, still marked dead until its next set-up.</summary>
public sealed class EnemyDieState : PooledDeathState
{
    private readonly Enemy _enemy;

    public EnemyDieState(AbstractAgentFollowController? movementController, AnimationController? animationController, Enemy enemy, Transform selfT)
        : base(movementController, animationController, selfT)
    {
        _enemy = enemy;
    }

    public override void Enter()
    {
        BeginDeath();
        _enemy.OnDied();
    }

    public override void Exit() => EndDeath(_enemy.Owner);
}
