using Tollbridge.Engine;
using Tollbridge.Game.UI.Tutorial;

namespace Tollbridge.Game.Level;

/// <summary>Remembers whether the tutorial was finished, so a finished tutorial never comes back.</summary>
public sealed class TutorialSaveProgressHandler : AbstractSaveProgressHandler
{
    private TutorialArrowController? _tutorialArrowController;

    public TutorialArrowController? TutorialArrowController
    {
        get => _tutorialArrowController;
        init => _tutorialArrowController = value;
    }

    public override void Init()
    {
        LoadSaveData();
        _isInit = true;
    }

    public override void LoadProgress()
    {
        var data = LoadSaveData();
        if (SaveValues.TryGetBool(data.LoadPlayerDataValue(SaveData.TutorialFinishedKey), out var finished) && finished && _tutorialArrowController.IsAlive())
        {
            _tutorialArrowController!.DisableArrow();
        }

        _isLoaded = true;
    }

    /// <summary>Skipped before the flag was read: a tutorial not yet restored would write "not finished" over it.</summary>
    public override void SaveProgress()
    {
        if (!_isLoaded || !_tutorialArrowController.IsAlive())
        {
            return;
        }

        LoadSaveData().SavePlayerData(SaveData.TutorialFinishedKey, _tutorialArrowController!.TutorialFinished);
        WriteSaveFile();
    }

    public override void ResetProgress()
    {
    }
}
