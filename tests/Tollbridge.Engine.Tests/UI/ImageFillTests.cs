/*
 * Checks how an image turns its fill amount into a visible rectangle, how its alpha and fill are
 * animated, and how a text label counts its changes. Each test creates one component in a fresh
 * World, sets its properties and reads them back. The tween test also has to run the world,
 * because a tween moves only as frames pass.
 */
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;
using Tollbridge.Engine.UI;
using Xunit;

namespace Tollbridge.Engine.Tests.UI;

public sealed class ImageFillTests
{
    /// <summary>
    /// Values outside 0 to 1 are clamped, infinity included. NaN needs its own rule, as it passes
    /// through ordinary comparisons; here it becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amounts_stay_between_empty_and_full(float set, float expected)
    {
        using var world = new World(1);
        var bar = world.CreateObject("bar").AddComponent<Image>();
        bar.FillAmount = set;
        Assert.Equal(expected, bar.FillAmount);
    }

    /// <summary>
    /// All rows halve the rectangle (10, 20, 100, 40), with y growing downwards. From the right, x
    /// starts at 10 + 50 = 60; from the bottom, y starts at 20 + 20 = 40. A radial fill keeps the
    /// full rectangle, since half a circle cannot be expressed by shrinking it.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 10f, 20f, 50f, 40f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 60f, 20f, 50f, 40f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 10f, 40f, 100f, 20f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 10f, 20f, 100f, 20f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 10f, 20f, 100f, 40f)]
    public void A_half_filled_bar_covers_the_half_its_origin_names(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        using var world = new World(1);
        var bar = world.CreateObject("bar").AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = 0.5f;
        var full = new ScreenRect(10, 20, 100, 40);
        Assert.Equal(new ScreenRect(x, y, w, h), bar.GetFilledRect(full));
    }

    [Fact]
    public void Simple_images_show_whole_whatever_the_fill()
    {
        using var world = new World(1);
        var icon = world.CreateObject("icon").AddComponent<Image>();
        // The type is left as it is, so the stored 0.2 has no effect on what is shown.
        icon.FillAmount = 0.2f;
        Assert.Equal(1f, icon.VisibleFraction);
        Assert.Equal(new ScreenRect(0, 0, 8, 8), icon.GetFilledRect(new ScreenRect(0, 0, 8, 8)));
    }

    [Fact]
    public void Alpha_changes_keep_the_tint_and_a_fade_reaches_its_end()
    {
        using var world = new World(1);
        var flash = world.CreateObject("flash").AddComponent<Image>();
        flash.Color = new Tollbridge.Engine.Rendering.ColorRgba(1f, 0.5f, 0.25f, 1f);
        flash.Alpha = 0f;
        Assert.Equal(new Tollbridge.Engine.Rendering.ColorRgba(1f, 0.5f, 0.25f, 0f), flash.Color);
        flash.TweenAlpha(1f, 0.5f).SetEase(Ease.Linear);
        // 15 frames are 0.25 s, half of the fade. Comparing to one decimal allows for a frame more
        // or less, which is worth about 0.03 here.
        world.Run(15);
        Assert.Equal(0.5f, flash.Alpha, 1);
        // 45 frames in all are 0.75 s, past the 0.5 s end, so the alpha must be exactly 1 and not
        // merely close to it.
        world.Run(30);
        Assert.Equal(1f, flash.Alpha);
        Assert.Equal(0.5f, flash.Color.G);

        flash.TweenFill(0f, 0.25f);
        world.Run(30);
        Assert.Equal(0f, flash.FillAmount);
    }

    [Fact]
    public void Labels_never_hold_null_and_count_their_changes()
    {
        using var world = new World(1);
        var label = world.CreateObject("money").AddComponent<TextLabel>();
        label.Text = "350/1000";
        // Taken after the first text was set, so only later changes count. Setting equal text must
        // leave it alone, which lets a reader of Version skip needless work.
        var v = label.Version;
        label.Text = "350/1000";
        Assert.Equal(v, label.Version);
        // Null is stored as an empty string, and as that differs from the old text it counts as
        // one change.
        label.Text = null!;
        Assert.Equal(string.Empty, label.Text);
        Assert.Equal(v + 1, label.Version);
    }
}
