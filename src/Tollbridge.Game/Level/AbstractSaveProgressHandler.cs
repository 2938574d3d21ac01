using System;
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
    private static SaveData? _saveData;
    private static WeakReference<World>? _saveDataWorld;

    protected VoidEventMediatorSO? _playerWonEventMediator;
    protected GoalsData? _goalsData;

    /// <summary>Set once this handler has reset its saved progress; later saves are skipped until the next <see cref="Init"/>.</summary>
    protected bool _isReset;
    protected bool _isInit;

    /// <summary>
    /// Set when the handler's progress has been put into the scene. Until then the scene holds only
    /// authored defaults, and saving them would overwrite what the file says.
    /// </summary>
    protected bool _isLoaded;

    /// <summary>
    /// The run's save document, shared by every handler and read from the file by the first that needs
    /// it. A run is one world: a new world (a restarted game, the next test) reads the file afresh.
    /// </summary>
    public static SaveData? SaveData
    {
        get
        {
            if (_saveData is null)
            {
                return null;
            }

            var current = World.Current;
            if (current is not null && (_saveDataWorld is null || !_saveDataWorld.TryGetTarget(out var owner) || owner != current))
            {
                _saveData = null;
                _saveDataWorld = null;
            }

            return _saveData;
        }
        private set
        {
            _saveData = value;
            var current = World.Current;
            _saveDataWorld = value is null || current is null ? null : new WeakReference<World>(current);
        }
    }

    public VoidEventMediatorSO? PlayerWonEventMediator
    {
        get => _playerWonEventMediator;
        init => _playerWonEventMediator = value;
    }

    public bool IsInitialized => _isInit;

    /// <summary>Drops the run's document, so the next handler reads the file again (after the file was replaced from outside).</summary>
    public static void ForgetSaveData() => SaveData = null;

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

    /// <summary>The run's document, read from the file the first time any handler asks.</summary>
    protected static SaveData LoadSaveData()
    {
        var data = SaveData;
        if (data is null)
        {
            data = BriskJSONSerializer.GetDataFromJson();
            SaveData = data;
        }

        return data;
    }

    protected static void WriteSaveFile() => BriskJSONSerializer.SerializeDataToJson(SaveData);

    /// <summary>The level's goal controller, and the must-not-die flag from its goals.</summary>
    protected static bool ReadMustNotDie(AbstractLevelProgressController? goals, out GoalsData? goalsData)
    {
        goalsData = goals.IsAlive() ? goals!.Goals : null;
        return goalsData is { MustNotDie: true };
    }
}
