using System;
using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.UI.Screens;

/// <summary>
/// Shows the lose overlay when the player dies, unless the level forbids dying (its goals deal with
/// the death then), and slows the game to a standstill behind it. The next-level button shows only
/// for a level won before, so a player who has beaten it may move on.
/// </summary>
public sealed class DeathScreenController : Behaviour
{
    private SceneObject? _loseScreen;
    private SceneObject? _nextButton;
    private VoidEventMediatorSO? _playerDiedEventMediator;
    private BoolEventMediator? _levelCompletedEventMediator;
    private BoolEventMediator? _mustNotDieStatusChangedEventMediator;
    private bool _mustNotDie;
    private Action? _open;
    private Action<bool>? _showNext;
    private Action<bool>? _setMustNotDie;

    public SceneObject? LoseScreen
    {
        get => _loseScreen;
        init => _loseScreen = value;
    }

    public SceneObject? NextButton
    {
        get => _nextButton;
        init => _nextButton = value;
    }

    public VoidEventMediatorSO? PlayerDiedEventMediator
    {
        get => _playerDiedEventMediator;
        init => _playerDiedEventMediator = value;
    }

    public BoolEventMediator? LevelCompletedEventMediator
    {
        get => _levelCompletedEventMediator;
        init => _levelCompletedEventMediator = value;
    }

    public BoolEventMediator? MustNotDieStatusChangedEventMediator
    {
        get => _mustNotDieStatusChangedEventMediator;
        init => _mustNotDieStatusChangedEventMediator = value;
    }

    public bool MustNotDie => _mustNotDie;

    public bool IsOpen => _loseScreen is not null && _loseScreen.ActiveSelf;

    /// <summary>For the screen's buttons: hides the overlay and restores normal speed at once.</summary>
    public void CloseDeathScreen()
    {
        _loseScreen?.SetActive(false);
        StopAllRoutines();
        World.Time.TimeScale = 1f;
    }

    protected override void Awake()
    {
        _playerDiedEventMediator?.EventRaised.AddListener(_open ??= Open);
        _levelCompletedEventMediator?.ValueChanged.AddListener(_showNext ??= ShowNextButton);
        _mustNotDieStatusChangedEventMediator?.ValueChanged.AddListener(_setMustNotDie ??= SetMustNotDie);
        CloseDeathScreen();
    }

    protected override void OnDestroy()
    {
        if (_open is not null)
        {
            _playerDiedEventMediator?.EventRaised.RemoveListener(_open);
        }

        if (_showNext is not null)
        {
            _levelCompletedEventMediator?.ValueChanged.RemoveListener(_showNext);
        }

        if (_setMustNotDie is not null)
        {
            _mustNotDieStatusChangedEventMediator?.ValueChanged.RemoveListener(_setMustNotDie);
        }

        CloseDeathScreen();
    }

    private void SetMustNotDie(bool value) => _mustNotDie = value;

    private void Open()
    {
        if (_mustNotDie)
        {
            return;
        }

        _loseScreen?.SetActive(true);
        StartRoutine(TimeSlowDown.Run(World.Time));
    }

    private void ShowNextButton(bool completedBefore) => _nextButton?.SetActive(completedBefore);
}
