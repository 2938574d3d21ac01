namespace Tollbridge.Frontend.Passes;

/// <summary>Counts the 2D shapes drawn in a frame, for the debug overlay.</summary>
internal sealed class UiStats
{
    public int Shapes;
}
