using Tollbridge.Engine;

namespace Tollbridge.Game.Characters;

/// <summary>
/// A companion lying dead for two seconds: its place goes back to the squad at once, and when the time is
/// up it returns to its pool with its health restored.
/// </summary>
public sealed class CompanionDeathState : PooledDeathState
{
    /// <summary>Health a companion leaves the pool with; its next set-up recomputes it from its price.</summary>
    public const float RevivedHealth = 10f;

    private readonly Companion _companion;

    public CompanionDeathState(AbstractAgentFollowController? movementController, AnimationController? animationController, Companion companion, Transform selfT)
        : base(movementController, animationController, selfT)
    {
        _companion = companion;
    }

    public override void Enter()
    {
        BeginDeath();
        _companion.OnCompanionDied();
        _companion.IsDead = true;
    }

    public override void Exit()
    {
        _companion.SetHealth(RevivedHealth);
        EndDeath(_companion.Owner);
        _companion.IsDead = false;
    }
}
