using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// One agent as the crowd's neighbour search reads it: where it stands and how big it is, copied next to
/// the others of its bucket so that looking over a bucket reads memory in order.
/// </summary>
internal struct NavNeighbour
{
    public Vector2 Position;

    public float Radius;

    /// <summary>The agent's index in the crowd's snapshot.</summary>
    public int Index;
}
