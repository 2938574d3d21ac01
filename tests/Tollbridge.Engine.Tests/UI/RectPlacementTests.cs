/*
 * Checks where UI widgets land on screen and in the world, given anchors, pivot, offset and size.
 * Hud builds a world with a canvas at a chosen reference resolution, Widget hangs a RectPlacement
 * under a parent, and the tests compare computed rectangles with hand-worked ones. Layout
 * coordinates grow upwards from the bottom-left, while screen rectangles grow downwards from the
 * top-left, so expected Y values are flipped. Each test owns its world and disposes of it at the
 * end.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;
using Tollbridge.Engine.UI;
using Xunit;

namespace Tollbridge.Engine.Tests.UI;

public sealed class RectPlacementTests
{
    private static readonly Vector2 Reference = new(1280, 720);

    private static (World World, SceneObject Canvas) Hud(Vector2 reference)
    {
        var world = new World(1);
        var obj = world.CreateObject("hud");
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = reference;
        return (world, obj);
    }

    private static RectPlacement Widget(World world, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var rect = world.CreateObject("w", parent).AddComponent<RectPlacement>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.Offset = offset;
        rect.Size = size;
        return rect;
    }

    /// <summary>
    /// Size is added to the span between the anchors, and the pivot point sits at the anchor plus
    /// the offset. In the stretched row the width is 1280 - 20 = 1260, centred on x = 640, so the
    /// left edge is 10. In the bottom-right row the widget spans 10 to 50 units above the bottom,
    /// so its screen Y is 720 - 50 = 670.
    /// </summary>
    [Theory]
    // Pinned to the top-left corner, 20 units in from both edges.
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -20f, 200f, 50f, 20f, 20f, 200f, 50f)]
    // Centred.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 590f, 310f, 100f, 100f)]
    // Pinned bottom-right.
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 40f, 1170f, 670f, 100f, 40f)]
    // Stretched across the top, 40 units tall, inset 10 each side.
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, -20f, 40f, 10f, 0f, 1260f, 40f)]
    public void Anchors_pivot_offset_and_size_place_the_widget(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float offX, float offY, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        var (world, canvas) = Hud(Reference);
        using (world)
        {
            var rect = Widget(world, canvas.Transform, new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(offX, offY), new(w, h));
            Assert.Equal(new ScreenRect(ex, ey, ew, eh), rect.GetScreenRect(Reference));
        }
    }

    [Fact]
    public void A_larger_window_scales_the_layout_from_the_reference_resolution()
    {
        var (world, canvas) = Hud(Reference);
        using (world)
        {
            var c = canvas.GetComponent<Canvas>()!;
            Assert.Equal(2f, c.GetScaleFactor(new Vector2(2560, 1440)), 4);
            // A match of 1 follows height alone: 360 / 720 = 0.5, although the width ratio is
            // about 2.34. At 2560 by 1440 both ratios are 2, so the match value does not alter the
            // result there.
            c.MatchWidthOrHeight = 1f;
            Assert.Equal(0.5f, c.GetScaleFactor(new Vector2(3000, 360)), 4);

            var rect = Widget(world, canvas.Transform, new(0, 1), new(0, 1), new(0, 1), new(20, -20), new(200, 50));
            c.MatchWidthOrHeight = 0.5f;
            Assert.Equal(new ScreenRect(40, 40, 400, 100), rect.GetScreenRect(new Vector2(2560, 1440)));
        }
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_grow_with_its_scale()
    {
        var (world, canvas) = Hud(Reference);
        using (world)
        {
            var panel = Widget(world, canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
            // The fill has zero size, so its rectangle comes from its anchors alone: the left half
            // of the 400 by 200 panel at full height. The panel starts at (440, 260), and so does
            // the fill.
            var fill = Widget(world, panel.Transform, Vector2.Zero, new(0.5f, 1f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
            Assert.Equal(new ScreenRect(440, 260, 200, 200), fill.GetScreenRect(Reference));

            // A punch on the panel's scale grows the child about the panel's pivot.
            panel.Transform.LocalScale = new Vector3(2, 2, 1);
            // Doubling about the panel's centre (640, 360) moves the left edge from 200 units away
            // to 400, giving x = 240, and the top from 100 to 200, giving y = 160.
            Assert.Equal(new ScreenRect(240, 160, 400, 400), fill.GetScreenRect(Reference));
        }
    }

    [Fact]
    public void Sliding_the_transform_up_moves_the_widget_up_the_screen()
    {
        var (world, canvas) = Hud(Reference);
        using (world)
        {
            var label = Widget(world, canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 10), new(100, 20));
            var before = label.GetScreenRect(Reference);
            label.Transform.TweenLocalMoveY(60f, 0.1f);
            world.Run(10);
            // The tween ends at 60 from an offset of 10, so the widget rises 50 units and its
            // screen Y falls by 50. The tween writes through to Offset, which therefore reads 60
            // as well.
            Assert.Equal(before.Y - 50f, label.GetScreenRect(Reference).Y, 3);
            Assert.Equal(new Vector2(0, 60), label.Offset);
        }
    }

    [Fact]
    public void World_canvas_corners_follow_the_transform()
    {
        using var world = new World(1);
        var obj = world.CreateObject("price tag");
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        obj.Transform.Position = new Vector3(5, 2, 0);
        obj.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var rect = Widget(world, obj.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        System.Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // At scale 0.01 the 200 by 100 widget is 2 by 1 world units around (5, 2). Corner 0 is the
        // lower-left at (4, 1.5), and corner 2 the opposite one at (6, 2.5).
        Assert.Equal(4f, corners[0].X, 4);
        Assert.Equal(1.5f, corners[0].Y, 4);
        Assert.Equal(6f, corners[2].X, 4);
        Assert.Equal(2.5f, corners[2].Y, 4);
    }
}
