namespace Tollbridge.Engine.Physics;

/// <summary>
/// What a sync reads of every proxy each step to see whether it changed: the written marks of its
/// transform's chain, the transform's version and the object's layer, as they were when the proxy was
/// last brought up to date.
/// </summary>
internal struct ProxyWatch
{
    public Transform Transform;
    public SceneObject Owner;

    /// <summary>The transform version the shape was read at; <see cref="int.MinValue"/> before the first read.</summary>
    public int Version;
    public int Layer;

    /// <summary>
    /// The written marks of the transform, its parent and its grandparent (<see cref="TransformMarks.None"/>
    /// where there is none), as the chain stood at the last read; only meaningful while <see cref="Chained"/>.
    /// </summary>
    public int Mark0;
    public int Mark1;
    public int Mark2;

    /// <summary>The chain is known and short enough to be watched through its marks; otherwise the transform is read every time.</summary>
    public bool Chained;
}
