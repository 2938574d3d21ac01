using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// One agent as the crowd's snapshot holds it, by the agent's slot: where it stands, how big it is, how it
/// walks and where to, all that working out a push reads of it in one record.
/// </summary>
internal struct NavNeighbour
{
    public Vector2 Position;

    public float Radius;

    /// <summary>The way it steered this frame (unit length), zero when it barely moves.</summary>
    public Vector2 Heading;

    /// <summary>Its destination on the ground plane.</summary>
    public Vector2 Goal;

    public float Speed;

    /// <summary>NavCrowd's HasGoal, HasArrived and OnLastStretch bits.</summary>
    public byte Flags;
}
