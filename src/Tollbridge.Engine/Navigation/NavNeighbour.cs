using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// One agent as the crowd's snapshot holds it: where it stands, how big it is, how it walks and where to,
/// copied next to the others of its bucket so that looking over a bucket, and working out the pushes
/// of the ones touching, reads memory in order.
/// </summary>
internal struct NavNeighbour
{
    public Vector2 Position;

    public float Radius;

    /// <summary>The agent's index in the crowd's snapshot.</summary>
    public int Index;

    /// <summary>The way it steered this frame (unit length), zero when it barely moves.</summary>
    public Vector2 Heading;

    /// <summary>Its destination on the ground plane.</summary>
    public Vector2 Goal;

    public float Speed;

    /// <summary>NavCrowd's HasGoal, HasArrived and OnLastStretch bits.</summary>
    public byte Flags;
}
