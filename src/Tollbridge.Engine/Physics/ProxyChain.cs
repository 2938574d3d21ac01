namespace Tollbridge.Engine.Physics;

/// <summary>
/// The written marks of a proxy's transform, its parent, grandparent and great-grandparent
/// (<see cref="TransformMarks.None"/> where there is none), as the chain stood at the last read: all that
/// a sync reads of a proxy nobody wrote, 16 bytes. A proxy that has to be read at the next sync whatever
/// its marks say (new, switched, or under a chain too deep to watch) names <see cref="TransformMarks.Always"/> first.
/// </summary>
internal struct ProxyChain
{
    public int Mark0;
    public int Mark1;
    public int Mark2;
    public int Mark3;
}
