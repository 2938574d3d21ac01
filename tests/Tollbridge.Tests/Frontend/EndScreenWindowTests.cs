/*
 * Raises the win or lose events on a freshly loaded screens scene, runs it through DesktopHost for
 * 30 frames and judges the saved screenshot by colour. Check takes the rectangles of the card,
 * title and next button from the UI layout, and Share then counts the pixels in each that pass a
 * colour test. The tests accept ranges of colour and the shares are minimums, which leaves room
 * for text over a panel and for soft edges.
 */
using System;
using System.IO;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Frontend;
using Xunit;

namespace Tollbridge.Tests.Frontend;

/// <summary>The screens sandbox's win and lose screens in a real window: the card, its title and its buttons show, at both sizes.</summary>
public sealed class EndScreenWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the two tests never share a folder or a
    /// screenshot.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tollbridge-screens-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {

        // A file still held open or a missing folder raises an IOException, dropped here so that
        // cleaning up doesn't fail a test that passed.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void The_win_screen_shows_its_card_title_and_buttons() => Check(1280, 720, win: true);

    [DisplayFact]
    public void The_lose_screen_shows_its_card_title_and_next_button_at_800_by_450() => Check(800, 450, win: false);

    private void Check(int width, int height, bool win)
    {
        Directory.CreateDirectory(_folder);
        var shot = Path.Combine(_folder, $"{(win ? "win" : "lose")}-{width}.png");
        using var world = new World(1);
        world.Scenes.Add("Sandbox:screens", ScreensSandbox.Build);
        world.Scenes.LoadSceneImmediate(0);
        var channels = RunAssets.Channels(world);
        if (win)
        {
            channels.PlayerWon.RaiseEvent();
        }
        else
        {
            channels.PlayerDied.RaiseEvent();
            channels.LevelCompleted.OnValueChanged(true);
        }

        var root = world.FindByName(win ? EndScreensPrefab.WinObjectName : EndScreensPrefab.LoseObjectName)!;
        // The layout is measured at the size the window is asked for, and the image is checked to
        // have that size, so these rectangles serve as pixel coordinates in it.
        var screen = new Vector2(width, height);
        var card = Find(root, "Card").GetComponent<RectPlacement>()!.GetScreenRect(screen);
        var title = Find(root, "Title").GetComponent<RectPlacement>()!.GetScreenRect(screen);
        var next = Find(root, EndScreensPrefab.NextButtonName).GetComponent<RectPlacement>()!.GetScreenRect(screen);

        var code = DesktopHost.Run(world, new DesktopOptions { Frames = 30, Width = width, Height = height, ScreenshotPath = shot });

        Assert.Equal(0, code);
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.True(card.Width <= width && card.Height <= height, "the card should fit the window");
        Assert.True(Share(image, card, IsCard) > 0.3f, "the card's navy should show");
        // Letters cover only a small part of the title's rectangle, so 5% is enough here.
        Assert.True(Share(image, title, win ? IsGold : IsRed) > 0.05f, "the title should show in its colour");
        Assert.True(Share(image, next, IsSkyBlueOrAmber) > 0.4f, "the next-level button should show");
    }

    private static SceneObject Find(SceneObject root, string name) =>
        TryFind(root, name) ?? throw new InvalidOperationException(name + " not found");

    /// <summary>
    /// Searches depth first, the node before its children, so the first match in child order wins
    /// where names repeat.
    /// </summary>
    private static SceneObject? TryFind(SceneObject node, string name)
    {
        if (node.Name == name)
        {
            return node;
        }

        foreach (var child in node.Transform.Children)
        {
            var found = TryFind(child.Owner, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static bool IsCard(int r, int g, int b) => b > r + 25 && b > 45 && r < 60 && g < 80;

    private static bool IsGold(int r, int g, int b) => r > 200 && g > 160 && b < 140;

    private static bool IsRed(int r, int g, int b) => r > 200 && g < 150 && b < 150;

    private static bool IsSkyBlueOrAmber(int r, int g, int b) => (b > 220 && g > 160 && r < 160) || (r > 220 && g > 150 && b < 120);

    /// <summary>
    /// Edges are cut to whole pixels and clipped to the image: X 10.6 to Right 20.2 reads columns
    /// 10 to 19. A rectangle wholly outside gives 0, which fails the minimum instead of dividing by
    /// zero.
    /// </summary>
    private static float Share(PngImage image, ScreenRect rect, Func<int, int, int, bool> test)
    {
        var hit = 0;
        var all = 0;
        for (var y = Math.Max(0, (int)rect.Y); y < Math.Min(image.Height, (int)rect.Bottom); y++)
        {
            for (var x = Math.Max(0, (int)rect.X); x < Math.Min(image.Width, (int)rect.Right); x++)
            {
                var p = image[x, y];
                all++;
                if (test(p >> 16 & 255, p >> 8 & 255, p & 255))
                {
                    hit++;
                }
            }
        }

        return all == 0 ? 0f : hit / (float)all;
    }
}
