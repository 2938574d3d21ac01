/*
 * Runs a modal pause menu whose entries are chosen each time it opens. Open fills the entry list
 * and resets the selection, Update turns keys, gamepad and mouse into a PauseChoice, and Draw
 * paints the panel with the selected entry highlighted. Update only reports the choice: the menu
 * stays open until the caller uses Close. Update and Draw both take their rectangles from
 * ItemRect, so they must be given the same window size for clicks to land on what is seen.
 */
using System;
using System.Numerics;
using Raylib_cs;
using Tollbridge.Frontend.Input;
using Tollbridge.Frontend.Passes;

namespace Tollbridge.Frontend.Overlays;

/// <summary>
/// The Esc menu: resume, restart the level, quit. It lists only what applies where it was opened (no
/// "Restart level" on the title screen). Keys, mouse and gamepad all work it.
/// </summary>
internal sealed class PauseMenu
{
    /// <summary>
    /// The order here is the order on screen, as Open copies it while filtering.
    /// </summary>
    private static readonly PauseChoice[] AllChoices = { PauseChoice.Resume, PauseChoice.Restart, PauseChoice.Quit };

    /// <summary>
    /// Sized for the full list and refilled by Open; only the first _count elements belong to the
    /// current menu.
    /// </summary>
    private readonly PauseChoice[] _entries = new PauseChoice[AllChoices.Length];
    private int _count;
    private int _selected;
    private int _hovered = -1;
    private bool _justOpened;

    public bool IsOpen { get; private set; }

    /// <summary>The entries on offer since the last <see cref="Open"/>, top to bottom.</summary>
    public int Count => _count;

    /// <summary>
    /// Valid for 0 to Count - 1; a slot past that may still hold an entry from an earlier, longer
    /// menu.
    /// </summary>
    public PauseChoice EntryAt(int index) => _entries[index];

    /// <summary>Opens the menu; <paramref name="canRestart"/> says whether there is a level to restart.</summary>
    public void Open(bool canRestart)
    {
        _count = 0;
        foreach (var choice in AllChoices)
        {
            if (choice != PauseChoice.Restart || canRestart)
            {
                _entries[_count++] = choice;
            }
        }

        IsOpen = true;
        _selected = 0;
        // Makes the next Update discard its input, whichever device opened the menu.
        _justOpened = true;
    }

    public static string Label(PauseChoice choice) => choice switch
    {
        PauseChoice.Resume => "Resume",
        PauseChoice.Restart => "Restart level",
        PauseChoice.Quit => "Quit",
        _ => string.Empty,
    };

    public void Close() => IsOpen = false;

    /// <summary>Reads this frame's input while the menu is open.</summary>
    public PauseChoice Update(FrameKeys keys, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(keys);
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

        if (keys.WasPressed(KeyboardKey.Escape) || keys.Devices.IsGamepadButtonPressed(0, GamepadButton.MiddleRight))
        {
            // Leaving by key is reported as Resume, the same as picking that entry.
            return PauseChoice.Resume;
        }

        if (keys.WasPressed(KeyboardKey.Down) || keys.WasPressed(KeyboardKey.S) || keys.Devices.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown))
        {
            // Wraps from the last entry to the first; _count is at least 2 here, because Open
            // always admits Resume and Quit.
            _selected = (_selected + 1) % _count;
        }

        if (keys.WasPressed(KeyboardKey.Up) || keys.WasPressed(KeyboardKey.W) || keys.Devices.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp))
        {
            // Adding _count first keeps the remainder from going negative: from entry 0 of 3, (0 +
            // 3 - 1) % 3 gives 2, the last.
            _selected = (_selected + _count - 1) % _count;
        }

        var mouse = keys.Devices.MousePosition;
        _hovered = -1;
        for (var i = 0; i < _count; i++)
        {
            if (Raylib.CheckCollisionPointRec(mouse, ItemRect(i, _count, width, height)))
            {
                _hovered = i;
            }
        }

        // Only a moving mouse takes the selection, so a pointer resting on an entry does not undo
        // the arrow keys.
        if (_hovered >= 0 && keys.Devices.MouseDelta != Vector2.Zero)
        {
            _selected = _hovered;
        }

        // A click picks the entry under the pointer, not the highlighted one, and a click
        // elsewhere does nothing.
        if (_hovered >= 0 && keys.Devices.IsMouseButtonPressed(MouseButton.Left))
        {
            return _entries[_hovered];
        }

        // Read after the movement keys, so Down and Enter in one frame confirm the entry just
        // moved to.
        if (keys.WasPressed(KeyboardKey.Enter) || keys.WasPressed(KeyboardKey.KpEnter) || keys.WasPressed(KeyboardKey.Space)
            || keys.Devices.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown))
        {
            return _entries[_selected];
        }

        return PauseChoice.None;
    }

    public void Draw(UiText text, int width, int height)
    {
        if (!IsOpen)
        {
            return;
        }

        Raylib.DrawRectangle(0, 0, width, height, new Color(16, 28, 52, 150));
        var scale = UiScale(height);
        var panel = PanelRect(_count, width, height);
        Raylib.DrawRectangleRounded(new Rectangle(panel.X + 6 * scale, panel.Y + 10 * scale, panel.Width, panel.Height), 0.18f, 8, new Color(10, 20, 40, 90));
        Raylib.DrawRectangleRounded(panel, 0.18f, 8, new Color(252, 248, 236, 255));
        text.DrawCentred("Paused", new Vector2(panel.X + panel.Width / 2f, panel.Y + 44 * scale), 40 * scale, new Color(40, 62, 110, 255));
        for (var i = 0; i < _count; i++)
        {
            var r = ItemRect(i, _count, width, height);
            var fill = i == _selected ? new Color(255, 196, 64, 255) : new Color(120, 196, 255, 255);
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + 5 * scale, r.Width, r.Height), 0.45f, 8, new Color(0, 0, 0, 40));
            Raylib.DrawRectangleRounded(r, 0.45f, 8, fill);
            text.DrawCentred(Label(_entries[i]), new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), 26 * scale, new Color(30, 40, 70, 255));
        }
    }

    /// <summary>
    /// Layout units are pixels at a height of 720; the clamp limits how far small and large windows
    /// change them.
    /// </summary>
    private static float UiScale(int height) => Math.Clamp(height / 720f, 0.6f, 2.5f);

    /// <summary>The panel grows with its entries: the title, then 76 units per entry, then a margin.</summary>
    internal static Rectangle PanelRect(int entries, int width, int height)
    {
        var s = UiScale(height);
        var w = 380 * s;
        // Three entries at scale 1 make 112 + 3 * 76 = 340 high, so in a 720-high window the panel
        // starts at y 190.
        var h = (112 + entries * 76) * s;
        return new Rectangle((width - w) / 2f, (height - h) / 2f, w, h);
    }

    internal static Rectangle ItemRect(int index, int entries, int width, int height)
    {
        var s = UiScale(height);
        var panel = PanelRect(entries, width, height);
        var w = 280 * s;
        var h = 56 * s;
        // Entries are 56 high at a pitch of 76, leaving gaps of 20; with three, the last ends 96 +
        // 152 + 56 = 304 below the panel's top, 36 short of its bottom. Changing the pitch here
        // means changing it in PanelRect too.
        return new Rectangle(panel.X + (panel.Width - w) / 2f, panel.Y + 96 * s + index * 76 * s, w, h);
    }
}
