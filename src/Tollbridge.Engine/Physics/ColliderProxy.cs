using System.Numerics;

namespace Tollbridge.Engine.Physics;

/// <summary>What the broadphase keeps of one live collider for one step.</summary>
internal struct ColliderProxy
{
    public Collider Collider;
    public SceneObject Owner;
    public Rigidbody? Body;
    public WorldShape Shape;

    /// <summary>How far the collider moved this step when it is fast enough to need sweeping; zero otherwise.</summary>
    public Vector3 Sweep;

    /// <summary>The box around the shape, stretched back over the sweep.</summary>
    public Vector3 Min;
    public Vector3 Max;
    public long Id;
    public int Layer;
    public int CellX0;
    public int CellZ0;
    public int CellX1;
    public int CellZ1;
    public bool IsTrigger;

    /// <summary>Covers too many cells to be worth hashing; tested against everything instead.</summary>
    public bool Oversize;
}
