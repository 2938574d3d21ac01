namespace Tollbridge.Engine.Input;

/// <summary>
/// The on-screen joystick. While its object is hidden (the player is dead, the level is won) no finger can
/// reach it, so it reads as released; the front end draws it only while its object is active.
/// </summary>
public sealed class Joystick : Component
{
    private bool IsLive => !IsDestroyed && Owner.ActiveInHierarchy;

    public float Horizontal => IsLive ? World.Input.Horizontal : 0f;

    public float Vertical => IsLive ? World.Input.Vertical : 0f;

    public System.Numerics.Vector2 Direction => new(Horizontal, Vertical);

    public bool IsDragging => IsLive && World.Input.IsDragging;

    public System.Numerics.Vector2 DragOrigin => World.Input.DragOrigin;

    public System.Numerics.Vector2 DragPosition => World.Input.DragPosition;

    /// <summary>The stick's rim, as a share of the window's shorter side.</summary>
    public float Radius { get; set; } = 0.1f;

    public float GetAxis(string axisName) => IsLive ? World.Input.GetAxis(axisName) : 0f;
}
