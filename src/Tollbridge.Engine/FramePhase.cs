namespace Tollbridge.Engine;

/// <summary>The steps of one frame, in order.</summary>
public enum FramePhase
{
    Idle,
    Fixed,
    Input,
    Update,
    Routines,
    LateUpdate,
    EndOfFrame,
    Draw,
}
