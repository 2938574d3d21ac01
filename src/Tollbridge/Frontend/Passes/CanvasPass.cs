using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;
using Image = Tollbridge.Engine.UI.Image;
using Transform = Tollbridge.Engine.Transform;

namespace Tollbridge.Frontend.Passes;

/// <summary>
/// Draws the widgets: world canvases projected from the 3D view (far ones first, none from behind
/// the camera), then screen canvases laid out for the window, in sort order. The two are drawn in
/// separate calls, so the player can be drawn again between them, over the labels of the world.
/// </summary>
internal sealed class CanvasPass
{
    /// <summary>How far past its own rectangle, in its half-diagonals, a world canvas's widgets may reach.</summary>
    internal const float CanvasReach = 3f;

    private readonly List<Canvas> _all = new(32);
    private readonly List<Canvas> _screen = new(16);
    private readonly List<Image> _images = new(4);
    private readonly List<TextLabel> _labels = new(4);
    private Canvas[] _world = new Canvas[32];
    private float[] _depths = new float[32];
    private int _worldCount;

    /// <summary>World canvases drawn by the last <see cref="DrawWorld"/>.</summary>
    public int WorldDrawn { get; private set; }

    /// <summary>Gathers the canvases and draws those in the world; the screen canvases wait for <see cref="DrawScreen"/>.</summary>
    public void DrawWorld(World world, in ViewProjection view, UiText text, UiStats stats, Vector2 screen)
    {
        _screen.Clear();
        _worldCount = 0;
        world.Canvases.CopyTo(_all);
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var i = 0; i < _all.Count; i++)
        {
            var canvas = _all[i];
            if (!canvas.IsVisible)
            {
                continue;
            }

            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
            {
                InsertBySortOrder(canvas);
                continue;
            }

            var depth = view.Depth(canvas.Transform.Position);
            if (depth <= ViewProjection.NearPlane || !MayShow(canvas, view, corners))
            {
                continue;
            }

            if (_worldCount == _world.Length)
            {
                Array.Resize(ref _world, _worldCount * 2);
                Array.Resize(ref _depths, _worldCount * 2);
            }

            _world[_worldCount] = canvas;
            // Negated: the ascending sort then puts the farthest first, so near labels cover far ones.
            _depths[_worldCount] = -depth;
            _worldCount++;
        }

        Array.Sort(_depths, _world, 0, _worldCount);
        for (var i = 0; i < _worldCount; i++)
        {
            var canvas = _world[i];
            DrawTree(canvas.Transform, canvas, view, text, stats, screen, worldSpace: true);
            _world[i] = null!;
        }

