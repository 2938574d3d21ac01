/*
 * Shows the ad held by the world's IAdOverlay service and turns the player's input into a request
 * to close it. Update hit-tests the close button, calls Close on the service when asked and
 * reports whether the game should be denied input; Draw paints the panel from the same service's
 * caption, progress and time. The two share the hover flag, which Update sets and Draw reads, and
 * the CloseButton rectangle, which keeps the clickable area and the drawn button together.
 */
using System;
using System.Numerics;
using Raylib_cs;
using Tollbridge.Engine;
using Tollbridge.Engine.Services;
using Tollbridge.Frontend.Input;
using Tollbridge.Frontend.Passes;

namespace Tollbridge.Frontend.Overlays;

/// <summary>
/// The advertisement the ads service shows: a full-window panel over the game with its caption, a
/// strip running down the seconds left and a close button. While it shows, it takes all input.
/// </summary>
internal sealed class OverlayLayer
{
    /// <summary>
    /// Starts at -1, which no clamped countdown can equal, so the first Draw builds the text.
    /// </summary>
    private int _shownSeconds = -1;
    private string _countdown = string.Empty;
    private bool _hoverClose;

    /// <summary>Reads this frame's clicks and keys; true while the overlay takes all input from the game.</summary>
    public bool Update(World world, FrameKeys keys, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var ad = world.Services.Get<IAdOverlay>();
        if (ad is null || !ad.IsVisible)
        {
            _hoverClose = false;
            return false;
        }

        var close = CloseButton(width, height);
        // Hover depends on CanClose, so a click on the button's place does nothing until the
        // service permits closing.
        _hoverClose = ad.CanClose && Raylib.CheckCollisionPointRec(keys.Devices.MousePosition, close);
        var clicked = _hoverClose && keys.Devices.IsMouseButtonPressed(MouseButton.Left);
        var keyed = ad.CanClose && (keys.WasPressed(KeyboardKey.Escape) || keys.Devices.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight));
        if (clicked || keyed)
        {
            ad.Close();
        }

        // Still true in the frame that closes the ad, so the same click or key press does not also
        // reach the game.
        return true;
    }

    /// <summary>True while the advertisement covers the window.</summary>
    public static bool IsShowing(World world) => world.Services.Get<IAdOverlay>() is { IsVisible: true };

    public void Draw(World world, UiText text, int width, int height)
    {
        var ad = world.Services.Get<IAdOverlay>();
        if (ad is null || !ad.IsVisible)
        {
            return;
        }

        var scale = Math.Clamp(height / 720f, 0.6f, 2.5f);
        Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(40, 30, 90, 255), new Color(230, 80, 120, 255));
        // A few soft discs, so the panel reads as a picture rather than a plain fill.
        Raylib.DrawCircle((int)(width * 0.2f), (int)(height * 0.3f), 160 * scale, new Color(255, 255, 255, 22));
        Raylib.DrawCircle((int)(width * 0.85f), (int)(height * 0.75f), 220 * scale, new Color(255, 255, 255, 18));
        Raylib.DrawCircle((int)(width * 0.6f), (int)(height * 0.15f), 90 * scale, new Color(255, 230, 120, 30));

        var centre = new Vector2(width * 0.5f, height * 0.45f);
        text.DrawCentred(string.IsNullOrEmpty(ad.Caption) ? "Advertisement" : ad.Caption, centre, 64f * scale, Color.White, outlined: true);

        // Rounds up, so 4.2 seconds left reads 5 and 0.3 reads 1; 0 appears only once no time
        // remains.
        var seconds = (int)MathF.Ceiling(MathF.Max(0f, ad.SecondsLeft));
        // Rebuilds the string only when the whole second changes, not on each frame.
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown = seconds == 1 ? "closes in 1 second" : $"closes in {seconds} seconds";
        }

        text.DrawCentred(_countdown, centre + new Vector2(0f, 64f * scale), 24f * scale, new Color(255, 235, 245, 230));

        var strip = new Rectangle(width * 0.25f, height * 0.62f, width * 0.5f, 10f * scale);
        Raylib.DrawRectangleRounded(strip, 1f, 8, new Color(255, 255, 255, 60));
        // The bright part grows from the left with Progress; the clamp keeps it inside the strip,
        // and at 0 nothing is drawn, not even rounded ends.
        var done = Math.Clamp(ad.Progress, 0f, 1f);
        if (done > 0f)
        {
            Raylib.DrawRectangleRounded(new Rectangle(strip.X, strip.Y, strip.Width * done, strip.Height), 1f, 8, new Color(255, 220, 90, 255));
        }

        if (ad.CanClose)
        {
            var close = CloseButton(width, height);
            var c = new Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f);
            // The disc fills the width of the square that Update tests.
            var r = close.Width / 2f;
            Raylib.DrawCircleV(c + new Vector2(0f, 3f * scale), r, new Color(0, 0, 0, 60));
            Raylib.DrawCircleV(c, r, _hoverClose ? new Color(255, 255, 255, 255) : new Color(255, 255, 255, 210));
            // Each stroke reaches 0.42 of the radius along both axes, so its ends lie about 0.59
            // of the radius from the centre, inside the disc.
            var arm = r * 0.42f;
            var ink = new Color(60, 40, 90, 255);
            Raylib.DrawLineEx(c - new Vector2(arm, arm), c + new Vector2(arm, arm), 4f * scale, ink);
            Raylib.DrawLineEx(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), 4f * scale, ink);
        }
    }

    private static Rectangle CloseButton(int width, int height)
    {
        // Must match the scale in Draw, or the button would drift out of proportion with the rest
        // of the panel.
        var scale = Math.Clamp(height / 720f, 0.6f, 2.5f);
        var size = 56f * scale;
        // In a 1280 by 720 window the scale is 1, giving a 56-pixel square at x 1204, y 20.
        return new Rectangle(width - size - 20f * scale, 20f * scale, size, size);
    }
}
