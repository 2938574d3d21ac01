using System;
using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Level;

/// <summary>
/// Keeps the share of the money capacity the player carries from level to level. Each level starts at
/// the base capacity with that share of it, no companions and full health; a win empties the money.
/// </summary>
public sealed class PlayerStatsSaveProgressHandler : AbstractSaveProgressHandler
{
    private PlayerData? _playerData;
    private VoidEventMediatorSO? _playerDiedEventMediator;

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    public VoidEventMediatorSO? PlayerDiedEventMediator
    {
        get => _playerDiedEventMediator;
        init => _playerDiedEventMediator = value;
    }

    /// <summary>Runs in full on every call: the start-up and a restart both re-initialise the player's record.</summary>
    public override void Init()
    {
        var data = LoadSaveData();
        // A share outside 0..1 comes only from a hand-edited file; the capacity is what it may fill.
        var share = Math.Clamp(data.LoadPlayerDataAsFloat(SaveData.MoneyPercentageKey), 0f, 1f);
        if (_playerData is not null)
        {
            var capacity = _playerData.BaseMaxMoneyCount;
            _playerData.Init((int)MathF.Floor(share * capacity), capacity, _playerData.MoneySpentCount, 0, _playerData.BaseCompanionCount, _playerData.BaseHealth);
        }

        // Taken off first: this may run more than once, and each listener must be there once.
        RemoveListeners();
        if (ReadMustNotDie(World.FindObjectOfType<AbstractLevelProgressController>(), out _goalsData))
        {
            _playerDiedEventMediator?.EventRaised.AddListener(ResetProgress);
        }

        _playerWonEventMediator?.EventRaised.AddListener(ResetProgress);
        _isReset = false;
        _isInit = true;
        _isLoaded = true;
    }

    public override void LoadProgress()
    {
    }

    public override void SaveProgress()
    {
        if (_isReset || !_isLoaded || _playerData is null)
        {
            return;
        }

        var data = LoadSaveData();
        var money = _playerData.MoneyCount;
        var capacity = _playerData.MaxMoneyCount;
        data.SavePlayerData(SaveData.MoneyCountKey, money);
        data.SavePlayerDataAsFloat(SaveData.MoneyPercentageKey, capacity > 0 ? (float)money / capacity : 0f);
        WriteSaveFile();
    }

    /// <summary>The next level starts with no money; saves are skipped until the next start-up.</summary>
    public override void ResetProgress()
    {
        var data = LoadSaveData();
        data.SavePlayerData(SaveData.MoneyCountKey, 0);
        data.SavePlayerDataAsFloat(SaveData.MoneyPercentageKey, 0f);
        WriteSaveFile();
        _isReset = true;
    }

    protected override void OnDestroy()
    {
        RemoveListeners();
        SaveProgress();
    }

    private void RemoveListeners()
    {
        _playerDiedEventMediator?.EventRaised.RemoveListener(ResetProgress);
        _playerWonEventMediator?.EventRaised.RemoveListener(ResetProgress);
    }
}
