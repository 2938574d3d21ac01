using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>Standing still: the character's navigation agent, if it has one, is off until the state is left.</summary>
public sealed class IdleState : IState
{
    private readonly NavAgent? _agent;

    public IdleState(NavAgent? agent)
    {
        _agent = agent;
    }

    public void Enter()
    {
        if (_agent.IsAlive())
        {
            _agent!.Enabled = false;
        }
    }

    public void Tick()
    {
    }

    public void Exit()
    {
        if (_agent.IsAlive())
        {
            _agent!.Enabled = true;
        }
    }

    public void FixedTick()
    {
    }
}
