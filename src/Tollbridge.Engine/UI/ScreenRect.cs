/*
 * Carries a pixel rectangle from layout to drawing; it is immutable, so RectPlacement and Image
 * build new values instead of changing one.
 */
using System;
using System.Globalization;
using System.Numerics;

namespace Tollbridge.Engine.UI;

/// <summary>A rectangle in window pixels: origin top-left, y growing downwards, as drawing libraries expect.</summary>
public readonly struct ScreenRect : IEquatable<ScreenRect>
{
    /// <summary>
    /// Sizes are stored as given: with a negative width, Right falls left of X and Contains matches
    /// nothing, so GetScreenRect flips negative sizes first.
    /// </summary>
    public ScreenRect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// All four edges count as inside, so a point on the border two rectangles share is in both.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;

    /// <summary>
    /// Unlike ==, float.Equals matches NaN with NaN, so a rectangle holding NaN still equals
    /// itself.
    /// </summary>
    public bool Equals(ScreenRect other) => X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height);

    public override bool Equals(object? obj) => obj is ScreenRect other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");

    public static bool operator ==(ScreenRect left, ScreenRect right) => left.Equals(right);

    public static bool operator !=(ScreenRect left, ScreenRect right) => !left.Equals(right);
}
