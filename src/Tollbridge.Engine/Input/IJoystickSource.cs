namespace Tollbridge.Engine.Input;

/// <summary>Where the joystick comes from: the desktop front end, the autoplay bot, a replay file, a test script.</summary>
public interface IJoystickSource
{
    /// <summary>Called once per frame, in the frame's input phase.</summary>
    JoystickState Read();
}
