namespace Tollbridge.Game.Core;

/// <summary>One state of a character's machine: entered, ticked every frame and every fixed step, exited.</summary>
public interface IState
{
    void Enter();

    void Tick();

    void Exit();

    void FixedTick();
}
