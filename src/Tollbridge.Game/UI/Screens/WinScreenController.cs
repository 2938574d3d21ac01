using System;
using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.UI.Screens;

/// <summary>
/// Shows the win overlay when the level is won and slows the game to a standstill behind it; closing
/// it (or leaving the scene) puts the game back to full speed.
/// </summary>
public sealed class WinScreenController : Behaviour
{
    private SceneObject? _winScreen;
    private VoidEventMediatorSO? _playerWonEventMediator;
    private Action? _open;

    public SceneObject? WinScreen
    {
        get => _winScreen;
        init => _winScreen = value;
    }

    public VoidEventMediatorSO? PlayerWonEventMediator
    {
        get => _playerWonEventMediator;
        init => _playerWonEventMediator = value;
    }

    public bool IsOpen => _winScreen is not null && _winScreen.ActiveSelf;

    /// <summary>For the screen's buttons: hides the overlay and restores normal speed at once.</summary>
    public void CloseWinScreen()
    {
        _winScreen?.SetActive(false);
        StopAllRoutines();
        World.Time.TimeScale = 1f;
    }

    protected override void Awake()
    {
        _playerWonEventMediator?.EventRaised.AddListener(_open ??= Open);
        CloseWinScreen();
    }

    protected override void OnDestroy()
    {
        if (_open is not null)
        {
            _playerWonEventMediator?.EventRaised.RemoveListener(_open);
        }

        CloseWinScreen();
    }

    // Every raise starts another slow-down beside any already running; each lowers the scale.
    private void Open()
    {
        _winScreen?.SetActive(true);
        StartRoutine(TimeSlowDown.Run(World.Time));
    }
}
