/*
 * Builds the win and lose overlays as object trees and returns their roots for the caller to place
 * in a world. BuildWin and BuildLose follow the same path: Overlay makes the canvas, the dimming
 * layer and the card, Widget and Text hang the contents from the card's top edge, and ButtonPrefab
 * adds the buttons from its bottom edge. The controller goes on the root last, so button callbacks
 * that need it capture a local variable that is filled in afterwards. The controllers get their
 * event channels here, while clicks look up the scene loader and joystick through World.Current
 * when they happen.
 */
using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;
using Tollbridge.Game.UI.Screens;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// The win and lose screens: a dimmed window with a card in the middle that says what happened and
/// offers what to do next. Each controller sits on a root that stays on, so its slow-down keeps
/// running while the overlay under it shows.
/// </summary>
public static class EndScreensPrefab
{
    public const string WinObjectName = "Win Screen";
    public const string LoseObjectName = "Lose Screen";
    public const string OverlayName = "Overlay";
    /// <summary>
    /// Both screens give this name to a button, so a search by name has to start from the right
    /// root.
    /// </summary>
    public const string NextButtonName = "NextLevel";
    public const string StayButtonName = "KeepPlaying";
    public const string ContinueButtonName = "Continue";
    public const string RestartButtonName = "Restart";

    public const string WinTitle = "LEVEL COMPLETE!";
    public const string WinLine = "Every goal is met. On to the next island?";
    public const string LoseTitle = "KNOCKED OUT";
    public const string LoseLine = "You dropped some money. Carry on from the start?";

    /// <summary>Over the HUD (10) and under nothing else of the level.</summary>
    public const int SortOrder = 40;

    /// <summary>
    /// Offsets in both builders are fitted by hand to this size. On the win card the text ends 224
    /// below the top (204 plus half of 40), so a shorter card soon pushes the buttons into it.
    /// </summary>
    private static readonly Vector2 CardSize = new(620f, 440f);
    private static readonly Vector2 ButtonSize = new(340f, 68f);
    private static readonly ColorRgba Card = new(0.08f, 0.13f, 0.27f, 0.96f);
    private static readonly ColorRgba Gold = new(1f, 0.84f, 0.3f);
    private static readonly ColorRgba Red = new(1f, 0.45f, 0.4f);
    private static readonly ColorRgba Line = new(1f, 1f, 1f, 0.88f);

    public static SceneObject BuildWin(EventChannels channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        var root = new SceneObject(WinObjectName);
        var (overlay, card) = Overlay(root, new ColorRgba(0.02f, 0.05f, 0.12f, 0.6f));
        // i runs -1, 0, 1, so the stars stand at x -86, 0 and 86. The middle one is larger (96
        // against 72) and sits 12 units higher, which makes an arch.
        for (var i = -1; i <= 1; i++)
        {
            var star = Widget(card, "Star", new Vector2(0.5f, 1f), new Vector2(i * 86f, i == 0 ? -62f : -74f), i == 0 ? new Vector2(96f, 96f) : new Vector2(72f, 72f));
            star.AddComponent(new Image { Sprite = "star", Color = Gold, PreserveAspect = true });
        }

        Text(card, "Title", new Vector2(0f, -150f), new Vector2(560f, 70f), WinTitle, 58f, Gold);
        Text(card, "Line", new Vector2(0f, -204f), new Vector2(560f, 40f), WinLine, 26f, Line);
        // Declared before the buttons because the lambda below captures the variable, not its
        // value: it is null now and holds the controller by the time anyone can click.
        WinScreenController? controller = null;
        var next = ButtonPrefab.Build(card, NextButtonName, "NEXT LEVEL", new Vector2(0.5f, 0f), new Vector2(0f, 132f), ButtonSize, () => FindLoader()?.LoadNextScene());
        next.SelectOnShow = true;
        // Placed 82 units below the button above; with a height of 68 that leaves a gap of 14.
        ButtonPrefab.Build(card, StayButtonName, "KEEP PLAYING", new Vector2(0.5f, 0f), new Vector2(0f, 50f), ButtonSize, () => KeepPlaying(controller));
        // This assignment is what the KEEP PLAYING callback later reads. Kept in another variable,
        // the controller would stay null there and the click would leave the screen open.
        controller = root.AddComponent(new WinScreenController { WinScreen = overlay, PlayerWonEventMediator = channels.PlayerWon });
        return root;
    }

