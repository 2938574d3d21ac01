namespace Tollbridge.Engine.Navigation;

/// <summary>The footprint of a surface or an obstacle on the ground plane.</summary>
public enum NavShape
{
    /// <summary>A rectangle (size x by z) turned with the object's yaw.</summary>
    Box = 0,

    /// <summary>A disc of the given radius.</summary>
    Circle = 1,
}
