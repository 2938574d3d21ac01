namespace Tollbridge.Engine.Input;

/// <summary>Reads the joystick source once per frame and holds the axes for the frame.</summary>
public sealed class InputSystem
{
    internal InputSystem()
    {
    }

    public float Horizontal { get; set; }

    public float Vertical { get; set; }

    internal void Read()
    {
    }
}
