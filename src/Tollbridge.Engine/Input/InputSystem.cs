using System;
using System.Numerics;

namespace Tollbridge.Engine.Input;

/// <summary>
/// Reads the joystick source once per frame and holds the axes for the frame. Without a source the axes
/// keep whatever was last written to <see cref="Horizontal"/> and <see cref="Vertical"/>.
/// </summary>
public sealed class InputSystem
{
    private float _horizontal;
    private float _vertical;

    internal InputSystem()
    {
    }

    /// <summary>Fed once per frame; null leaves the axes as last set by hand.</summary>
    public IJoystickSource? Source { get; set; }

    /// <summary>-1..1: NaN reads as 0, anything past the ends is held at them.</summary>
    public float Horizontal
    {
        get => _horizontal;
        set => SetAxes(value, _vertical);
    }

    public float Vertical
    {
        get => _vertical;
        set => SetAxes(_horizontal, value);
    }

    public Vector2 Axes => new(_horizontal, _vertical);

    public bool IsDragging { get; private set; }

    public Vector2 DragOrigin { get; private set; }

    public Vector2 DragPosition { get; private set; }

    /// <summary>Frames whose source threw; the axes read as rest for those frames.</summary>
    public int SourceFailures { get; private set; }

    /// <summary>"Horizontal" or "Vertical" (as the game spells them); any other name reads 0.</summary>
    public float GetAxis(string axisName)
    {
        if (string.Equals(axisName, InputAxis.Horizontal, StringComparison.Ordinal))
        {
            return _horizontal;
        }

        return string.Equals(axisName, InputAxis.Vertical, StringComparison.Ordinal) ? _vertical : 0f;
    }

    public void SetAxes(float horizontal, float vertical)
    {
        var h = Sanitize(horizontal);
        var v = Sanitize(vertical);
        // Past the rim a stick still means full speed, not more: diagonals on keys would otherwise run faster.
        var lengthSquared = (h * h) + (v * v);
        if (lengthSquared > 1f)
        {
            var scale = 1f / MathF.Sqrt(lengthSquared);
            h *= scale;
            v *= scale;
        }

        _horizontal = h;
        _vertical = v;
    }

    internal void Read()
    {
        var source = Source;
        if (source is null)
        {
            return;
        }

        JoystickState state;
        try
        {
            state = source.Read();
        }
        catch (Exception)
        {
            // A broken replay or bot must not take the game down; it just stops steering for the frame.
            SourceFailures++;
            state = default;
        }

        SetAxes(state.Axes.X, state.Axes.Y);
        IsDragging = state.IsDragging;
        DragOrigin = state.DragOrigin;
        DragPosition = state.DragPosition;
    }

    private static float Sanitize(float v)
    {
        if (float.IsNaN(v))
        {
            return 0f;
        }

        return v < -1f ? -1f : v > 1f ? 1f : v;
    }
}
