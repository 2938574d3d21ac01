using System;
using System.Numerics;
using Raylib_cs;
using Tollbridge.Engine.UI;

namespace Tollbridge.Frontend.Input;

/// <summary>
/// What the mouse, the keys and the first gamepad did to the buttons this frame: Tab and Shift+Tab and
/// the d-pad move the focus, the arrows too once a button has it; Enter, Space and the pad's A click it.
/// </summary>
internal static class ButtonDevices
{
    public static ButtonInput Read()
    {
        var navigate = 0;
        var cycle = 0;
        if (FrameKeys.WasPressed(KeyboardKey.Tab))
        {
            cycle += Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? -1 : 1;
        }

        if (FrameKeys.WasPressed(KeyboardKey.Down) || FrameKeys.WasPressed(KeyboardKey.Right))
        {
            navigate++;
        }

        if (FrameKeys.WasPressed(KeyboardKey.Up) || FrameKeys.WasPressed(KeyboardKey.Left))
        {
            navigate--;
        }

        var submit = FrameKeys.WasPressed(KeyboardKey.Enter) || FrameKeys.WasPressed(KeyboardKey.KpEnter) || FrameKeys.WasPressed(KeyboardKey.Space);
        if (Raylib.IsGamepadAvailable(0))
        {
            if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight))
            {
                cycle++;
            }

            if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft))
            {
                cycle--;
            }

            submit |= Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
        }

        return new ButtonInput
        {
            Pointer = Raylib.GetMousePosition(),
            PointerMoved = Raylib.GetMouseDelta() != Vector2.Zero,
            PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left),
            Navigate = Math.Sign(navigate),
            Cycle = Math.Sign(cycle),
            Submit = submit,
        };
    }
}
