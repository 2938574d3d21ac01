/*
 * Shows or hides its own object on a boolean signal, and recolours its caption on that signal and
 * on a death. Init finds the label and subscribes; no hook here calls it, so
 * LevelProgressUIController does when it attaches. Both subscriptions then last until destruction,
 * through any hiding in between.
 */
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.UI.Hud;

/// <summary>The "do not die" row: shown while the level has the rule, its caption turning to the fail colour on a death. It never counts towards the total.</summary>
public sealed class MustNotDieGoalController : AbstractGoalProgressUiController
{
    private BoolEventMediator? _eventMediator;
    private VoidEventMediatorSO? _playerDiedEventMediator;
    private ColorRgba _successColor = new(0.4f, 0.9f, 0.45f);
    private ColorRgba _failColor = new(1f, 0.35f, 0.3f);
    private ColorRgba _defaultColor = ColorRgba.White;
    private TextLabel? _text;
    private bool _isInit;

    public BoolEventMediator? EventMediator
    {
        get => _eventMediator;
        init => _eventMediator = value;
    }

    public VoidEventMediatorSO? PlayerDiedEventMediator
    {
        get => _playerDiedEventMediator;
        init => _playerDiedEventMediator = value;
    }

    /// <summary>Authored with the row; nothing in play applies it.</summary>
    public ColorRgba SuccessColor
    {
        get => _successColor;
        init => _successColor = value;
    }

    public ColorRgba FailColor
    {
        get => _failColor;
        init => _failColor = value;
    }

    public ColorRgba DefaultColor
    {
        get => _defaultColor;
        init => _defaultColor = value;
    }

    public TextLabel? Text => _text;

    public override void Init()
    {
        // LevelProgressUIController may call this again after being disabled and enabled; a second
        // pass would add both listeners twice.
        if (_isInit)
        {
            return;
        }

        _text = Owner.GetComponentInChildren<TextLabel>(includeInactive: true);
        _eventMediator?.ValueChanged.AddListener(OnSwitched);
        _playerDiedEventMediator?.EventRaised.AddListener(OnPlayerDied);
        _isInit = true;
    }

    public override bool TryGetProgressValue(out float value)
    {
        // False keeps the row out of LevelProgressUIController's map, so it changes neither the
        // sum nor the row count.
        value = 0f;
        return false;
    }

    /// <summary>
    /// Not done on disable: OnSwitched(false) switches this object off, and a later true must still
    /// arrive to show it again.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!_isInit)
        {
            return;
        }

        _eventMediator?.ValueChanged.RemoveListener(OnSwitched);
        _playerDiedEventMediator?.EventRaised.RemoveListener(OnPlayerDied);
    }

    private void OnSwitched(bool mustNotDie)
    {
        Owner.SetActive(mustNotDie);
        if (_text is not null)
        {
            // Every switch signal repaints the default colour, which clears the fail colour of an
            // earlier death.
            _text.Color = _defaultColor;
        }
    }

    private void OnPlayerDied()
    {
        if (_text is not null)
        {
            _text.Color = _failColor;
        }
    }
}
