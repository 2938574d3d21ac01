using System;
using System.Numerics;
using Raylib_cs;
using Tollbridge.Engine.UI;

namespace Tollbridge.Frontend.Passes;

/// <summary>
/// Draws flat shapes in a widget's own unit square (x right, y down, both 0..1), mapped onto its
/// rectangle on the screen or, for a world canvas, onto its four corners in the world projected to the
/// screen. Every shape is made of triangles, so one set of icon drawings serves both.
/// </summary>
internal readonly struct Painter
{
    private readonly Vector2 _origin;
    private readonly Vector2 _xAxis;
    private readonly Vector2 _yAxis;
    private readonly Vector3 _worldOrigin;
    private readonly Vector3 _worldX;
    private readonly Vector3 _worldY;
    private readonly ViewProjection _view;
    private readonly bool _projected;
    private readonly float _alpha;
    private readonly UiStats _stats;

    private Painter(ScreenRect rect, float alpha, UiStats stats)
    {
        _origin = new Vector2(rect.X, rect.Y);
        _xAxis = new Vector2(rect.Width, 0f);
        _yAxis = new Vector2(0f, rect.Height);
        _alpha = alpha;
        _stats = stats;
        _projected = false;
        _worldOrigin = default;
        _worldX = default;
        _worldY = default;
        _view = default;
        PixelSize = new Vector2(MathF.Abs(rect.Width), MathF.Abs(rect.Height));
    }

    private Painter(in Painter parent, float x0, float y0, float x1, float y1)
    {
        var w = x1 - x0;
        var h = y1 - y0;
        _origin = parent._origin + x0 * parent._xAxis + y0 * parent._yAxis;
        _xAxis = parent._xAxis * w;
        _yAxis = parent._yAxis * h;
        _worldOrigin = parent._worldOrigin + x0 * parent._worldX + y0 * parent._worldY;
        _worldX = parent._worldX * w;
        _worldY = parent._worldY * h;
        _view = parent._view;
        _projected = parent._projected;
        _alpha = parent._alpha;
        _stats = parent._stats;
        PixelSize = new Vector2(parent.PixelSize.X * MathF.Abs(w), parent.PixelSize.Y * MathF.Abs(h));
    }

    private Painter(Vector3 topLeft, Vector3 topRight, Vector3 bottomLeft, in ViewProjection view, float alpha, UiStats stats, Vector2 pixelSize)
    {
        _worldOrigin = topLeft;
        _worldX = topRight - topLeft;
        _worldY = bottomLeft - topLeft;
        _view = view;
        _projected = true;
        _alpha = alpha;
        _stats = stats;
        _origin = default;
        _xAxis = default;
        _yAxis = default;
        PixelSize = pixelSize;
    }

    /// <summary>Roughly how many pixels the unit square covers each way, for choosing detail.</summary>
    public Vector2 PixelSize { get; }

    public static Painter OnScreen(ScreenRect rect, float alpha, UiStats stats) => new(rect, alpha, stats);

    /// <summary>
    /// A painter over a world rectangle given by its corners (bottom-left, top-left, top-right,
    /// bottom-right); false when any corner is behind the camera.
    /// </summary>
    public static bool InWorld(ReadOnlySpan<Vector3> corners, in ViewProjection view, float alpha, UiStats stats, out Painter painter)
    {
        painter = default;
        Span<Vector2> screen = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            if (!view.TryProject(corners[i], out screen[i], out _))
            {
                return false;
            }
        }

        var size = new Vector2(Vector2.Distance(screen[1], screen[2]), Vector2.Distance(screen[1], screen[0]));
        painter = new Painter(corners[1], corners[2], corners[0], view, alpha, stats, size);
        return true;
    }

    /// <summary>A painter over the part of this one's square from (x0, y0) to (x1, y1).</summary>
    public Painter Sub(float x0, float y0, float x1, float y1) => new(this, x0, y0, x1, y1);

    /// <summary>The screen point of a local point; false when it cannot be seen (behind the camera).</summary>
    public bool TryMap(Vector2 local, out Vector2 screen)
    {
        if (!_projected)
        {
            screen = _origin + local.X * _xAxis + local.Y * _yAxis;
            return true;
        }

        return _view.TryProject(_worldOrigin + local.X * _worldX + local.Y * _worldY, out screen, out _);
    }

    public Vector2 Map(Vector2 local) => TryMap(local, out var s) ? s : new Vector2(float.NaN, float.NaN);

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        colour = Faded(colour);
        if (colour.A == 0 || !TryMap(a, out var sa) || !TryMap(b, out var sb) || !TryMap(c, out var sc))
        {
            return;
        }

        // A quad with its last two corners on the same point, as the library draws a triangle itself.
        Emit(sa, sb, sb, sc, colour);
        _stats.Shapes++;
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        colour = Faded(colour);
        if (colour.A == 0)
        {
            return;
        }

        // Each corner mapped once: on a world canvas that is a projection each, and a crowd's bars are many quads.
        var hasA = TryMap(a, out var sa);
        var hasC = TryMap(c, out var sc);
        if (!hasA || !hasC)
        {
            return;
        }

        var hasB = TryMap(b, out var sb);
        var hasD = TryMap(d, out var sd);
        if (hasB && hasD)
        {
            // One quad, split along a-c as two triangles would be: half the vertices, none wasted on a
            // triangle with no area, for the same pixels.
            Emit(sa, sb, sc, sd, colour);
            _stats.Shapes += 2;
        }
        else if (hasB)
        {
            Emit(sa, sb, sb, sc, colour);
            _stats.Shapes++;
        }
        else if (hasD)
        {
            Emit(sa, sc, sc, sd, colour);
            _stats.Shapes++;
        }
    }

    public void Rect(float x0, float y0, float x1, float y1, Color colour) =>
        Quad(new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), colour);

    /// <summary>A line of <paramref name="width"/> local units (measured across the square's smaller side).</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color colour)
    {
        var d = b - a;
        var length = d.Length();
        if (length < 1e-6f)
        {
            return;
        }

        var n = new Vector2(-d.Y, d.X) / length * (width * 0.5f);
        Quad(a + n, b + n, b - n, a - n, colour);
    }

    public void Ellipse(Vector2 centre, Vector2 radius, Color colour) => Sector(centre, Vector2.Zero, radius, 0f, 360f, colour);

    public void Circle(Vector2 centre, float radius, Color colour) => Ellipse(centre, Round(radius), colour);

    /// <summary>
    /// A ring (or pie, with a zero inner radius) from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>,
    /// measured clockwise from twelve o'clock.
    /// </summary>
    public void Sector(Vector2 centre, Vector2 inner, Vector2 outer, float fromDegrees, float toDegrees, Color colour)
    {
        var sweep = toDegrees - fromDegrees;
        if (MathF.Abs(sweep) < 0.01f || !float.IsFinite(sweep))
        {
            return;
        }

        sweep = Math.Clamp(sweep, -360f, 360f);
        var pixels = MathF.Max(outer.X * PixelSize.X, outer.Y * PixelSize.Y);
        var segments = Math.Clamp((int)(MathF.Abs(sweep) / 360f * Math.Clamp(pixels * 0.6f, 10f, 64f)), 2, 64);
        var step = sweep / segments;
        var solid = inner.X <= 0f && inner.Y <= 0f;
        var prevOuter = Point(centre, outer, fromDegrees);
        var prevInner = Point(centre, inner, fromDegrees);
        for (var i = 1; i <= segments; i++)
        {
            var a = fromDegrees + step * i;
            var o = Point(centre, outer, a);
            if (solid)
            {
                Triangle(centre, prevOuter, o, colour);
            }
            else
            {
                var n = Point(centre, inner, a);
                Quad(prevInner, prevOuter, o, n, colour);
                prevInner = n;
            }

            prevOuter = o;
        }
    }

    public void RoundedRect(float x0, float y0, float x1, float y1, float radius, Color colour)
    {
        var r = Round(radius);
        r = new Vector2(MathF.Min(r.X, (x1 - x0) * 0.5f), MathF.Min(r.Y, (y1 - y0) * 0.5f));
        Rect(x0 + r.X, y0, x1 - r.X, y1, colour);
        Rect(x0, y0 + r.Y, x0 + r.X, y1 - r.Y, colour);
        Rect(x1 - r.X, y0 + r.Y, x1, y1 - r.Y, colour);
        Sector(new Vector2(x0 + r.X, y0 + r.Y), Vector2.Zero, r, 270f, 360f, colour);
        Sector(new Vector2(x1 - r.X, y0 + r.Y), Vector2.Zero, r, 0f, 90f, colour);
        Sector(new Vector2(x1 - r.X, y1 - r.Y), Vector2.Zero, r, 90f, 180f, colour);
        Sector(new Vector2(x0 + r.X, y1 - r.Y), Vector2.Zero, r, 180f, 270f, colour);
    }

    /// <summary>A radius in local units that is round on the screen, measured against the square's smaller side.</summary>
    public Vector2 Round(float radius)
    {
        var w = MathF.Max(PixelSize.X, 1e-3f);
        var h = MathF.Max(PixelSize.Y, 1e-3f);
        var side = MathF.Min(w, h);
        return new Vector2(radius * side / w, radius * side / h);
    }

    private static Vector2 Point(Vector2 centre, Vector2 radius, float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        return centre + new Vector2(MathF.Sin(a) * radius.X, -MathF.Cos(a) * radius.Y);
    }

    /// <summary>
    /// One quad of the 2D batch through the library's shape texture: the corners go round a to d and
    /// are filled as the triangles a-b-c and a-c-d.
    /// </summary>
    private static void Emit(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        var texture = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        var w = MathF.Max(texture.Width, 1);
        var h = MathF.Max(texture.Height, 1);
        var u0 = rect.X / w;
        var v0 = rect.Y / h;
        var u1 = (rect.X + rect.Width) / w;
        var v1 = (rect.Y + rect.Height) / h;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Color Faded(Color c) => _alpha >= 0.999f ? c : new Color(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(_alpha, 0f, 1f)));
}
