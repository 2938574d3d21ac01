/*
 * Holds four float channels that the constructor stores unclamped, so values outside 0..1 survive
 * until ToBytes limits them. Hex text is packed into one 32-bit number, red in the top byte, and
 * split through FromBytes, which divides by 255. Instances are immutable, so Lerp and WithAlpha
 * return new colours.
 */
using System;
using System.Globalization;
using System.Numerics;
using Tollbridge.Engine.Maths;

namespace Tollbridge.Engine.Rendering;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1.</summary>
public readonly struct ColorRgba : IEquatable<ColorRgba>
{
    public ColorRgba(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public float R { get; }

    public float G { get; }

    public float B { get; }

    public float A { get; }

    public static ColorRgba White => new(1f, 1f, 1f, 1f);

    public static ColorRgba Black => new(0f, 0f, 0f, 1f);

    public static ColorRgba Clear => new(0f, 0f, 0f, 0f);

    public static ColorRgba Red => new(1f, 0f, 0f, 1f);

    public static ColorRgba Green => new(0f, 1f, 0f, 1f);

    public static ColorRgba Blue => new(0f, 0f, 1f, 1f);

    public static ColorRgba Yellow => new(1f, 0.92f, 0.016f, 1f);

    public static ColorRgba Gray => new(0.5f, 0.5f, 0.5f, 1f);

    public static ColorRgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); false for anything else.</summary>
    public static bool TryParseHex(string? text, out ColorRgba color)
    {
        // Set before any check, so a failed parse leaves white in the out parameter.
        color = White;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
        }

        // The length is checked first because the number parser alone would also accept shorter
        // text such as "FFF".
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Six digits carry no alpha, so the shift frees the low byte and fills it as opaque:
            // FF8000 becomes FF8000FF.
            v = (v << 8) | 0xFF;
        }

        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t)
    {
        // Limiting t keeps the blend between the two ends instead of running past them.
        t = MathUtil.Clamp01(t);
        return new ColorRgba(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public ColorRgba WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Channels clamped to 0..1 and scaled to bytes, for drawing libraries.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public Vector4 ToVector4() => new(R, G, B, A);

    public static ColorRgba FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Float Equals treats NaN as equal to NaN, unlike ==, so a colour holding one still equals
    /// itself.
    /// </summary>
    public bool Equals(ColorRgba other) => R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override bool Equals(object? obj) => obj is ColorRgba other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    public static bool operator ==(ColorRgba left, ColorRgba right) => left.Equals(right);

    public static bool operator !=(ColorRgba left, ColorRgba right) => !left.Equals(right);

    /// <summary>
    /// Rounding, not truncating, lets a byte that went through FromBytes come back unchanged; 0.5
    /// gives 127.5, which rounds to the even 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);
}
