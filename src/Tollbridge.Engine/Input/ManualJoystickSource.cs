using System.Numerics;

namespace Tollbridge.Engine.Input;

/// <summary>A joystick held wherever it was last put: for scripts, tests and bots that steer by setting a value.</summary>
public sealed class ManualJoystickSource : IJoystickSource
{
    public Vector2 Axes { get; set; }

    public void Set(float horizontal, float vertical) => Axes = new Vector2(horizontal, vertical);

    public void Release() => Axes = Vector2.Zero;

    public JoystickState Read() => new(Axes);
}
