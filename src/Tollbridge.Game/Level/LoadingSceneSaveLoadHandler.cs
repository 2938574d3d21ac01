namespace Tollbridge.Game.Level;

/// <summary>The boot scene's reader of the saved current level; it saves nothing.</summary>
public sealed class LoadingSceneSaveLoadHandler : AbstractSaveProgressHandler
{
    private bool _valueLoaded;
    private int _currentLevel = 1;

    /// <summary>The saved current level, 1 when the file has none.</summary>
    public int CurrentLevel
    {
        get
        {
            if (!_valueLoaded)
            {
                LoadProgress();
            }

            return _currentLevel;
        }
    }

    public bool ValueLoaded => _valueLoaded;

    public override void Init()
    {
        if (_isInit)
        {
            return;
        }

        LoadSaveData();
        _isInit = true;
    }

    public override void LoadProgress()
    {
        if (!_isInit)
        {
            Init();
        }

        _currentLevel = SaveValues.IntOrDefault(LoadSaveData().LoadPlayerDataValue(SaveData.CurrentLevelKey), 1);
        _valueLoaded = true;
        _isLoaded = true;
    }

    public override void SaveProgress()
    {
    }

    public override void ResetProgress()
    {
    }
}
