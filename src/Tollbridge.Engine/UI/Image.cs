using System;
using Tollbridge.Engine.Maths;

namespace Tollbridge.Engine.UI;

/// <summary>
/// A tinted picture: a named sprite that the front end draws (money, companion, weapon icons, bars), or a
/// plain rectangle when the name is empty. Bars are filled images.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private Action<float>? _fillSetter;

    /// <summary>The icon's name; empty draws a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public string Sprite { get; set; } = string.Empty;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise from their origin unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; values outside are clamped and NaN counts as empty.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>How much of the sprite shows: the fill amount for filled images, all of it otherwise.</summary>
    public float VisibleFraction => Type == ImageType.Filled ? _fillAmount : 1f;

    internal Action<float> FillSetter => _fillSetter ??= v => FillAmount = v;

    /// <summary>
    /// The part of <paramref name="full"/> a linear fill covers (radial fills return the whole rectangle:
    /// the front end sweeps them with <see cref="FillAmount"/>).
    /// </summary>
    public ScreenRect GetFilledRect(ScreenRect full)
    {
        if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360)
        {
            return full;
        }

        var f = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = full.Width * f;
            return FillOrigin == FillOrigin.Right
                ? new ScreenRect(full.Right - w, full.Y, w, full.Height)
                : new ScreenRect(full.X, full.Y, w, full.Height);
        }

        // Screen rectangles grow downwards, so a bar filling from the bottom starts at the lower edge.
        var h = full.Height * f;
        return FillOrigin == FillOrigin.Top
            ? new ScreenRect(full.X, full.Y, full.Width, h)
            : new ScreenRect(full.X, full.Bottom - h, full.Width, h);
    }
}
