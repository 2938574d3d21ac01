/*
 * Plays awkward input through one ScriptedDevices object and checks what the joystick, the pause
 * menu, the button reader and the layout code make of it. A test changes the scripted state, calls
 * Frame to push it through, and only then reads a result, since nothing set on the devices counts
 * before that call. Stick tests go through _joystick, which samples the devices directly; menu and
 * button tests go through _keys, which wraps the same devices. xUnit builds a new instance for
 * each case, so held keys and drags do not carry over between tests.
 */
using System;
using System.Numerics;
using Raylib_cs;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.UI;
using Tollbridge.Frontend;
using Tollbridge.Frontend.Input;
using Tollbridge.Frontend.Overlays;
using Tollbridge.Tests.Frontend;
using Xunit;

namespace Tollbridge.Tests.Reliability;

/// <summary>
/// What a player's hands can do to the window's input, played through scripted devices: every key at
/// once, a gamepad pulled out mid-move, a drag that leaves the window, a window squeezed to one pixel.
/// </summary>
public sealed class InputMishapTests : IDisposable
{
    private readonly World _world = new(1);
    private readonly ScriptedDevices _devices = new();
    private readonly FrameKeys _keys;
    private readonly DesktopJoystick _joystick = new();

    public InputMishapTests()
    {
        _keys = new FrameKeys(_devices);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// "all" is a marker the test swaps for AllKeys. The other strings are split on spaces and
    /// parsed as KeyboardKey names, so each word must match an enum member exactly, including its
    /// case.
    /// </summary>
    public static TheoryData<string> HeldTogether => new() { "all", "A D", "W S", "Left Right Up", "W A S D Up Down Left Right", "Up Down" };

    [Theory]
    [MemberData(nameof(HeldTogether))]
    public void Keys_held_together_with_a_stick_and_a_drag_never_steer_out_of_the_unit_circle(string held)
    {
        var keys = held == "all" ? ScriptedDevices.AllKeys : Array.ConvertAll(held.Split(' '), Enum.Parse<KeyboardKey>);
        _devices.PadPlugged = true;
        // This stick is already about 1.27 long (0.9 on both axes), so the limit is put to the
        // test even when the held keys cancel out.
        _devices.PadStick = new Vector2(0.9f, -0.9f);
        _devices.Pointer = new Vector2(400f, 300f);
        _devices.MouseHeld = true;
        // The press needs a frame of its own at the starting point, so that the later move of 500
        // across and 700 up is a drag and not a new press far away.
        Frame();
        _devices.Pointer = new Vector2(900f, -400f);
        _devices.Hold(keys);
        for (var i = 0; i < 3; i++)
        {
            Frame();
            var axes = _joystick.Read().Axes;
            Assert.True(float.IsFinite(axes.X) && float.IsFinite(axes.Y), $"{held}: {axes}");
            // The small margin above 1 allows for float rounding when a vector is scaled to unit
            // length.
            Assert.True(axes.Length() <= 1.0001f, $"{held}: {axes} is {axes.Length()} long");
        }

        _devices.ReleaseAll();
        _devices.MouseHeld = false;
        _devices.PadPlugged = false;
        Frame();
        // Comparing the whole reading catches a drag flag left on as well as axes that did not
        // return to zero.
        Assert.Equal(default, _joystick.Read());
    }

    [Fact]
    public void Opposite_keys_cancel_and_the_one_left_held_steers_alone()
    {
        _devices.Hold(KeyboardKey.A, KeyboardKey.D, KeyboardKey.Left, KeyboardKey.Right);
        Frame();
        Assert.Equal(Vector2.Zero, _joystick.Read().Axes);

        // A and Left stay down, and both mean left. The expected -1 shows that two keys for one
        // direction do not add up to -2.
        _devices.Release(KeyboardKey.D, KeyboardKey.Right);
        Frame();
        Assert.Equal(new Vector2(-1f, 0f), _joystick.Read().Axes);
    }

    [Fact]
    public void Every_key_pressed_at_once_into_the_open_pause_menu_picks_one_entry_once()
    {
        var menu = new PauseMenu();
        menu.Open(canRestart: true);
        Frame();
        Assert.Equal(PauseChoice.None, menu.Update(_keys, 1280, 720)); // the frame the menu opened in

        _devices.Hold(ScriptedDevices.AllKeys);
        Frame();
        // Counts choices over six updates, the first press and five frames of holding, so a repeat
        // in any held frame would raise the total above 1.
        var choices = 0;
        var choice = menu.Update(_keys, 1280, 720);
        choices += choice == PauseChoice.None ? 0 : 1;
        for (var i = 0; i < 5; i++)
        {
            // Still held, never pressed again: nothing more happens.
            Frame();
            choices += menu.Update(_keys, 1280, 720) == PauseChoice.None ? 0 : 1;
        }

        Assert.Equal(PauseChoice.Resume, choice); // Esc wins: the player meant to get out
        Assert.Equal(1, choices);
    }

    [Fact]
    public void Every_key_pressed_at_once_moves_the_button_focus_at_most_one_step()
    {
        _devices.Hold(ScriptedDevices.AllKeys);
        Frame();
        var input = ButtonDevices.Read(_keys);
        // With both directions pressed the sign is left open; the rule is only that a single frame
        // cannot jump over a button.
        Assert.InRange(input.Navigate, -1, 1);
        Assert.InRange(input.Cycle, -1, 1);
        Assert.True(input.Submit);

        // The keys are still down but were not pressed in this frame, so a held key must neither
        // move the focus again nor submit twice.
        Frame();
        input = ButtonDevices.Read(_keys);
        Assert.Equal(0, input.Navigate);
        Assert.Equal(0, input.Cycle);
        Assert.False(input.Submit);
    }

    [Fact]
    public void Unplugging_the_gamepad_while_its_stick_is_held_stops_the_player_and_plugging_it_back_steers_again()
    {
        _devices.PadPlugged = true;
        _devices.PadStick = new Vector2(1f, 0f);
        Frame();
        Assert.True(_joystick.Read().Axes.X > 0.9f);

        // The library keeps the last reading of a pad that is gone.
        _devices.PadPlugged = false;
        // PadStick still holds (1, 0), so the zero has to come from the pad being absent. The
        // first pass allows no frame of delay, and the others check that the old reading does not
        // return.
        for (var i = 0; i < 3; i++)
        {
            Frame();
            Assert.Equal(Vector2.Zero, _joystick.Read().Axes);
        }

        _devices.PadPlugged = true;
        _devices.PadStick = new Vector2(0f, -1f); // pushed away from the player: up the screen
        Frame();
        Assert.True(_joystick.Read().Axes.Y > 0.9f);
    }

    [Fact]
    public void A_drag_that_leaves_the_window_steers_at_full_tilt_and_letting_go_outside_stops_it()
    {
        _devices.Pointer = new Vector2(100f, 100f);
        _devices.MouseHeld = true;
        Frame(200, 200);
        // The pointer ends 5100 pixels left of where the drag began, in a window only 200 wide,
        // and the axis must still stop at -1.
        _devices.Pointer = new Vector2(-5000f, 100f);
        Frame(200, 200);
        var state = _joystick.Read();
        Assert.True(state.IsDragging);
        Assert.Equal(-1f, state.Axes.X, 3);

        _devices.MouseHeld = false;
        Frame(200, 200);
        Assert.Equal(default, _joystick.Read());
        // Moving the pointer with the button up must not revive the old drag from its earlier
        // starting point.
        _devices.Pointer = new Vector2(150f, 100f);
        Frame(200, 200);
        Assert.Equal(default, _joystick.Read());
    }

    [Fact]
    public void A_release_the_window_never_heard_while_it_had_no_focus_leaves_no_stuck_drag()
    {
        _devices.Pointer = new Vector2(100f, 100f);
        _devices.MouseHeld = true;
        Frame();
        _devices.Pointer = new Vector2(300f, 100f);
        Frame();
        Assert.True(_joystick.Read().IsDragging);

        // The focus went, and with it the release: the button still reads as held when the focus is back.
        Frame(enabled: false);
        Assert.Equal(default, _joystick.Read());
        // MouseHeld was never cleared, so this frame sees a held button without a new press, and
        // that alone must not start a drag.
        Frame();
        Assert.False(_joystick.Read().IsDragging);
        Assert.Equal(Vector2.Zero, _joystick.Read().Axes);
    }

    /// <summary>
    /// Each case spoils just one coordinate, so a check of X alone or Y alone would let one of them
    /// through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 10f)]
    [InlineData(10f, float.PositiveInfinity)]
    public void A_pointer_reported_nowhere_ends_the_drag(float x, float y)
    {
        _devices.Pointer = new Vector2(100f, 100f);
        _devices.MouseHeld = true;
        Frame();
        _devices.Pointer = new Vector2(x, y);
        Frame();

        var state = _joystick.Read();
        Assert.False(state.IsDragging);
        Assert.Equal(Vector2.Zero, state.Axes);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 720)]
    public void A_window_squeezed_to_almost_nothing_projects_lays_out_and_steers_in_finite_numbers_and_lays_out_as_before_afterwards(int width, int height)
    {
        // The camera is ten units up and ten back, tilted about 34 degrees (0.6 radians), which
        // keeps the origin in front of it. TryProject must therefore succeed at all three sizes,
        // including zero height, where a plain width/height ratio would divide by zero.
        var view = new ViewProjection(new Vector3(0f, 10f, -10f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f), 60f, width, height);
        Assert.True(view.TryProject(Vector3.Zero, out var screen, out _));
        Assert.True(float.IsFinite(screen.X) && float.IsFinite(screen.Y), screen.ToString());

        var canvas = _world.CreateObject("Canvas").AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpace;
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        var bar = _world.CreateObject("Bar", canvas.Transform).AddComponent<RectPlacement>();
        bar.Pin(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(600f, 80f));
        // Taken before the tiny layout and compared after it, so a scale or rectangle kept from
        // the tiny size would show up as a difference.
        var before = bar.GetScreenRect(new Vector2(1280f, 720f));

        var tiny = bar.GetScreenRect(new Vector2(width, height));
        Assert.True(float.IsFinite(tiny.X) && float.IsFinite(tiny.Y) && float.IsFinite(tiny.Width) && float.IsFinite(tiny.Height), $"{tiny.X} {tiny.Y} {tiny.Width} {tiny.Height}");
        Assert.True(float.IsFinite(canvas.GetScaleFactor(new Vector2(width, height))));
        Assert.Equal(before, bar.GetScreenRect(new Vector2(1280f, 720f)));

        _devices.Pointer = new Vector2(0f, 0f);
        _devices.MouseHeld = true;
        Frame(width, height);
        // This move is longer than the 1 by 1 window itself, so a stick radius derived from the
        // window size could be close to zero or exactly zero here.
        _devices.Pointer = new Vector2(30f, -30f);
        Frame(width, height);
        var axes = _joystick.Read().Axes;
        Assert.True(float.IsFinite(axes.X) && float.IsFinite(axes.Y) && axes.Length() <= 1.0001f, axes.ToString());
    }

    /// <summary>
    /// Plays one frame: polling updates which keys count as newly pressed, then the joystick
    /// samples keys, pad and pointer for the given window size. Passing enabled as false stands for
    /// a window without focus.
    /// </summary>
    private void Frame(int width = 1280, int height = 720, bool enabled = true)
    {
        _keys.Poll();
        _joystick.Sample(_devices, _world, width, height, enabled);
    }
}
