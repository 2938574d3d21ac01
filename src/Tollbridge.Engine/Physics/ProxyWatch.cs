namespace Tollbridge.Engine.Physics;

/// <summary>
/// What a sync reads of a proxy whose chain was written, to see whether it changed: the transform's
/// version and the object's layer, as they were when the proxy was last brought up to date.
/// </summary>
internal struct ProxyWatch
{
    public Transform Transform;
    public SceneObject Owner;

    /// <summary>The transform version the shape was read at; <see cref="int.MinValue"/> before the first read.</summary>
    public int Version;
    public int Layer;
}
