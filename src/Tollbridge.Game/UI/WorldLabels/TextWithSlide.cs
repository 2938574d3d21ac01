/*
 * Shows one text for the length of a slide. SlideText writes the label and starts the tween, whose
 * callback deactivates the object; the label is cleared on both enable and disable, so a reused
 * object never shows its last text.
 */
using System;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>A floating text ("+1"): rises once with its slide, then switches itself off, back to its pool.</summary>
public sealed class TextWithSlide : Behaviour
{
    private DT_ImageSlide? _slide;
    private TextLabel? _textBlock;
    private bool _isInit;
    private Action? _deactivate;

    public TextLabel? TextBlock => _textBlock;

    public void SlideText(string text)
    {
        // Finds the components now if Awake has not run, otherwise the text would be lost.
        Init();
        if (_textBlock is not null)
        {
            _textBlock.Text = text;
        }

        if (_slide is not null)
        {
            _slide.PlayTween(_deactivate ??= Deactivate);
        }
        else
        {
            // Without a slide nothing would ever hand it back.
            Deactivate();
        }
    }

    protected override void Awake() => Init();

    /// <summary>
    /// Callers must activate the object before SlideText, since this wipes the label.
    /// </summary>
    protected override void OnEnable() => Clear();

    protected override void OnDisable() => Clear();

    private void Init()
    {
        if (_isInit)
        {
            return;
        }

        _isInit = true;
        _slide = GetComponent<DT_ImageSlide>();
        _textBlock = GetComponent<TextLabel>();
        Clear();
    }

    private void Clear()
    {
        if (_textBlock is not null)
        {
            _textBlock.Text = string.Empty;
        }
    }

    private void Deactivate() => Owner.SetActive(false);
}
