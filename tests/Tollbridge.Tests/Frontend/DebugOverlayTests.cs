/*
 * Checks the rectangle DebugOverlay.Placement gives for a text width, a line count and a window
 * size, at common sizes and with text too wide to fit.
 */
using Tollbridge.Frontend;
using Tollbridge.Frontend.Overlays;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class DebugOverlayTests
{
    /// <summary>The HUD keeps its top left (money, squad) and top right (goal bars); the overlay stays in the bottom-left quarter.</summary>
    [Theory]
    [InlineData(480, 270)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void The_overlay_sits_in_the_bottom_left_clear_of_the_hud(int width, int height)
    {
        // The text width grows with the window height, 400 at 720 and so 150 at 270, which keeps
        // the cases in proportion.
        var box = DebugOverlay.Placement(textWidth: 400f * height / 720f, lines: 6, width, height);

        Assert.True(box.X >= 0f && box.X + box.Width <= width, "leaves the window sideways");
        Assert.True(box.Y + box.Height <= height, "hangs below the window");
        Assert.True(box.Y >= height / 2f, $"reaches up to {box.Y} of {height}, into the HUD's top panels");
        Assert.True(box.X < width / 4f, "not at the left edge");
    }

    [Fact]
    public void A_line_wider_than_the_window_is_held_to_the_window()
    {
        // At 5000 against 480 the width itself has to be cut; moving the box can't make it fit.
        var box = DebugOverlay.Placement(textWidth: 5000f, lines: 6, 480, 270);

        Assert.True(box.X + box.Width <= 480f);
    }
}
