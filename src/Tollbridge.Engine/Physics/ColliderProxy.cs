using System.Numerics;

namespace Tollbridge.Engine.Physics;

/// <summary>
/// What the broadphase keeps of one listed collider, kept across steps and brought up to date only when
/// its transform, body motion or settings changed. What is read for every proxy every step lives apart
/// (<see cref="ProxyWatch"/>, <see cref="ProxyFlags"/>, <see cref="ProxyBox"/>), so this part is only
/// touched for colliders that moved or are candidates of a pair.
/// </summary>
internal struct ColliderProxy
{
    public Collider Collider;
    public Rigidbody? Body;

    /// <summary>The parent the body was looked up under.</summary>
    public Transform? Parent;
    public WorldShape Shape;

    /// <summary>The transform's rotation and scale when the shape was last worked out in full.</summary>
    public Quaternion Rotation;
    public Vector3 Scale;

    /// <summary>The collider's centre offset then: settings that change it ask for a full read.</summary>
    public Vector3 Center;

    /// <summary>How far the collider moved this step when it is fast enough to need sweeping; zero otherwise.</summary>
    public Vector3 Sweep;
    public long Id;
    public int CellX0;
    public int CellZ0;
    public int CellX1;
    public int CellZ1;

    /// <summary>Its chain of entries in the grid, or <see cref="SpatialGrid.None"/>.</summary>
    public int Chain;

    /// <summary>Where it sits in the list of oversize proxies, or -1.</summary>
    public int OversizeAt;
}
