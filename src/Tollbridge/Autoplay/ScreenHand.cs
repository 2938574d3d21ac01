using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.UI.Screens;

namespace Tollbridge.Autoplay;

/// <summary>
/// The bot's other hand: the stick cannot press a screen's buttons, so this presses Enter the way a
/// keyboard player does, through a <see cref="ButtonNavigator"/> like the window's own. It presses only
/// on an end screen, only the button that took the focus when the screen came up (CONTINUE after a
/// knock-out, NEXT LEVEL after a win), and only once that button has been on show for a moment, as long
/// as a person takes to read the card. It counts frames, never the clock, so a replay presses on the
/// same frame as the run it replays.
/// </summary>
public sealed class ScreenHand
{
    /// <summary>How long a focused end-screen button shows before the hand presses it.</summary>
    public const int ReadFrames = 45;

    // The buttons are laid out as in the default window; only their reading order matters here.
    private static readonly Vector2 ScreenSize = new(1280f, 720f);
    private static readonly ButtonInput Enter = ButtonInput.None with { Submit = true };

    private readonly ButtonNavigator _navigator = new();
    private Button? _shown;
    private int _shownSince;
    private int _frame;

    /// <summary>
    /// The name of the button the hand pressed last, for the window's corner and the tests. A name, not the
    /// button: the button's screen goes with its scene, and the hand must not keep that scene alive.
    /// </summary>
    public string? LastPressedName { get; private set; }

    public int Presses { get; private set; }

    /// <summary>Called once after every frame: looks at the screen, and presses CONTINUE on a lose screen that has been read.</summary>
    public void AfterFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _frame++;
        var focused = Look(world);
        if (focused is null || focused.Owner.GetComponentInParent<DeathScreenController>() is null)
        {
            return;
        }

        if (_frame - _shownSince >= ReadFrames)
        {
            Press(world);
        }
    }

    /// <summary>Presses NEXT LEVEL on a win screen that shows one; false when there is none to press.</summary>
    public bool PressNextLevel(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var focused = Look(world);
        return focused is not null && focused.Owner.GetComponentInParent<WinScreenController>() is not null && Press(world);
    }

    /// <summary>The end-screen button that holds the keyboard focus now, if one does.</summary>
    private Button? Look(World world)
    {
        _navigator.Update(world, ScreenSize, ButtonInput.None);
        var focused = _navigator.Focused;
        if (focused is not null && focused.Owner.GetComponentInParent<DeathScreenController>() is null && focused.Owner.GetComponentInParent<WinScreenController>() is null)
        {
            focused = null;
        }

        if (!ReferenceEquals(focused, _shown))
        {
            _shown = focused;
            _shownSince = _frame;
        }

        return focused;
    }

    private bool Press(World world)
    {
        var pressed = _navigator.Update(world, ScreenSize, Enter);
        if (pressed is null)
        {
            return false;
        }

        LastPressedName = pressed.Owner.Name;
        Presses++;
        _shown = null;
        _shownSince = _frame;
        return true;
    }
}
