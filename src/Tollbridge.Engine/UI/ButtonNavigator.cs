using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.UI;

/// <summary>
/// Works the buttons on screen canvases from one frame's input: the mouse hovers, presses and clicks on
/// release over the same button; Tab, the d-pad and (once something is focused) the arrows move a focus
/// through the buttons in reading order (top to bottom, then left to right), and Enter clicks the
/// focused one. Only the front-most canvas that has buttons answers, so a screen shown over the HUD
/// keeps every input. Owned by the front end; reuses its lists, so a frame allocates nothing once warm.
/// </summary>
public sealed class ButtonNavigator
{
    /// <summary>Buttons whose tops are this close (in pixels) count as one row.</summary>
    private const float RowTolerance = 8f;

    private readonly List<Button> _all = new(16);
    private readonly List<Button> _shown = new(16);
    private readonly List<ScreenRect> _rects = new(16);
    private readonly List<int> _sortOrders = new(16);
    private readonly List<Button> _front = new(16);
    private Button? _focused;
    private Button? _pressed;
    private Button? _hovered;
    private bool _focusFromPointer;
    private World? _world;

    public Button? Focused => _focused;

    public Button? Hovered => _hovered;

    /// <summary>The pointer is over a button or holds one down: a press there is not the stick's.</summary>
    public bool HoldsPointer { get; private set; }

    /// <summary>How many buttons showed this frame.</summary>
    public int ShownCount => _shown.Count;

    /// <summary>Reads one frame; the button clicked, if any (its listeners have run).</summary>
    public Button? Update(World world, Vector2 screenSize, in ButtonInput input)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!ReferenceEquals(world, _world))
        {
            _world = world;
            _focused = null;
            _pressed = null;
            _hovered = null;
        }

        Collect(world, screenSize);
        if (_focused is not null && !Contains(_focused))
        {
            _focused.IsFocused = false;
            _focused = null;
        }

        if (_pressed is not null && !Contains(_pressed))
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }

        FrontButtons();
        if (_focused is not null && _front.IndexOf(_focused) < 0)
        {
            Focus(null);
        }

        if (_focused is null)
        {
            for (var i = 0; i < _front.Count; i++)
            {
                if (_front[i].SelectOnShow)
                {
                    Focus(_front[i]);
                    break;
                }
            }
        }

        var clicked = Pointer(input);
        var step = input.Cycle != 0 ? input.Cycle : _focused is not null ? input.Navigate : 0;
        if (clicked is null && step != 0)
        {
            _focusFromPointer = false;
            Step(step);
        }

        if (clicked is null && input.Submit && _focused is not null && _focused.Click())
        {
            clicked = _focused;
        }

        HoldsPointer = _hovered is not null || _pressed is not null;
        _all.Clear();
        return clicked;
    }

    /// <summary>Lets go of every button, as when the screen they were on is covered by a menu.</summary>
    public void Reset()
    {
        Focus(null);
        if (_pressed is not null)
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }

        SetHovered(null);
        HoldsPointer = false;
    }

    private void Collect(World world, Vector2 screenSize)
    {
        _all.Clear();
        _shown.Clear();
        _rects.Clear();
        _sortOrders.Clear();
        world.FindObjectsOfType(_all);
        for (var i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            var canvas = b.IsVisible ? b.Owner.GetComponentInParent<Canvas>() : null;
            var rect = b.Owner.GetComponent<RectPlacement>();
            if (canvas is null || canvas.RenderMode != CanvasRenderMode.ScreenSpace || rect is null)
            {
                b.ClearInputState();
                continue;
            }

            _shown.Add(b);
            _rects.Add(rect.GetScreenRect(screenSize));
            _sortOrders.Add(canvas.SortOrder);
        }
    }

    private bool Contains(Button b) => _shown.IndexOf(b) >= 0 && b.Interactable;

    /// <summary>The interactable buttons of the front-most canvas that has any, in reading order.</summary>
    private void FrontButtons()
    {
        _front.Clear();
        var top = int.MinValue;
        for (var i = 0; i < _shown.Count; i++)
        {
            if (_shown[i].Interactable && _sortOrders[i] > top)
            {
                top = _sortOrders[i];
            }
        }

        for (var i = 0; i < _shown.Count; i++)
        {
            if (_shown[i].Interactable && _sortOrders[i] == top)
            {
                Insert(_shown[i], _rects[i]);
            }
        }
    }

    private void Insert(Button b, ScreenRect r)
    {
        var at = _front.Count;
        while (at > 0 && Before(r, RectOf(_front[at - 1])))
        {
            at--;
        }

        _front.Insert(at, b);
    }

    private ScreenRect RectOf(Button b) => _rects[_shown.IndexOf(b)];

    private static bool Before(ScreenRect a, ScreenRect b) =>
        MathF.Abs(a.Y - b.Y) > RowTolerance ? a.Y < b.Y : a.X < b.X;

    private Button? Pointer(in ButtonInput input)
    {
        var p = input.Pointer;
        Button? over = null;
        if (float.IsFinite(p.X) && float.IsFinite(p.Y))
        {
            // Only the front-most canvas's buttons answer, so a screen shown over the HUD takes every
            // click; within it the later widget draws on top and wins.
            for (var i = 0; i < _front.Count; i++)
            {
                if (RectOf(_front[i]).Contains(p))
                {
                    over = _front[i];
                }
            }
        }

        // A focus the pointer gave is taken back when the pointer leaves, so the arrow keys go back
        // to walking the player instead of stepping through buttons nobody is looking at.
        if (over is null && _hovered is not null && _focusFromPointer && ReferenceEquals(_focused, _hovered) && _pressed is null)
        {
            Focus(null);
            _focusFromPointer = false;
        }

        SetHovered(over);
        if (_hovered is not null && input.PointerMoved && !ReferenceEquals(_focused, _hovered))
        {
            Focus(_hovered);
            _focusFromPointer = true;
        }

        if (input.PointerPressed && _hovered is not null)
        {
            _pressed = _hovered;
            _pressed.IsPressed = true;
            Focus(_hovered);
        }

        if (!input.PointerReleased || _pressed is null)
        {
            return null;
        }

        var released = _pressed;
        released.IsPressed = false;
        _pressed = null;
        return ReferenceEquals(released, _hovered) && released.Click() ? released : null;
    }

    private void Step(int direction)
    {
        if (_front.Count == 0)
        {
            return;
        }

        var at = _focused is null ? -1 : _front.IndexOf(_focused);
        int next;
        if (at < 0)
        {
            next = direction > 0 ? 0 : _front.Count - 1;
        }
        else
        {
            next = ((at + Math.Sign(direction)) % _front.Count + _front.Count) % _front.Count;
        }

        Focus(_front[next]);
    }

    private void Focus(Button? b)
    {
        if (ReferenceEquals(b, _focused))
        {
            return;
        }

        if (_focused is not null)
        {
            _focused.IsFocused = false;
        }

        _focused = b;
        if (b is not null)
        {
            b.IsFocused = true;
        }
    }

    private void SetHovered(Button? b)
    {
        if (ReferenceEquals(b, _hovered))
        {
            return;
        }

        if (_hovered is not null)
        {
            _hovered.IsHovered = false;
        }

        _hovered = b;
        if (b is not null)
        {
            b.IsHovered = true;
        }
    }
}
