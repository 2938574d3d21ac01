/*
 * Draws and measures text through one font chosen in the constructor, which needs the window open
 * because loading a font creates a texture. Measure and Draw both pass the string through Encode
 * and pin the cached bytes while the native call reads them. DrawOutlined and DrawCentred are
 * built on those two. Dispose must come before the window closes, since it frees the texture.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tollbridge.Frontend.Passes;

/// <summary>
/// Text drawing with one rounded sans font (the system's, where one is installed; the library's own
/// pixel font otherwise) and a cache of encoded strings, so unchanged labels cost no encoding per frame.
/// </summary>
internal sealed unsafe class UiText : IDisposable
{
    private const int FontPixels = 48;
    private const int CacheLimit = 2048;

    private static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    };

    /// <summary>
    /// Values are UTF-8 bytes ending in a zero, ready for the native calls.
    /// </summary>
    private readonly Dictionary<string, byte[]> _encoded = new(StringComparer.Ordinal);
    private readonly Font _font;
    /// <summary>
    /// True only for a font loaded from a file; the default font belongs to the library, so Dispose
    /// must leave it alone.
    /// </summary>
    private readonly bool _ownsFont;

    public UiText()
    {
        foreach (var path in FontCandidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            // Null and 0 ask for the library's default character set.
            var font = Raylib.LoadFontEx(path, FontPixels, null, 0);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                // Glyphs are rasterised once at 48 pixels and scaled to the drawn size, so they
                // need smoothing.
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _font = font;
                _ownsFont = true;
                return;
            }
        }

        _font = Raylib.GetFontDefault();
    }

    /// <summary>Text calls issued since the last <see cref="ResetCounter"/>.</summary>
    public int Calls { get; private set; }

    public void ResetCounter() => Calls = 0;

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f)
        {
            return Vector2.Zero;
        }

        var bytes = Encode(text);
        fixed (byte* p = bytes)
        {
            return Raylib.MeasureTextEx(_font, (sbyte*)p, size, Spacing(size));
        }
    }

    public void Draw(string text, Vector2 topLeft, float size, Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || color.A == 0)
        {
            return;
        }

        var bytes = Encode(text);
        fixed (byte* p = bytes)
        {
            // Whole-pixel positions keep glyph edges from blurring, and the spacing must match
            // Measure's or centred text drifts.
            Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, Spacing(size), color);
        }

        // Skipped draws are not counted, and outlined text normally counts twice.
        Calls++;
    }

    /// <summary>Draws with a soft dark outline, for text over the busy 3D scene.</summary>
    public void DrawOutlined(string text, Vector2 topLeft, float size, Color color)
    {
        // The shade fades with the text: alpha 255 gives 153.
        var shade = new Color((byte)20, (byte)30, (byte)50, (byte)(color.A * 0.6f));
        // The offset is one pixel up to size 16, then grows: size 32 gives 2 across and 2.8 down.
        var o = MathF.Max(1f, size / 16f);
        Draw(text, topLeft + new Vector2(o, o * 1.4f), size, shade);
        Draw(text, topLeft, size, color);
    }

    /// <summary>Draws centred on <paramref name="centre"/>.</summary>
    public void DrawCentred(string text, Vector2 centre, float size, Color color, bool outlined = false)
    {
        var extent = Measure(text, size);
        var at = centre - extent * 0.5f;
        if (outlined)
        {
            DrawOutlined(text, at, size, color);
        }
        else
        {
            Draw(text, at, size, color);
        }
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
        }
    }

    private static float Spacing(float size) => size / 24f;

    private byte[] Encode(string text)
    {
        if (_encoded.TryGetValue(text, out var bytes))
        {
            return bytes;
        }

        // Labels that change every frame would otherwise grow the cache without end.
        if (_encoded.Count >= CacheLimit)
        {
            // Dropping everything is harmless, as entries are simply encoded again when next asked
            // for.
            _encoded.Clear();
        }

        var count = Encoding.UTF8.GetByteCount(text);
        // The extra byte stays zero and ends the string for the native side.
        bytes = new byte[count + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        _encoded.Add(text, bytes);
        return bytes;
    }
}
