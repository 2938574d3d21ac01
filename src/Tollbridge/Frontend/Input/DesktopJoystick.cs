using System;
using System.Numerics;
using Raylib_cs;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;

namespace Tollbridge.Frontend.Input;

/// <summary>
/// The desktop's joystick source: WASD and arrows, a floating stick dragged with the mouse and a
/// gamepad's left stick, summed and kept inside the unit circle. It samples the devices once per frame
/// before the world's frame and hands that sample over when the world reads its input.
/// </summary>
internal sealed class DesktopJoystick : IJoystickSource
{
    private const float GamepadDeadZone = 0.18f;
    private const float DefaultRadius = 0.1f;

    private readonly FloatingStick _stick = new();
    private JoystickState _state;

    public JoystickState Read() => _state;

    /// <summary>
    /// Samples the devices; with <paramref name="enabled"/> false (a menu is open, the window has lost the
    /// focus) the stick is released. With <paramref name="pointerFree"/> false the mouse is on a button, and
    /// a press there starts no drag.
    /// </summary>
    public void Sample(IInputDevices devices, World world, int width, int height, bool enabled, bool pointerFree = true)
    {
        ArgumentNullException.ThrowIfNull(devices);
        ArgumentNullException.ThrowIfNull(world);
        var share = world.FindObjectOfType<Joystick>()?.Radius ?? DefaultRadius;
        _stick.Radius = StickRadius(share, width, height);
        if (!enabled)
        {
            _stick.Release();
            _state = default;
            return;
        }

        var mouse = devices.MousePosition;
        if (!float.IsFinite(mouse.X) || !float.IsFinite(mouse.Y))
        {
            // Nowhere to steer towards: the drag is over.
            _stick.Release();
            mouse = _stick.Base;
        }
        else if (devices.IsMouseButtonPressed(MouseButton.Left))
        {
            if (pointerFree)
            {
                _stick.Press(mouse);
            }
        }
        else if (_stick.IsHeld && devices.IsMouseButtonDown(MouseButton.Left))
        {
            _stick.Drag(mouse);
        }
        else if (_stick.IsHeld)
        {
            _stick.Release();
        }

        var keys = StickMath.FromKeys(
            devices.IsKeyDown(KeyboardKey.A) || devices.IsKeyDown(KeyboardKey.Left),
            devices.IsKeyDown(KeyboardKey.D) || devices.IsKeyDown(KeyboardKey.Right),
            devices.IsKeyDown(KeyboardKey.S) || devices.IsKeyDown(KeyboardKey.Down),
            devices.IsKeyDown(KeyboardKey.W) || devices.IsKeyDown(KeyboardKey.Up));

        var pad = Vector2.Zero;
        if (devices.IsGamepadAvailable(0))
        {
            // Gamepads report +Y downwards.
            var raw = new Vector2(devices.GamepadAxis(0, GamepadAxis.LeftX), -devices.GamepadAxis(0, GamepadAxis.LeftY));
            pad = StickMath.Shape(raw, GamepadDeadZone);
        }

        var axes = StickMath.Combine(keys, _stick.Output, pad);
        _state = _stick.IsHeld ? new JoystickState(axes, true, _stick.Base, mouse) : new JoystickState(axes);
    }

    /// <summary>
    /// Draws the floating stick wherever the world's input says a drag is going on (ours, or a replay's),
    /// and only while the scene's joystick object is active.
    /// </summary>
    public static void Draw(World world, int width, int height)
    {
        var joystick = world.FindObjectOfType<Joystick>();
        if (joystick is null || !world.Input.IsDragging)
        {
            return;
        }

        var r = StickRadius(joystick.Radius, width, height);
        var centre = world.Input.DragOrigin;
        var offset = world.Input.DragPosition - centre;
        var length = offset.Length();
        var knobAt = length > r ? centre + offset / length * r : world.Input.DragPosition;

        Raylib.DrawCircleV(centre + new Vector2(0f, r * 0.06f), r, new Color(10, 30, 60, 50));
        Raylib.DrawCircleV(centre, r, new Color(255, 255, 255, 70));
        Raylib.DrawRing(centre, r - MathF.Max(2f, r * 0.05f), r, 0f, 360f, 48, new Color(255, 255, 255, 170));
        var knob = r * 0.42f;
        Raylib.DrawCircleV(knobAt + new Vector2(0f, knob * 0.12f), knob, new Color(10, 30, 60, 70));
        Raylib.DrawCircleV(knobAt, knob, new Color(255, 255, 255, 235));
        Raylib.DrawCircleV(knobAt - new Vector2(knob * 0.25f, knob * 0.3f), knob * 0.35f, new Color(255, 255, 255, 255));
    }

    private static float StickRadius(float share, int width, int height)
    {
        if (!float.IsFinite(share) || share <= 0f)
        {
            share = DefaultRadius;
        }

        return Math.Clamp(MathF.Min(width, height) * share, 24f, 400f);
    }
}
