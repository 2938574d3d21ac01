namespace Tollbridge.Engine.Navigation;

/// <summary>How far an agent's path goes towards the destination it was asked for.</summary>
public enum NavPathStatus
{
    /// <summary>No path has been asked for, or it was reset.</summary>
    None = 0,

    /// <summary>The path ends at the destination (or the nearest ground to it).</summary>
    Complete = 1,

    /// <summary>The destination cannot be reached; the path ends at the nearest reachable cell.</summary>
    Partial = 2,

    /// <summary>The agent does not stand on walkable ground, so no path could be made.</summary>
    Invalid = 3,
}
