/*
 * Runs the camera sandbox in a window, saves a screenshot and counts pixels by colour within each
 * button. The button rectangles are worked out from the layout beforehand for the same screen
 * size, so they can be laid straight over the picture. Check does this for one size, and Share
 * with the three colour tests does the counting.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Frontend;
using Xunit;

namespace Tollbridge.Tests.Frontend;

/// <summary>The camera sandbox's buttons in a real window: the focused one amber with its caption, the other sky blue, at both sizes.</summary>
public sealed class ButtonWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tollbridge-buttons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder also raises an IOException, so a run that never reached Check ends
        // quietly here.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void Buttons_draw_by_state_at_1280_by_720() => Check(1280, 720);

    [DisplayFact]
    public void Buttons_draw_by_state_at_800_by_450() => Check(800, 450);

    private void Check(int width, int height)
    {
        Directory.CreateDirectory(_folder);
        var shot = Path.Combine(_folder, $"buttons-{width}.png");
        using var world = new World(1);
        world.Scenes.Add("Sandbox:camera", CameraSandbox.Build);
        // The buttons exist only once the scene is loaded, so the search has to follow.
        world.Scenes.LoadSceneImmediate(0);
        var buttons = new List<Button>();
        world.FindObjectsOfType(buttons);
        var screen = new Vector2(width, height);
        var focused = buttons.Find(b => b.SelectOnShow)!.Owner.GetComponent<RectPlacement>()!.GetScreenRect(screen);
        var other = buttons.Find(b => !b.SelectOnShow)!.Owner.GetComponent<RectPlacement>()!.GetScreenRect(screen);

        var code = DesktopHost.Run(world, new DesktopOptions { Frames = 20, Width = width, Height = height, ScreenshotPath = shot });

        Assert.Equal(0, code);
        var image = PngImage.Load(shot);
        // The rectangles are in pixels of the requested size; a picture of another size would be
        // read in the wrong places.
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.True(focused.Height >= 40f, $"the button is {focused.Height} pixels tall");
        // Well under the whole, as the caption takes part of the area. The ink share is far lower
        // because letters are thin strokes.
        Assert.True(Share(image, focused, IsAmber) > 0.4f, "the focused button should be amber");
        Assert.True(Share(image, focused, IsInk) > 0.02f, "the focused button's caption should show");
        Assert.True(Share(image, other, IsSkyBlue) > 0.4f, "the other button should be sky blue");
        Assert.True(Share(image, other, IsInk) > 0.02f, "the other button's caption should show");
    }

    /// <summary>
    /// The three ranges do not overlap, so no pixel can count for two colours.
    /// </summary>
    private static bool IsAmber(int r, int g, int b) => r > 220 && g > 150 && g < 225 && b < 120;

    private static bool IsSkyBlue(int r, int g, int b) => b > 220 && g > 160 && r < 160;

    private static bool IsInk(int r, int g, int b) => r < 90 && g < 90 && b < 120;

    /// <summary>The share of the rectangle's middle (its rounded corners left out) that passes <paramref name="test"/>.</summary>
    private static float Share(PngImage image, ScreenRect rect, Func<int, int, int, bool> test)
    {
        // A button 200 by 50 at the origin is read from x 30 to 170 and y 10 to 40.
        var x0 = (int)(rect.X + rect.Width * 0.15f);
        var x1 = (int)(rect.Right - rect.Width * 0.15f);
        var y0 = (int)(rect.Y + rect.Height * 0.2f);
        var y1 = (int)(rect.Bottom - rect.Height * 0.2f);
        var hit = 0;
        var all = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                var p = image[x, y];
                all++;
                // Pixels hold red in bits 16 to 23, green in 8 to 15 and blue in the lowest eight.
                if (test(p >> 16 & 255, p >> 8 & 255, p & 255))
                {
                    hit++;
                }
            }
        }

        // A rectangle wholly off the picture has no pixels and gives zero, which fails the
        // caller's check instead of dividing by zero.
        return all == 0 ? 0f : hit / (float)all;
    }
}
