namespace Tollbridge.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep round the centre, like a clock hand: pay-zone rings.</summary>
    Radial360,
}
