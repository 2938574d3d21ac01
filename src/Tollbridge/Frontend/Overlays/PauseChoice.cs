namespace Tollbridge.Frontend.Overlays;

/// <summary>What the player picked in the pause menu this frame.</summary>
internal enum PauseChoice
{
    None,
    Resume,
    Restart,
    Quit,
}
