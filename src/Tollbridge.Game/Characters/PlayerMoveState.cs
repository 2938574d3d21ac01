using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>The player walking. The mover does the work; the state lets the machine tell moving from standing.</summary>
public sealed class PlayerMoveState : IState
{
    public void Enter()
    {
    }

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
