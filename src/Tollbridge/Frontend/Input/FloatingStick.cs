using System;
using System.Numerics;

namespace Tollbridge.Frontend.Input;

/// <summary>
/// The on-screen stick that appears wherever a drag starts: its base stays where the press was, its
/// knob follows the pointer up to the base's rim. Screen pixels in, stick axes out (+Y is up on screen).
/// </summary>
internal sealed class FloatingStick
{
    public const float DeadZone = 0.12f;

    public bool IsHeld { get; private set; }

    public Vector2 Base { get; private set; }

    /// <summary>Where the knob is drawn: the pointer, held inside the rim.</summary>
    public Vector2 Knob { get; private set; }

    /// <summary>Base radius in pixels; the window size sets it.</summary>
    public float Radius { get; set; } = 70f;

    /// <summary>The axes: up on the screen is +Y.</summary>
    public Vector2 Output { get; private set; }

    public void Press(Vector2 at)
    {
        IsHeld = true;
        Base = at;
        Knob = at;
        Output = Vector2.Zero;
    }

    public void Drag(Vector2 to)
    {
        if (!IsHeld)
        {
            return;
        }

        var radius = MathF.Max(1f, Radius);
        var offset = to - Base;
        var length = offset.Length();
        Knob = length > radius ? Base + offset / length * radius : to;
        var raw = new Vector2(offset.X, -offset.Y) / radius;
        Output = StickMath.Shape(raw, DeadZone);
    }

    public void Release()
    {
        IsHeld = false;
        Output = Vector2.Zero;
    }
}
