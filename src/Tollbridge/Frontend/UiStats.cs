namespace Tollbridge.Frontend;

/// <summary>Counts the 2D shapes drawn in a frame, for the debug overlay.</summary>
internal sealed class UiStats
{
    public int Shapes;
}
