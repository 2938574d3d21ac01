using System;
using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Economy;

/// <summary>A vault: opened by the capture of its group of enemy spawners, it raises the money capacity.</summary>
public abstract class AbstractVault : Behaviour
{
    protected PlayerData? _playerData;
    protected int _moneyCapacityBoost;
    protected MoneyFactory? _moneyFactory;
    protected VaultBehaviour? _onOpenBehaviour;

    public event Action? VaultOpened;

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    public int MoneyBoost
    {
        get => _moneyCapacityBoost;
        init => _moneyCapacityBoost = value;
    }

    public MoneyFactory? MoneyFactory
    {
        get => _moneyFactory;
        init => _moneyFactory = value;
    }

    public virtual void OpenVault()
    {
        _onOpenBehaviour?.CommitBehaviour();
        VaultOpened?.Invoke();
        IncreaseStats();
    }

    /// <summary>Rescales the money held with the capacity, as a store does.</summary>
    protected void IncreaseStats() => _playerData?.BoostMaxMoneyCount(_moneyCapacityBoost);
}
