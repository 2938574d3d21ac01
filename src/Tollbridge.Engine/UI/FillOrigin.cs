namespace Tollbridge.Engine.UI;

/// <summary>Where a fill starts: the edge a bar grows from, or the point of the circle a radial fill sweeps from.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
