using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Level;

/// <summary>
/// Moves one kind of progress between the scene and the save document. The level start-up calls
/// <see cref="Init"/> on every handler, then <see cref="LoadProgress"/>; saving happens when the scene
/// goes away, when the application is paused and when it loses focus.
/// </summary>
public abstract class AbstractSaveProgressHandler : Behaviour
{
    protected VoidEventMediatorSO? _playerWonEventMediator;
    protected GoalsData? _goalsData;

    /// <summary>Set once this handler has reset its saved progress; later saves are skipped until the next <see cref="Init"/>.</summary>
    protected bool _isReset;
    protected bool _isInit;

    public VoidEventMediatorSO? PlayerWonEventMediator
    {
        get => _playerWonEventMediator;
        init => _playerWonEventMediator = value;
    }

    protected override void OnDestroy() => SaveProgress();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveProgress();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            SaveProgress();
        }
    }

    public abstract void Init();

    public abstract void LoadProgress();

    public abstract void SaveProgress();

    public abstract void ResetProgress();
}
