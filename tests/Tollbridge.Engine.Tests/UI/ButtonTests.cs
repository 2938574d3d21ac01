/*
 * Drives the button navigator one frame at a time and checks hovering, clicking, keyboard focus,
 * and which canvas answers. Canvas and Add build a small scene with buttons at known window
 * positions, and each button's click listener writes its name to a shared log. Frame turns its
 * arguments into one ButtonInput and passes it to the navigator, which keeps focus and press state
 * from one call to the next, so the order of the Frame calls is part of each test. Results are
 * read from the log, the button states and the navigator's focus.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Xunit;

namespace Tollbridge.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280f, 720f);
    /// <summary>
    /// NaN compares false with every number, so this pointer lies inside no button. Frame uses it
    /// when a test works with keys alone.
    /// </summary>
    private static readonly Vector2 Nowhere = new(float.NaN, float.NaN);

    private readonly World _world = new(1);
    private readonly ButtonNavigator _nav = new();
    private readonly List<string> _log = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A 200 x 60 button whose centre sits at (x, y) in window pixels.</summary>
    private Button Add(SceneObject canvas, string name, float x, float y)
    {
        var obj = _world.CreateObject(name, canvas.Transform);
        // The placement counts y upwards from the bottom while the tests count it downwards from
        // the top. For a centre at (640, 300) the lower-left corner is (540, 720 - 300 - 30 =
        // 390), so the button covers window y from 270 to 330.
        obj.AddComponent<RectPlacement>().Pin(Vector2.Zero, new Vector2(x - 100f, Screen.Y - y - 30f), new Vector2(200f, 60f));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => _log.Add(name));
        return button;
    }

    /// <summary>
    /// A higher sort order puts the canvas in front.
    /// </summary>
    private SceneObject Canvas(int sortOrder = 0)
    {
        var obj = _world.CreateObject("Canvas " + sortOrder);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>
    /// Each call is one frame, and inputs left out count as not happening, so a press is not held
    /// over: the release must be sent in a later call. The result is the button clicked in that
    /// frame, or null.
    /// </summary>
    private Button? Frame(Vector2? pointer = null, bool moved = false, bool press = false, bool release = false, int navigate = 0, bool submit = false, int cycle = 0) =>
        _nav.Update(_world, Screen, new ButtonInput { Pointer = pointer ?? Nowhere, PointerMoved = moved, PointerPressed = press, PointerReleased = release, Navigate = navigate, Cycle = cycle, Submit = submit });

    [Fact]
    public void A_click_is_a_press_and_a_release_over_the_same_button()
    {
        var canvas = Canvas();
        var next = Add(canvas, "next", 640f, 300f);
        var at = new Vector2(640f, 300f);

        // Hovering only highlights. The frame returns null because no click was completed.
        Assert.Null(Frame(at, moved: true));
        Assert.Equal(ButtonState.Highlighted, next.State);
        Assert.True(_nav.HoldsPointer);
        Frame(at, press: true);
        Assert.Equal(ButtonState.Pressed, next.State);
        Assert.Empty(_log);
        // The click happens on release, and the same frame returns the button and calls its
        // listener.
        Assert.Same(next, Frame(at, release: true));
        Assert.Equal(new[] { "next" }, _log);
    }

    [Fact]
    public void Releasing_off_the_button_clicks_nothing_and_frees_the_pointer()
    {
        var canvas = Canvas();
        Add(canvas, "next", 640f, 300f);
        Frame(new Vector2(640f, 300f), press: true);
        // The press began on the button but ended at (10, 10), outside it, so neither half counts
        // as a click.
        Assert.Null(Frame(new Vector2(10f, 10f), release: true));
        Assert.Empty(_log);
        Assert.False(_nav.HoldsPointer);
    }

    /// <summary>
    /// The first step is sent as Cycle because the arrows do nothing until a button has the focus;
    /// the later ones are sent as Navigate. With 1, -1 the focus goes to a, then back past the
    /// start to c.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, "a")]
    [InlineData(new[] { 1, 1 }, "b")]
    [InlineData(new[] { 1, 1, 1 }, "c")]
    [InlineData(new[] { 1, 1, 1, 1 }, "a")]
    [InlineData(new[] { -1 }, "c")]
    [InlineData(new[] { 1, -1 }, "c")]
    [InlineData(new[] { 1, -1, -1 }, "b")]
    public void Keys_walk_the_buttons_in_reading_order_and_wrap(int[] steps, string clicked)
    {
        var canvas = Canvas();
        // Made out of order: c at the bottom, b right of a on the top row.
        Add(canvas, "c", 640f, 500f);
        Add(canvas, "b", 900f, 300f);
        // a lies 3 pixels lower than b yet must come first. Buttons at nearly the same height
        // count as one row and are ordered from left to right; sorting by y alone would put b
        // ahead.
        Add(canvas, "a", 380f, 303f);
        Frame(cycle: steps[0]);
        for (var i = 1; i < steps.Length; i++)
        {
            Frame(navigate: steps[i]);
        }

        Frame(submit: true);
        Assert.Equal(new[] { clicked }, _log);
    }

    [Fact]
    public void The_arrows_leave_the_buttons_alone_until_one_has_the_focus()
    {
        var canvas = Canvas();
        var a = Add(canvas, "a", 640f, 300f);
        var b = Add(canvas, "b", 640f, 400f);
        Frame(navigate: 1);
        Assert.Null(_nav.Focused);

        Frame(cycle: 1);
        // The arrow now moves on from a, which the cycle key focused, to b.
        Frame(navigate: 1);
        Assert.True(b.IsFocused);
        Assert.False(a.IsFocused);
    }

    [Fact]
    public void A_focus_the_pointer_gave_goes_when_the_pointer_leaves_but_a_key_focus_stays()
    {
        var canvas = Canvas();
        var a = Add(canvas, "a", 640f, 300f);
        Frame(new Vector2(640f, 300f), moved: true);
        Assert.True(a.IsFocused);
        Frame(new Vector2(10f, 10f), moved: true);
        Assert.Null(_nav.Focused);

        // The focus is given by key this time. The pointer then passes over the same button and
        // leaves, which must not turn it into a pointer focus.
        Frame(cycle: 1);
        Frame(new Vector2(640f, 300f), moved: true);
        Frame(new Vector2(10f, 10f), moved: true);
        Assert.Same(a, _nav.Focused);
    }

    [Fact]
    public void Enter_with_nothing_focused_clicks_nothing_unless_a_button_asks_for_the_focus()
    {
        var canvas = Canvas();
        Add(canvas, "restart", 640f, 300f);
        var next = Add(canvas, "next", 640f, 400f);
        Frame(submit: true);
        Assert.Empty(_log);

        // The focus is granted and the submit handled within the same frame, so the very next
        // Enter already clicks.
        next.SelectOnShow = true;
        Frame(submit: true);
        Assert.Equal(new[] { "next" }, _log);
    }

    [Fact]
    public void Only_the_front_canvas_answers()
    {
        var hud = Canvas(0);
        Add(hud, "hud", 640f, 300f);
        var screen = Canvas(10);
        Add(screen, "close", 640f, 500f);

        // The pointer is over the hud button and no button of the front canvas is there, yet the
        // press does not fall through to the canvas behind.
        Frame(new Vector2(640f, 300f), press: true);
        Frame(new Vector2(640f, 300f), release: true);
        Frame(cycle: 1);
        Frame(submit: true);
        Assert.Equal(new[] { "close" }, _log);

        // With the front canvas inactive, the hud becomes the front one and the same click reaches
        // it.
        screen.SetActive(false);
        Frame(new Vector2(640f, 300f), press: true);
        Frame(new Vector2(640f, 300f), release: true);
        Assert.Equal(new[] { "close", "hud" }, _log);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("hidden")]
    [InlineData("canvas off")]
    [InlineData("destroyed")]
    public void A_button_that_cannot_be_used_is_skipped_and_loses_the_focus(string how)
    {
        var canvas = Canvas();
        var a = Add(canvas, "a", 640f, 300f);
        var b = Add(canvas, "b", 640f, 400f);
        // The focus must be on a before it becomes unusable, or the test could not show that the
        // focus is lost.
        Frame(cycle: 1);
        Assert.True(a.IsFocused);

        switch (how)
        {
            case "disabled":
                a.Interactable = false;
                break;
            case "hidden":
                a.Owner.SetActive(false);
                break;
            case "canvas off":
                canvas.GetComponent<Canvas>()!.Enabled = false;
                break;
            default:
                _world.DestroyImmediate(a.Owner);
                break;
        }

        // Submitting straight after the change proves that the stale focus is dropped before the
        // key is handled, and that it does not jump to b by itself.
        Frame(submit: true);
        Assert.Empty(_log);
        Assert.False(a.IsFocused);
        Frame(cycle: 1);
        Frame(submit: true);
        // Switching the canvas off takes b out as well, so nothing can be clicked. In the other
        // cases the cycle key skips a and lands on b.
        Assert.Equal(how == "canvas off" ? Array.Empty<string>() : new[] { "b" }, _log);
        // Calling Click directly is refused too, so the check does not rest on the navigator
        // alone.
        Assert.False(a.Click());
        Assert.Equal(how == "canvas off" ? 0 : 1, b.ClickCount);
    }

    [Theory]
    [InlineData(ButtonState.Normal, 0.47f)]
    [InlineData(ButtonState.Highlighted, 1f)]
    [InlineData(ButtonState.Disabled, 0.87f)]
    public void The_image_takes_the_state_s_colour_and_keeps_its_fade(ButtonState state, float red)
    {
        var canvas = Canvas();
        var b = Add(canvas, "a", 640f, 300f);
        if (state == ButtonState.Highlighted)
        {
            Frame(cycle: 1);
        }
        else if (state == ButtonState.Disabled)
        {
            b.Interactable = false;
        }

        // The base colour is white, so the red value is the state's own tint. Its alpha of 0.5
        // must come through unchanged, or a fading panel would show its buttons at the wrong
        // strength.
        var c = b.ColorFor(new Tollbridge.Engine.Rendering.ColorRgba(1f, 1f, 1f, 0.5f));
        Assert.Equal(state, b.State);
        Assert.Equal(red, c.R, 3);
        Assert.Equal(0.5f, c.A, 3);
    }

    [Fact]
    public void Working_the_buttons_allocates_nothing_once_warm()
    {
        var canvas = Canvas();
        Add(canvas, "a", 640f, 300f);
        Add(canvas, "b", 640f, 400f);
        // Room for the names is reserved up front, because a growing list would allocate inside
        // the measured loop and fail the test for the wrong reason.
        _log.Capacity = 4096;
        for (var i = 0; i < 10; i++)
        {
            // The pointer jumps between y 300 and y 400, the centres of the two buttons, so the
            // focus changes during the warm-up as well.
            Frame(new Vector2(640f, 300f + (i % 2 * 100f)), moved: true, cycle: 1);
        }

        // Counts only this thread's allocations, so tests running on other threads do not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Frame(new Vector2(640f, 300f + (i % 2 * 100f)), moved: true, cycle: 1, submit: i % 3 == 0);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
