using System;
using Tollbridge.Engine.Rendering;

namespace Tollbridge.Engine.UI;

/// <summary>A widget that draws something tinted: images and text labels.</summary>
public abstract class Graphic : Component
{
    private readonly Action<float> _alphaSetter;

    // Made with the widget: made on its first fade, it would be allocated in the middle of play.
    protected Graphic() => _alphaSetter = a => Alpha = a;

    public bool Enabled { get; set; } = true;

    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>The colour's alpha alone; red, green and blue stay.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool IsVisible => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>One delegate per widget, so alpha tweens started again and again allocate no new one.</summary>
    internal Action<float> AlphaSetter => _alphaSetter;

    /// <summary>The nearest canvas at or above this widget, or null when it is not under one.</summary>
    public Canvas? GetCanvas() => Owner.GetComponentInParent<Canvas>();
}
