using System.Numerics;

namespace Tollbridge.Engine.UI;

/// <summary>One frame of what the player did to the buttons, read by the front end from its devices.</summary>
public readonly struct ButtonInput
{
    /// <summary>Where the mouse is, in window pixels from the top-left corner; NaN when there is none.</summary>
    public Vector2 Pointer { get; init; }

    /// <summary>The mouse moved this frame: hovering then moves the focus.</summary>
    public bool PointerMoved { get; init; }

    /// <summary>The main mouse button went down this frame.</summary>
    public bool PointerPressed { get; init; }

    /// <summary>The main mouse button went up this frame.</summary>
    public bool PointerReleased { get; init; }

    /// <summary>
    /// +1 to the next button in reading order, -1 to the one before, 0 to stay; only once a button has
    /// the focus, because the same keys (the arrows) walk the player while nothing is focused.
    /// </summary>
    public int Navigate { get; init; }

    /// <summary>As <see cref="Navigate"/>, but also takes the focus when nothing has it (Tab, the d-pad).</summary>
    public int Cycle { get; init; }

    /// <summary>Enter, Space or the pad's confirm button: clicks the focused button.</summary>
    public bool Submit { get; init; }

    public static ButtonInput None => new() { Pointer = new Vector2(float.NaN, float.NaN) };
}
