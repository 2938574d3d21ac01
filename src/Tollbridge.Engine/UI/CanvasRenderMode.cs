namespace Tollbridge.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view; children are placed by <see cref="RectPlacement"/> against the window.</summary>
    ScreenSpace,

    /// <summary>A flat panel in the 3D world, placed by its transform (labels over characters and pay zones).</summary>
    WorldSpace,
}