        WorldDrawn = _worldCount;
        _all.Clear();
    }

    /// <summary>
    /// Whether any of a world canvas can be on the screen, tested on a sphere round its rectangle
    /// before any widget is laid out: a crowd's health bars off the screen then cost next to nothing.
    /// The sphere reaches <see cref="CanvasReach"/> times past the rectangle, for widgets placed
    /// outside it; a canvas of no size gives no bound and is always drawn.
    /// </summary>
    internal static bool MayShow(Canvas canvas, in ViewProjection view, Span<Vector3> corners)
    {
        var owner = canvas.Owner;
        WorldCorners(owner, owner.GetComponent<RectPlacement>(), canvas, corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        var radius = MathF.Max(Vector3.Distance(corners[0], corners[2]), Vector3.Distance(corners[1], corners[3])) * 0.5f;
        if (!(radius > 1e-4f))
        {
            return true;
        }

        return view.CanSee(centre, radius * CanvasReach);
    }

    /// <summary>The screen canvases gathered by the last <see cref="DrawWorld"/>, in sort order.</summary>
    public void DrawScreen(in ViewProjection view, UiText text, UiStats stats, Vector2 screen)
    {
        for (var i = 0; i < _screen.Count; i++)
        {
            DrawTree(_screen[i].Transform, _screen[i], view, text, stats, screen, worldSpace: false);
        }

        _all.Clear();
        _screen.Clear();
    }

    private void InsertBySortOrder(Canvas canvas)
    {
        // Stable: equal orders keep creation order, which the registry hands us in.
        var at = _screen.Count;
        while (at > 0 && _screen[at - 1].SortOrder > canvas.SortOrder)
        {
            at--;
        }

        _screen.Insert(at, canvas);
    }

    private void DrawTree(Transform node, Canvas canvas, in ViewProjection view, UiText text, UiStats stats, Vector2 screen, bool worldSpace)
    {
        var owner = node.Owner;
        if (!owner.ActiveInHierarchy)
        {
            return;
        }

        DrawWidgets(owner, canvas, view, text, stats, screen, worldSpace);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A canvas inside a canvas draws in its own turn.
            if (child.Owner.GetComponent<Canvas>() is not null)
            {
                continue;
            }

            DrawTree(child, canvas, view, text, stats, screen, worldSpace);
        }
    }

    private void DrawWidgets(SceneObject owner, Canvas canvas, in ViewProjection view, UiText text, UiStats stats, Vector2 screen, bool worldSpace)
    {
        _images.Clear();
        _labels.Clear();
        owner.GetComponents(_images);
        owner.GetComponents(_labels);
        if (_images.Count == 0 && _labels.Count == 0)
        {
            return;
        }

        var rect = owner.GetComponent<RectPlacement>();
        Painter painter;
        float pixelsPerUnit;
        if (worldSpace)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            var localSize = WorldCorners(owner, rect, canvas, corners);
            if (!Painter.InWorld(corners, view, 1f, stats, out painter))
            {
                return;
            }

            pixelsPerUnit = localSize.Y > 1e-4f ? painter.PixelSize.Y / localSize.Y : 0f;
        }
        else
        {
            ScreenRect area;
            Vector2 localSize;
            if (rect is not null)
            {
                area = rect.GetScreenRect(screen);
                localSize = rect.LocalSize();
            }
            else if (owner == canvas.Owner)
            {
                area = new ScreenRect(0f, 0f, screen.X, screen.Y);
                var s = canvas.GetScaleFactor(screen);
                localSize = s > 0f ? screen / s : screen;
            }
            else
            {
                return;
            }

            painter = Painter.OnScreen(area, 1f, stats);
            pixelsPerUnit = MathF.Abs(localSize.Y) > 1e-4f ? area.Height / MathF.Abs(localSize.Y) : canvas.GetScaleFactor(screen);
        }

        // A button recolours the first image on its object by state and stands on a shadow, with a
        // halo round it while it holds the keyboard focus.
        var button = worldSpace ? null : owner.GetComponent<Button>();
        if (button is not null && button.IsVisible && _images.Count > 0 && _images[0].IsVisible)
        {
            DrawButtonBack(button, _images[0], painter);
        }
        else
        {
            button = null;
        }

        for (var i = 0; i < _images.Count; i++)
        {
            if (_images[i].IsVisible)
            {
                var tint = button is not null && i == 0 ? button.ColorFor(_images[i].Color) : _images[i].Color;
                DrawImage(_images[i], tint, painter, worldSpace);
            }
        }

        for (var i = 0; i < _labels.Count; i++)
        {
            if (_labels[i].IsVisible)
            {
                DrawLabel(_labels[i], painter, pixelsPerUnit, text, worldSpace);
            }
        }

        _images.Clear();
        _labels.Clear();
    }

    /// <summary>The widget's corners in the world; for an object without a placement, the canvas's own rectangle about its pivot.</summary>
    private static Vector2 WorldCorners(SceneObject owner, RectPlacement? rect, Canvas canvas, Span<Vector3> corners)
    {
        if (rect is not null)
        {
            rect.GetWorldCorners(corners);
            return rect.LocalSize();
        }

        var size = owner == canvas.Owner ? canvas.Size : Vector2.Zero;
        var t = owner.Transform;
        var hx = size.X * 0.5f;
        var hy = size.Y * 0.5f;
        corners[0] = t.TransformPoint(new Vector3(-hx, -hy, 0f));
        corners[1] = t.TransformPoint(new Vector3(-hx, hy, 0f));
        corners[2] = t.TransformPoint(new Vector3(hx, hy, 0f));
        corners[3] = t.TransformPoint(new Vector3(hx, -hy, 0f));
        return size;
    }

    private static void DrawButtonBack(Button button, Image image, in Painter painter)
    {
        var alpha = image.Color.A;
        if (alpha <= 0f)
        {
            return;
        }

        var rounded = SpriteIcons.Normalise(image.Sprite) == "rounded";
        var px = MathF.Max(painter.PixelSize.X, 1f);
        var py = MathF.Max(painter.PixelSize.Y, 1f);
        // Sizes in pixels that follow the button's height, so the look holds at any window size.
        var unit = py / 56f;
        var drop = 5f * unit / py;
        if (button.State != ButtonState.Pressed)
        {
            Shape(painter, 0f, drop, 1f, 1f + drop, rounded, new Color(0, 0, 0, (int)(48 * alpha)));
        }

        if (button.IsFocused && button.Interactable)
        {
            var hx = 4f * unit / px;
            var hy = 4f * unit / py;
            Shape(painter, -hx, -hy, 1f + hx, 1f + hy, rounded, new Color(30, 40, 70, (int)(235 * alpha)));
        }
    }

    private static void Shape(in Painter painter, float x0, float y0, float x1, float y1, bool rounded, Color colour)
    {
        if (rounded)
        {
            painter.RoundedRect(x0, y0, x1, y1, 0.3f, colour);
        }
        else
        {
            painter.Rect(x0, y0, x1, y1, colour);
        }
    }

    private static void DrawImage(Image image, ColorRgba tint, in Painter painter, bool worldSpace)
    {
        var colour = ToColor(tint);
        if (colour.A == 0)
        {
            return;
        }

        var filled = image.Type == ImageType.Filled;
        if (filled && image.FillAmount <= 0f)
        {
            return;
        }

        var sprite = image.Sprite;
        var icon = SpriteIcons.IsKnown(sprite);
        var box = icon && image.PreserveAspect ? Square(painter) : new Box(0f, 0f, 1f, 1f);

        if (filled && image.FillMethod == FillMethod.Radial360)
        {
            // A sweep from the origin's edge; icons sweep as a pie in their tint, drawn over a faint full icon.
            var from = image.FillOrigin switch
            {
                FillOrigin.Right => 90f,
                FillOrigin.Bottom => 180f,
                FillOrigin.Left => 270f,
                _ => 0f,
            };
            var sweep = 360f * image.FillAmount * (image.FillClockwise ? 1f : -1f);
            var centre = new Vector2((box.X0 + box.X1) * 0.5f, (box.Y0 + box.Y1) * 0.5f);
            var outer = new Vector2((box.X1 - box.X0) * 0.5f, (box.Y1 - box.Y0) * 0.5f);
            var inner = SpriteIcons.Normalise(sprite) == "ring" ? outer * 0.76f : Vector2.Zero;
            painter.Sector(centre, inner, outer, from, from + sweep, colour);
            return;
        }

        if (filled)
        {
            // Linear fills cut the unit square from the fill's origin edge.
            var f = image.FillAmount;
            var cut = image.FillMethod == FillMethod.Horizontal
                ? image.FillOrigin == FillOrigin.Right ? new Box(1f - f, 0f, 1f, 1f) : new Box(0f, 0f, f, 1f)
                : image.FillOrigin == FillOrigin.Top ? new Box(0f, 0f, 1f, f) : new Box(0f, 1f - f, 1f, 1f);
            if (!icon)
            {
                painter.Rect(cut.X0, cut.Y0, cut.X1, cut.Y1, colour);
                return;
            }

            if (!worldSpace && painter.TryMap(new Vector2(cut.X0, cut.Y0), out var a) && painter.TryMap(new Vector2(cut.X1, cut.Y1), out var b))
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginScissorMode((int)MathF.Floor(MathF.Min(a.X, b.X)), (int)MathF.Floor(MathF.Min(a.Y, b.Y)), (int)MathF.Ceiling(MathF.Abs(b.X - a.X)), (int)MathF.Ceiling(MathF.Abs(b.Y - a.Y)));
                SpriteIcons.Draw(Sub(painter, box), sprite, colour);
                Raylib.EndScissorMode();
                return;
            }
        }

        if (icon)
        {
            SpriteIcons.Draw(Sub(painter, box), sprite, colour);
            return;
        }

        painter.Rect(0f, 0f, 1f, 1f, colour);
    }

    private static void DrawLabel(TextLabel label, in Painter painter, float pixelsPerUnit, UiText text, bool worldSpace)
    {
        var content = label.Text;
        if (content.Length == 0)
        {
            return;
        }

        var colour = ToColor(label.Color);
        if (colour.A == 0)
        {
            return;
        }

        var size = label.FontSize * pixelsPerUnit;
        if (!float.IsFinite(size) || size < 4f)
        {
            return;
        }

        size = MathF.Min(size, 400f);
        var width = painter.PixelSize.X;
        var extent = text.Measure(content, size);
        if (label.AutoSize && extent.X > width && width > 1f)
        {
            size *= width / extent.X;
            extent = text.Measure(content, size);
            if (size < 4f)
            {
                return;
            }
        }

        var (ax, ay) = Anchor(label.Alignment);
        if (!painter.TryMap(new Vector2(ax, ay), out var at))
        {
            return;
        }

        var topLeft = at - new Vector2(extent.X * ax, extent.Y * ay);
        // Light text over the busy scene reads better with a soft shadow under it.
        var light = (colour.R * 0.3f + colour.G * 0.59f + colour.B * 0.11f) > 150f;
        if (light || worldSpace)
        {
            text.DrawOutlined(content, topLeft, size, colour);
        }
        else
        {
            text.Draw(content, topLeft, size, colour);
        }
    }

    private static (float X, float Y) Anchor(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft => (0f, 0f),
        TextAlignment.Top => (0.5f, 0f),
        TextAlignment.TopRight => (1f, 0f),
        TextAlignment.Left => (0f, 0.5f),
        TextAlignment.Right => (1f, 0.5f),
        TextAlignment.BottomLeft => (0f, 1f),
        TextAlignment.Bottom => (0.5f, 1f),
        TextAlignment.BottomRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };

    /// <summary>The largest centred square of the widget, in its unit square.</summary>
    private static Box Square(in Painter painter)
    {
        var w = MathF.Max(painter.PixelSize.X, 1e-3f);
        var h = MathF.Max(painter.PixelSize.Y, 1e-3f);
        if (w > h)
        {
            var f = h / w;
            return new Box(0.5f - f * 0.5f, 0f, 0.5f + f * 0.5f, 1f);
        }

        var g = w / h;
        return new Box(0f, 0.5f - g * 0.5f, 1f, 0.5f + g * 0.5f);
    }

    private static Painter Sub(in Painter painter, Box box) => box.IsUnit ? painter : painter.Sub(box.X0, box.Y0, box.X1, box.Y1);

    private static Color ToColor(ColorRgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool IsUnit => X0 == 0f && Y0 == 0f && X1 == 1f && Y1 == 1f;
    }
}
