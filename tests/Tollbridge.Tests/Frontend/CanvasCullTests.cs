using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Frontend.Passes;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class CanvasCullTests
{
    /// <summary>
    /// A world canvas is skipped before its widgets are laid out only when nothing of it, nor of what
    /// may reach past its rectangle, can be on the screen; one of no size gives no bound and is kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 30f, 110f, 16f, true)]
    [InlineData(200f, 2f, 30f, 110f, 16f, false)]
    [InlineData(0f, 2f, -60f, 110f, 16f, false)]
    [InlineData(0f, -90f, 30f, 110f, 16f, false)]
    [InlineData(200f, 2f, 30f, 0f, 0f, true)]
    // Its middle just past the left edge, its bar reaching back in.
    [InlineData(-15f, 2f, 30f, 400f, 40f, true)]
    public void A_world_canvas_off_the_screen_is_skipped(float x, float y, float z, float width, float height, bool shown)
    {
        using var world = new World(3);
        world.Scenes.Add("Labels", scene => { });
        world.Scenes.LoadSceneImmediate(0);
        var bar = world.CreateObject("Health");
        bar.Transform.Position = new Vector3(x, y, z);
        bar.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var canvas = bar.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Size = new Vector2(width, height);
        var view = TestViews.LookingAt(new Vector3(0f, 0f, 30f));

        Span<Vector3> corners = stackalloc Vector3[4];
        Assert.Equal(shown, CanvasPass.MayShow(canvas, view, corners));
    }
}
