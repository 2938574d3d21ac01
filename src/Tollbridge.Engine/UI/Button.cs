using Tollbridge.Engine.Events;
using Tollbridge.Engine.Rendering;

namespace Tollbridge.Engine.UI;

/// <summary>
/// A clickable widget on a screen canvas: its look is the <see cref="Image"/> on the same object, recoloured
/// by state, and its caption any label under it. The front end feeds it the mouse, the keys and the
/// gamepad through a <see cref="ButtonNavigator"/>; game code only listens to <see cref="OnClick"/>.
/// </summary>
public sealed class Button : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>False shows the button greyed out; it is skipped by the keys and ignores clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Takes the keyboard focus when it appears and nothing else has it, so Enter works at once.</summary>
    public bool SelectOnShow { get; set; }

    public ColorRgba NormalColor { get; set; } = new(0.47f, 0.77f, 1f, 1f);

    /// <summary>Under the pointer or holding the focus.</summary>
    public ColorRgba HighlightedColor { get; set; } = new(1f, 0.77f, 0.25f, 1f);

    public ColorRgba PressedColor { get; set; } = new(0.93f, 0.62f, 0.16f, 1f);

    public ColorRgba DisabledColor { get; set; } = new(0.87f, 0.87f, 0.87f, 1f);

    /// <summary>Listeners in subscription order, called once per click.</summary>
    public PersistentEvent OnClick { get; } = new();

    public bool IsFocused { get; internal set; }

    public bool IsHovered { get; internal set; }

    /// <summary>The mouse went down on it and has not been released yet.</summary>
    public bool IsPressed { get; internal set; }

    public int ClickCount { get; private set; }

    /// <summary>Shown and on: alive, enabled, its object active and its canvas shown.</summary>
    public bool IsVisible
    {
        get
        {
            if (!Enabled || IsDestroyed || !Owner.ActiveInHierarchy)
            {
                return false;
            }

            var canvas = Owner.GetComponentInParent<Canvas>();
            return canvas is not null && canvas.IsVisible;
        }
    }

    public bool IsInteractable => Interactable && IsVisible;

    public ButtonState State =>
        !Interactable ? ButtonState.Disabled
        : IsPressed ? ButtonState.Pressed
        : IsFocused || IsHovered ? ButtonState.Highlighted
        : ButtonState.Normal;

    /// <summary>The colour its image is drawn in now; the image's own alpha still fades it.</summary>
    public ColorRgba ColorFor(ColorRgba imageColor)
    {
        var c = State switch
        {
            ButtonState.Disabled => DisabledColor,
            ButtonState.Pressed => PressedColor,
            ButtonState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
        return c.WithAlpha(c.A * imageColor.A);
    }

    /// <summary>Clicks it as the player would; false (and nothing raised) when it cannot be clicked now.</summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }

        ClickCount++;
        OnClick.Invoke();
        return true;
    }

    internal void ClearInputState()
    {
        IsFocused = false;
        IsHovered = false;
        IsPressed = false;
    }
}
