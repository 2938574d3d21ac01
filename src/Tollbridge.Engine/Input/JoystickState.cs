using System.Numerics;

namespace Tollbridge.Engine.Input;

/// <summary>One frame of joystick input: the axes, and for an on-screen stick where it is being dragged.</summary>
public readonly struct JoystickState
{
    public JoystickState(Vector2 axes)
    {
        Axes = axes;
    }

    public JoystickState(Vector2 axes, bool isDragging, Vector2 dragOrigin, Vector2 dragPosition)
    {
        Axes = axes;
        IsDragging = isDragging;
        DragOrigin = dragOrigin;
        DragPosition = dragPosition;
    }

    /// <summary>Horizontal in X, vertical in Y, each -1..1; up on the stick is +Y.</summary>
    public Vector2 Axes { get; }

    /// <summary>An on-screen stick is held (keys, pads and bots leave this false).</summary>
    public bool IsDragging { get; }

    /// <summary>Where the drag began, in window pixels (top-left origin).</summary>
    public Vector2 DragOrigin { get; }

    /// <summary>Where the pointer is now, in window pixels.</summary>
    public Vector2 DragPosition { get; }
}
