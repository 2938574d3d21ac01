namespace Tollbridge.Engine.Services;

/// <summary>Where the local ads service is in its life.</summary>
public enum AdPhase
{
    Uninitialized,
    Initializing,
    Idle,
    Loading,
    Ready,
    Showing,
}
