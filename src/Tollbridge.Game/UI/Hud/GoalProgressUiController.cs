/*
 * Turns the (current, total) pairs of one goal's mediator into a fill share, shows or hides its
 * own object by the total, and passes the change on. Init has to be called from outside, as no
 * lifecycle method here does it; until then no value arrives. The subscription lasts until
 * OnDestroy, even while the row is hidden, so a later positive total can show it again.
 */
using System;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.UI.Hud;

/// <summary>
/// A goal's row: its caption and a bar filled to (current, total). A goal with no total hides its row
/// and counts as nothing; current is capped at the total.
/// </summary>
public sealed class GoalProgressUiController : AbstractGoalProgressUiController
{
    private string _name = string.Empty;
    private IntIntEventMediator? _eventMediator;
    private VoidEventMediatorSO? _progressChangedEventMediator;
    private Image? _bar;
    private TextLabel? _text;
    private float _progress;
    private bool _isInit;
    private bool _isActive;

    /// <summary>The goal's caption.</summary>
    public string GoalName
    {
        get => _name;
        init => _name = value ?? string.Empty;
    }

    public IntIntEventMediator? EventMediator
    {
        get => _eventMediator;
        init => _eventMediator = value;
    }

    public VoidEventMediatorSO? ProgressChangedEventMediator
    {
        get => _progressChangedEventMediator;
        init => _progressChangedEventMediator = value;
    }

    public Image? Bar
    {
        get => _bar;
        init => _bar = value;
    }

    public TextLabel? Text
    {
        get => _text;
        init => _text = value;
    }

    public float Progress => _progress;

    public bool IsActive => _isActive;

    public override void Init()
    {
        if (_isInit)
        {
            return;
        }

        if (_eventMediator is not null)
        {
            _eventMediator.ValueChanged += OnValueChanged;
        }

        if (_text is not null)
        {
            _text.Text = _name;
        }

        _isInit = true;
    }

    public override bool TryGetProgressValue(out float value)
    {
        value = _progress;
        return true;
    }

    protected override void OnDestroy()
    {
        if (_isInit && _eventMediator is not null)
        {
            _eventMediator.ValueChanged -= OnValueChanged;
        }
    }

    private void OnValueChanged(int current, int total)
    {
        _isActive = total > 0;
        if (Owner.ActiveInHierarchy != _isActive)
        {
            Owner.SetActive(_isActive);
        }

        // Min caps an overshoot and the cast avoids integer division: (3, 4) gives 0.75, (7, 5)
        // gives 1, and a total of 0 or less gives 0 without dividing.
        _progress = total <= 0 ? 0f : (float)Math.Min(current, total) / total;
        if (_bar is not null)
        {
            _bar.FillAmount = _progress;
        }

        // Comes after _progress is stored, so a listener reading the row back gets the new share.
        // It also goes out for a row just hidden, whose share is now 0, while the mediator below
        // is raised only for a positive total.
        OnProgressChanged();
        if (_isActive)
        {
            _progressChangedEventMediator?.RaiseEvent();
        }
    }
}
