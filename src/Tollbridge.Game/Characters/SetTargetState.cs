using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>Chooses a target once, on entry; the graph moves on from what was chosen.</summary>
public sealed class SetTargetState<T> : IState where T : class, IDamagable
{
    private readonly AbstractTargetSetter<T> _targetSetter;

    public SetTargetState(AbstractTargetSetter<T> targetSetter)
    {
        _targetSetter = targetSetter;
    }

    public void Enter() => _targetSetter?.SetTarget();

    public void Tick()
    {
    }

    public void Exit()
    {
    }

    public void FixedTick()
    {
    }
}
