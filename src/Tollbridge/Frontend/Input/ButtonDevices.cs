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
    public static ButtonInput Read(FrameKeys keys)
    {
        var devices = keys.Devices;
        var navigate = 0;
        var cycle = 0;
        if (keys.WasPressed(KeyboardKey.Tab))
        {
            cycle += keys.ShiftDown ? -1 : 1;
        }

        if (keys.WasPressed(KeyboardKey.Down) || keys.WasPressed(KeyboardKey.Right))
        {
            navigate++;
        }

        if (keys.WasPressed(KeyboardKey.Up) || keys.WasPressed(KeyboardKey.Left))
        {
            navigate--;
        }

        var submit = keys.WasPressed(KeyboardKey.Enter) || keys.WasPressed(KeyboardKey.KpEnter) || keys.WasPressed(KeyboardKey.Space);
        if (devices.IsGamepadAvailable(0))
        {
            if (devices.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown) || devices.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight))
            {
                cycle++;
            }

            if (devices.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp) || devices.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft))
            {
                cycle--;
            }

            submit |= devices.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
        }

        return new ButtonInput
        {
            Pointer = devices.MousePosition,
            PointerMoved = devices.MouseDelta != Vector2.Zero,
            PointerPressed = devices.IsMouseButtonPressed(MouseButton.Left),
            PointerReleased = devices.IsMouseButtonReleased(MouseButton.Left),
            Navigate = Math.Sign(navigate),
            Cycle = Math.Sign(cycle),
            Submit = submit,
        };
    }
}
