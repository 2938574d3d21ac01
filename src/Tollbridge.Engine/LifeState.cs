namespace Tollbridge.Engine;

/// <summary>Where a behaviour is in its life; every hook checks it so none runs twice or after the end.</summary>
public enum LifeState
{
    New,
    Awake,
    Started,
    Destroyed,
}
