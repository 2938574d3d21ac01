/*
 * Gives the follow controller its target on entry and advances it on each tick; without a
 * controller, both steps do nothing.
 */
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>A hired companion walking to its formation place behind the player.</summary>
public sealed class FollowPlayerTargetState : IState
{
    private readonly AbstractAgentFollowController? _followController;
    private readonly Companion _companion;

    public FollowPlayerTargetState(AbstractAgentFollowController? followController, Companion companion)
    {
        _followController = followController;
        _companion = companion;
    }

    /// <summary>
    /// Read only on entry, so a replaced CompanionTarget is picked up at the next one.
    /// </summary>
    public void Enter() => _followController?.SetTarget(_companion.CompanionTarget);

    public void Tick() => _followController?.Follow();

    /// <summary>
    /// The controller's target is not cleared here.
    /// </summary>
    public void Exit()
    {
    }

    public void FixedTick()
    {
    }
}