    public static SceneObject BuildLose(EventChannels channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        var root = new SceneObject(LoseObjectName);
        var (overlay, card) = Overlay(root, new ColorRgba(0.16f, 0.02f, 0.03f, 0.55f));
        var heart = Widget(card, "Heart", new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(84f, 84f));
        heart.AddComponent(new Image { Sprite = "heart", Color = Red, PreserveAspect = true });
        Text(card, "Title", new Vector2(0f, -140f), new Vector2(560f, 64f), LoseTitle, 54f, Red);
        Text(card, "Line", new Vector2(0f, -190f), new Vector2(560f, 36f), LoseLine, 24f, Line);

        DeathScreenController? controller = null;
        // The upper two buttons are 240 wide and stand 256 apart, leaving a gap of 16 and spanning
        // 496 together, which is the width of the skip button under them. Change the three
        // together.
        var resume = ButtonPrefab.Build(card, ContinueButtonName, "CONTINUE", new Vector2(0.5f, 0f), new Vector2(-128f, 122f), new Vector2(240f, 64f), () => controller?.CloseDeathScreen());
        resume.SelectOnShow = true;
        ButtonPrefab.Build(card, RestartButtonName, "RESTART", new Vector2(0.5f, 0f), new Vector2(128f, 122f), new Vector2(240f, 64f), () => FindLoader()?.ReloadScene());
        var next = ButtonPrefab.Build(card, NextButtonName, "SKIP TO NEXT LEVEL", new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(496f, 58f), () => FindLoader()?.LoadNextScene());
        controller = root.AddComponent(new DeathScreenController
        {
            LoseScreen = overlay,
            NextButton = next.Owner,
            PlayerDiedEventMediator = channels.PlayerDied,
            LevelCompletedEventMediator = channels.LevelCompleted,
            MustNotDieStatusChangedEventMediator = channels.MustNotDie,
        });
        // Starts hidden. The controller already holds this object as NextButton, along with the
        // LevelCompleted channel, and nothing in this class switches it on.
        next.Owner.SetActive(false);
        return root;
    }

    /// <summary>
    /// The win hid the stick; staying on the island gives it back, or the player would stand frozen
    /// behind a closed screen.
    /// </summary>
    private static void KeepPlaying(WinScreenController? controller)
    {
        controller?.CloseWinScreen();
        World.Current?.FindObjectOfType<JoystickController>()?.ShowJoystick();
    }

    // Found when clicked: the level's loader lives on its own object, built apart from the screens.
    private static SceneLoader? FindLoader() => World.Current?.FindObjectOfType<SceneLoader>();

    /// <summary>
    /// Returns two objects because callers need both: the overlay, which carries the canvas, goes
    /// to the controller to show and hide, and the card becomes the parent of all contents.
    /// </summary>
    private static (SceneObject Overlay, SceneObject Card) Overlay(SceneObject root, ColorRgba dim)
    {
        var overlay = PrefabParts.Child(root, OverlayName, Vector3.Zero);
        overlay.AddComponent(new Canvas { SortOrder = SortOrder });
        var shade = PrefabParts.Child(overlay, "Dim", Vector3.Zero);
        shade.AddComponent(new RectPlacement()).Stretch();
        shade.AddComponent(new Image { Color = dim });
        var card = Widget(overlay, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        card.AddComponent(new Image { Sprite = "rounded", Color = Card });
        return (overlay, card);
    }

    /// <summary>
    /// Hangs from the top centre of its parent, so a negative y moves down. On the lose card the
    /// title (y -140, height 64) covers 108 to 172 below the top, and the line (y -190, height 36)
    /// goes on from 172 to 208.
    /// </summary>
    private static void Text(SceneObject parent, string name, Vector2 offset, Vector2 size, string text, float fontSize, ColorRgba color) =>
        Widget(parent, name, new Vector2(0.5f, 1f), offset, size)
            .AddComponent(new TextLabel { Text = text, FontSize = fontSize, Bold = true, Color = color, AutoSize = true });

    /// <summary>
    /// Both anchors share one point and the pivot is the centre, so the offset leads to the
    /// widget's middle, not its edge: the heart, 84 high at y -64, reaches from 22 to 106 below the
    /// card's top.
    /// </summary>
    private static SceneObject Widget(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var obj = PrefabParts.Child(parent, name, Vector3.Zero);
        var rect = obj.AddComponent(new RectPlacement());
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.Offset = offset;
        rect.Size = size;
        return obj;
    }
}
