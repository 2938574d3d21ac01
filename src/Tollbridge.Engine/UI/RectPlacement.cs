using System;
using System.Numerics;
using Tollbridge.Engine.Maths;

namespace Tollbridge.Engine.UI;

/// <summary>
/// Where a widget sits in its parent's rectangle. Layout runs in canvas units with y pointing up, so that
/// moving a widget's transform up (the slide tweens do) moves it up on screen:
/// anchors (0, 0) are the parent's bottom-left corner and (1, 1) its top-right. With both anchors at one
/// point, <see cref="Size"/> is the widget's size; with anchors apart, the widget stretches over that part
/// of the parent and <see cref="Size"/> is added to it. <see cref="Offset"/> moves the pivot from the
/// anchors' reference point and is the transform's local x and y, so position tweens move widgets.
/// </summary>
public sealed class RectPlacement : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the widget that <see cref="Offset"/> places and that scale grows from (0..1 each way).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Size { get; set; } = new(100f, 100f);

    public Vector2 Offset
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }

        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Sets both anchors to one point of the parent and the pivot with it (a corner or edge pin).</summary>
    public void Pin(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        Offset = offset;
        Size = size;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> units on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Offset = Vector2.Zero;
        Size = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>
    /// The widget's rectangle in pixels (top-left origin) on a screen canvas of <paramref name="screenSize"/>,
    /// after the canvas's scale factor and the local scale of the widget and its parents.
    /// </summary>
    public ScreenRect GetScreenRect(Vector2 screenSize)
    {
        Resolve(Transform, screenSize, out var origin, out var scale, out var size, out var pivot);
        var w = size.X * scale.X;
        var h = size.Y * scale.Y;
        var left = origin.X - (pivot.X * w);
        var bottom = origin.Y - (pivot.Y * h);
        if (w < 0f)
        {
            left += w;
            w = -w;
        }

        if (h < 0f)
        {
            bottom += h;
            h = -h;
        }

        return new ScreenRect(left, screenSize.Y - (bottom + h), w, h);
    }

    /// <summary>
    /// The widget's four corners in world space on a world canvas (bottom-left, top-left, top-right,
    /// bottom-right). There the transform places the widget: anchors only stretch its size.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var size = LocalSize();
        var x0 = -Pivot.X * size.X;
        var y0 = -Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        var t = Transform;
        corners[0] = t.TransformPoint(new Vector3(x0, y0, 0f));
        corners[1] = t.TransformPoint(new Vector3(x0, y1, 0f));
        corners[2] = t.TransformPoint(new Vector3(x1, y1, 0f));
        corners[3] = t.TransformPoint(new Vector3(x1, y0, 0f));
    }

    /// <summary>The widget's size in its own units before any scale.</summary>
    public Vector2 LocalSize()
    {
        var parent = ParentSize(Transform, Vector2.Zero);
        return SizeIn(parent);
    }

    private Vector2 SizeIn(Vector2 parentSize) => new(
        (parentSize.X * (AnchorMax.X - AnchorMin.X)) + Size.X,
        (parentSize.Y * (AnchorMax.Y - AnchorMin.Y)) + Size.Y);

    // Size of the rectangle a transform's children lay out against, in its own units.
    private static Vector2 ParentSize(Transform t, Vector2 screenSize)
    {
        var parent = t.Parent;
        if (parent is null)
        {
            return screenSize;
        }

        var owner = parent.Owner;
        var rect = owner.GetComponent<RectPlacement>();
        if (rect is not null)
        {
            return rect.SizeIn(ParentSize(parent, screenSize));
        }

        var canvas = owner.GetComponent<Canvas>();
        if (canvas is not null)
        {
            return CanvasSize(canvas, screenSize);
        }

        // A plain object inside a layout acts as a full-size container.
        return ParentSize(parent, screenSize);
    }

    private static Vector2 CanvasSize(Canvas canvas, Vector2 screenSize)
    {
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            return canvas.Size;
        }

        var s = canvas.GetScaleFactor(screenSize);
        return s > 0f ? screenSize / s : screenSize;
    }

    /// <summary>
    /// Maps a transform's local layout space to screen pixels (y up): its pivot lands at <paramref name="origin"/>
    /// and one local unit spans <paramref name="scale"/> pixels; <paramref name="size"/> is its own rectangle.
    /// </summary>
    private static void Resolve(Transform t, Vector2 screenSize, out Vector2 origin, out Vector2 scale, out Vector2 size, out Vector2 pivot)
    {
        var rect = t.Owner.GetComponent<RectPlacement>();
        var canvas = rect is null ? t.Owner.GetComponent<Canvas>() : null;
        if (canvas is not null || t.Parent is null && rect is null)
        {
            // The layout root: the whole window, its origin at the bottom-left corner.
            var s = canvas?.GetScaleFactor(screenSize) ?? 1f;
            origin = Vector2.Zero;
            scale = new Vector2(s, s);
            size = s > 0f ? screenSize / s : screenSize;
            pivot = Vector2.Zero;
            return;
        }

        Vector2 parentOrigin;
        Vector2 parentScale;
        Vector2 parentSize;
        Vector2 parentPivot;
        if (t.Parent is null)
        {
            parentOrigin = Vector2.Zero;
            parentScale = Vector2.One;
            parentSize = screenSize;
            parentPivot = Vector2.Zero;
        }
        else
        {
            Resolve(t.Parent, screenSize, out parentOrigin, out parentScale, out parentSize, out parentPivot);
        }

        var anchorMin = rect?.AnchorMin ?? Vector2.Zero;
        var anchorMax = rect?.AnchorMax ?? Vector2.One;
        pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        size = rect?.SizeIn(parentSize) ?? parentSize;

        var local = t.LocalPosition;
        var localScale = t.LocalScale;
        var parentLeft = -parentPivot.X * parentSize.X;
        var parentBottom = -parentPivot.Y * parentSize.Y;
        var reference = new Vector2(
            parentLeft + (parentSize.X * MathUtil.LerpUnclamped(anchorMin.X, anchorMax.X, pivot.X)),
            parentBottom + (parentSize.Y * MathUtil.LerpUnclamped(anchorMin.Y, anchorMax.Y, pivot.Y)));
        var pivotInParent = reference + new Vector2(local.X, local.Y);
        origin = parentOrigin + (parentScale * pivotInParent);
        scale = parentScale * new Vector2(localScale.X, localScale.Y);
    }
}
