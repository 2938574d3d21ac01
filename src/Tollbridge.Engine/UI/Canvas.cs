using System;
using System.Numerics;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;

namespace Tollbridge.Engine.UI;

/// <summary>
/// The root of a group of widgets. Screen canvases scale their layout from a reference resolution so the
/// HUD keeps its proportions in any window; world canvases are sized in canvas units and the object's
/// scale turns units into metres (a scale of 0.01 makes 100 units one metre).
/// </summary>
public sealed class Canvas : Component
{
    public bool Enabled { get; set; } = true;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>The camera a world canvas faces and is hit-tested with.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Higher orders draw over lower ones; ties keep creation order.</summary>
    public int SortOrder { get; set; }

    /// <summary>The window size the screen layout was authored for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales with the window's width, 1 with its height, between the two in between.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Size of a world canvas's own rectangle, in canvas units; widgets directly under it lay out against it.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    public bool IsVisible => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>Pixels per layout unit on a screen of <paramref name="screenSize"/>; 1 for world canvases.</summary>
    public float GetScaleFactor(Vector2 screenSize)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace)
        {
            return 1f;
        }

        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f)
        {
            return 1f;
        }

        // Blend in log space, so half way between width and height scaling treats both axes fairly.
        var match = MathUtil.Clamp01(MatchWidthOrHeight);
        var logW = MathF.Log2(screenSize.X / reference.X);
        var logH = MathF.Log2(screenSize.Y / reference.Y);
        return MathF.Pow(2f, logW + ((logH - logW) * match));
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        World.Canvases.Made();
    }

    internal override void HandleActivated() => World.Canvases.Add(this);

    internal override void HandleDeactivated() => World.Canvases.Remove(this);

    internal override void HandleDestroyed()
    {
        World.Canvases.Remove(this);
        World.Canvases.Gone();
    }
}
