using System.Numerics;
using Raylib_cs;

namespace Tollbridge.Frontend.Input;

/// <summary>
/// The keyboard, the mouse and the gamepads as the front end reads them, once per frame. The window reads
/// the windowing library through it; tests script it to play what a player's hands can do.
/// </summary>
internal interface IInputDevices
{
    /// <summary>A new frame begins: what the devices report from now on is this frame's.</summary>
    void NewFrame();

    bool IsKeyDown(KeyboardKey key);

    /// <summary>Went down since the last frame.</summary>
    bool IsKeyPressed(KeyboardKey key);

    /// <summary>The next key in the queue of presses since the last frame; 0 when it is empty.</summary>
    int NextKeyPressed();

    Vector2 MousePosition { get; }

    Vector2 MouseDelta { get; }

    bool IsMouseButtonDown(MouseButton button);

    bool IsMouseButtonPressed(MouseButton button);

    bool IsMouseButtonReleased(MouseButton button);

    bool IsGamepadAvailable(int gamepad);

    bool IsGamepadButtonPressed(int gamepad, GamepadButton button);

    float GamepadAxis(int gamepad, GamepadAxis axis);
}
