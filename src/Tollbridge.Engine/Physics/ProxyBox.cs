using System.Numerics;

namespace Tollbridge.Engine.Physics;

/// <summary>
/// The part of a proxy the pair search and the queries read for every candidate: the box around the
/// shape (stretched back over the sweep), the layer, and the stamp of the last search that met it, so
/// a candidate costs one read however many cells it shares with the search. 32 bytes.
/// </summary>
internal struct ProxyBox
{
    public Vector3 Min;
    public int Layer;
    public Vector3 Max;

    /// <summary>The search that last met this proxy; a search meets each proxy once.</summary>
    public int Stamp;

    public readonly bool Overlaps(in ProxyBox other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
