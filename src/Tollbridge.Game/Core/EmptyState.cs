namespace Tollbridge.Game.Core;

/// <summary>A state that does nothing; a resting place for machines between real states.</summary>
public sealed class EmptyState : IState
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
