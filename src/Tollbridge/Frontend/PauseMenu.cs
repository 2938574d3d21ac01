/*
 * Runs a modal menu driven by its owner: Open shows it, then Update and Draw are called each
 * frame. Update only reports a choice; it neither acts on it nor closes the menu, so the caller
 * must do both, using Close. Keyboard, gamepad and mouse share one selected index, which stays on
 * an enabled item. Update and Draw must get the same width and height, because both take item
 * positions from ItemRect and clicks would otherwise miss the drawn buttons.
 */
using System;
using System.Numerics;
using Raylib_cs;

namespace Tollbridge.Frontend;

/// <summary>The Esc menu: resume, restart the level, quit. Keys, mouse and gamepad all work it.</summary>
internal sealed class PauseMenu
{
    /// <summary>
    /// Labels and Choices are matched by index, so both must change together and keep the same
    /// length.
    /// </summary>
    private static readonly string[] Labels = { "Resume", "Restart level", "Quit" };
    private static readonly PauseChoice[] Choices = { PauseChoice.Resume, PauseChoice.Restart, PauseChoice.Quit };

    private readonly bool _canRestart;
    private int _selected;
    /// <summary>
    /// Item under the pointer, or -1 for none; worked out afresh in Update.
    /// </summary>
    private int _hovered = -1;
    private bool _justOpened;

    public PauseMenu(bool canRestart)
    {
        _canRestart = canRestart;
    }

    public bool IsOpen { get; private set; }

    public void Open()
    {
        IsOpen = true;
        // Resume is the starting item because it is enabled whatever _canRestart says.
        _selected = 0;
        _justOpened = true;
    }

    public void Close() => IsOpen = false;

    /// <summary>Reads this frame's input while the menu is open.</summary>
    public PauseChoice Update(int width, int height)
    {
        if (!IsOpen)
        {
            return PauseChoice.None;
        }

        // The key press that opened the menu must not close it in the same frame.
        if (_justOpened)
        {
            _justOpened = false;
            return PauseChoice.None;
        }

        // Checked first, so cancelling wins over a click or confirm in the same frame.
        if (FrameKeys.WasPressed(KeyboardKey.Escape) || Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight))
        {
            return PauseChoice.Resume;
        }

        if (FrameKeys.WasPressed(KeyboardKey.Down) || FrameKeys.WasPressed(KeyboardKey.S) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown))
        {
            _selected = Step(_selected, 1);
        }

        if (FrameKeys.WasPressed(KeyboardKey.Up) || FrameKeys.WasPressed(KeyboardKey.W) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp))
        {
            _selected = Step(_selected, -1);
        }

        var mouse = Raylib.GetMousePosition();
        _hovered = -1;
        for (var i = 0; i < Labels.Length; i++)
        {
            // A disabled item never counts as hovered, so it can be neither selected nor clicked
            // by mouse.
            if (IsEnabled(i) && Raylib.CheckCollisionPointRec(mouse, ItemRect(i, width, height)))
            {
                _hovered = i;
            }
        }

        // Only a moving mouse takes the selection; a pointer left resting on an item would
        // otherwise undo each key press.
        if (_hovered >= 0 && Raylib.GetMouseDelta() != Vector2.Zero)
        {
            _selected = _hovered;
        }

        // A click goes by the hovered item rather than the selection, so it works without mouse
        // movement.
        if (_hovered >= 0 && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            return Choices[_hovered];
        }

        if (FrameKeys.WasPressed(KeyboardKey.Enter) || FrameKeys.WasPressed(KeyboardKey.KpEnter) || FrameKeys.WasPressed(KeyboardKey.Space)
            || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown))
        {
            // No enabled check is needed: _selected starts at Resume and changes only through Step
            // or an enabled hover.
            return Choices[_selected];
        }

        return PauseChoice.None;
    }

    public void Draw(UiText text, int width, int height)
    {
        if (!IsOpen)
        {
            return;
        }

        // Painted back to front: a translucent veil over the scene, the panel's shadow, the panel,
        // then the items.
        Raylib.DrawRectangle(0, 0, width, height, new Color(16, 28, 52, 150));
        var scale = UiScale(height);
        var panel = PanelRect(width, height);
        Raylib.DrawRectangleRounded(new Rectangle(panel.X + 6 * scale, panel.Y + 10 * scale, panel.Width, panel.Height), 0.18f, 8, new Color(10, 20, 40, 90));
        Raylib.DrawRectangleRounded(panel, 0.18f, 8, new Color(252, 248, 236, 255));
        text.DrawCentred("Paused", new Vector2(panel.X + panel.Width / 2f, panel.Y + 44 * scale), 40 * scale, new Color(40, 62, 110, 255));
        for (var i = 0; i < Labels.Length; i++)
        {
            var r = ItemRect(i, width, height);
            var enabled = IsEnabled(i);
            var selected = enabled && i == _selected;
            var fill = !enabled ? new Color(222, 222, 222, 255) : selected ? new Color(255, 196, 64, 255) : new Color(120, 196, 255, 255);
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + 5 * scale, r.Width, r.Height), 0.45f, 8, new Color(0, 0, 0, 40));
            Raylib.DrawRectangleRounded(r, 0.45f, 8, fill);
            var ink = enabled ? new Color(30, 40, 70, 255) : new Color(150, 150, 150, 255);
            text.DrawCentred(Labels[i], new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), 26 * scale, ink);
        }
    }

    /// <summary>
    /// Sizes are laid out for a height of 720: 1080 gives 1.5, while heights below 432 or above
    /// 1800 stay at the limits.
    /// </summary>
    private static float UiScale(int height) => Math.Clamp(height / 720f, 0.6f, 2.5f);

    private static Rectangle PanelRect(int width, int height)
    {
        var s = UiScale(height);
        var w = 380 * s;
        var h = 340 * s;
        // Centred in the window: 1280 by 720 gives a 380 by 340 panel at (450, 190).
        return new Rectangle((width - w) / 2f, (height - h) / 2f, w, h);
    }

    private static Rectangle ItemRect(int index, int width, int height)
    {
        var s = UiScale(height);
        var panel = PanelRect(width, height);
        var w = 280 * s;
        var h = 56 * s;
        // Items are 56 high and 76 apart, leaving gaps of 20. At 1280 by 720 the third starts at
        // (500, 438) and ends at 494, inside the panel's bottom edge of 530; a fourth would not
        // fit.
        return new Rectangle(panel.X + (panel.Width - w) / 2f, panel.Y + 96 * s + index * 76 * s, w, h);
    }

    private bool IsEnabled(int index) => Choices[index] != PauseChoice.Restart || _canRestart;

    /// <summary>
    /// Finds the next enabled item in the given direction, wrapping at the ends. With restart
    /// disabled, going down from 0 skips 1 and lands on 2.
    /// </summary>
    private int Step(int from, int direction)
    {
        var i = from;
        for (var n = 0; n < Labels.Length; n++)
        {
            // Adding the length keeps the remainder from going negative: from 0 upwards, (0 - 1 +
            // 3) % 3 is 2.
            i = (i + direction + Labels.Length) % Labels.Length;
            if (IsEnabled(i))
            {
                return i;
            }
        }

        return from;
    }
}
