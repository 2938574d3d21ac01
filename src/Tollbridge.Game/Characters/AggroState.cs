/*
 * Chases by way of a follow controller: Enter copies the setter's target, Tick steers the
 * controller to it, and Exit steers it back to the character itself.
 */
using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>Runs straight at the target chosen on entry; leaving stops the character where it is.</summary>
public sealed class AggroState<T> : IState where T : class, IDamagable
{
    private readonly AbstractTargetSetter<T> _targetSetter;
    private readonly AbstractAgentFollowController? _agentController;
    private readonly Transform _selfT;
    private IDamagable? _currentTarget;

    public AggroState(AbstractTargetSetter<T> targetSetter, AbstractAgentFollowController? agentController, Transform selfT)
    {
        _targetSetter = targetSetter;
        _agentController = agentController;
        _selfT = selfT;
    }

    public IDamagable? CurrentTarget => _currentTarget;

    /// <summary>
    /// Copied once, so a target the setter picks later is ignored until the next Enter.
    /// </summary>
    public void Enter() => _currentTarget = _targetSetter?.Target;

    public void Tick()
    {
        if (_agentController is null)
        {
            return;
        }

        var target = _currentTarget?.Target;
        // With no live target, the character's own transform makes Follow hold it in place.
        _agentController.SetTarget(target.IsAlive() ? target : _selfT);
        _agentController.Follow();
    }

    public void Exit()
    {
        if (_agentController is null)
        {
            return;
        }

        // Otherwise the agent would keep walking to the last destination Tick gave it.
        _agentController.SetTarget(_selfT);
        _agentController.Follow();
    }

    public void FixedTick()
    {
    }
}
