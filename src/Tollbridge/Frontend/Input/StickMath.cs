using System;
using System.Numerics;

namespace Tollbridge.Frontend.Input;

/// <summary>Shaping shared by every stick we read: the output always lies in the unit circle.</summary>
internal static class StickMath
{
    /// <summary>Clamps to the unit circle; inside <paramref name="deadZone"/> reads as centred, and the rest is rescaled so the output still starts at zero.</summary>
    public static Vector2 Shape(Vector2 raw, float deadZone)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y))
        {
            return Vector2.Zero;
        }

        var length = raw.Length();
        if (length <= deadZone || length < 1e-6f)
        {
            return Vector2.Zero;
        }

        var clamped = MathF.Min(length, 1f);
        var scaled = deadZone >= 1f ? 1f : (clamped - deadZone) / (1f - deadZone);
        return raw / length * scaled;
    }

    /// <summary>The sum of several sources, kept inside the unit circle.</summary>
    public static Vector2 Combine(Vector2 a, Vector2 b, Vector2 c)
    {
        var sum = a + b + c;
        var length = sum.Length();
        return length > 1f ? sum / length : sum;
    }

    /// <summary>Digital directions as a stick: diagonals are as long as straight moves.</summary>
    public static Vector2 FromKeys(bool left, bool right, bool down, bool up)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        var length = v.Length();
        return length > 1f ? v / length : v;
    }
}
