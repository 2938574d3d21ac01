/*
 * Turns the state of a bought place into changes to the player's limits. Open and Close both end
 * in Boost, which passes the same amounts with opposite signs; without player data the boosts are
 * skipped. Init hides the building of a store that is still closed, if hiding is switched on.
 */
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Economy;

/// <summary>
/// A store: once bought it raises the player's limits (companions, stack places, money capacity, the
/// money held growing with the capacity) and its production starts dropping money packs.
/// </summary>
public sealed class Store : AbstractPurchasablePlace
{
    private PlayerData? _playerData;
    private int _companionCountBoost;
    private int _resourcePlaceCountBoost;
    private int _moneyCountBoost;

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    public int CompanionCountBoost
    {
        get => _companionCountBoost;
        init => _companionCountBoost = value;
    }

    public int ResourcePlaceCountBoost
    {
        get => _resourcePlaceCountBoost;
        init => _resourcePlaceCountBoost = value;
    }

    public int MoneyCountBoost
    {
        get => _moneyCountBoost;
        init => _moneyCountBoost = value;
    }

    public override void Init()
    {
        if (_isInit)
        {
            return;
        }

        base.Init();
        if (!IsOpen && _hideBuilding)
        {
            _building?.SetActive(false);
        }
    }

    public override void Open()
    {
        base.Open();
        Boost(1);
    }

    public override void Close()
    {
        if (_hideBuilding)
        {
            _building?.SetActive(false);
        }

        Boost(-1);
    }

    private void Boost(int sign)
    {
        if (_playerData is null)
        {
            return;
        }

        _playerData.BoostMaxCompanionCount(sign * _companionCountBoost);
        _playerData.BoostMaxResourceCount(sign * _resourcePlaceCountBoost);
        // The old maximum is read before it is replaced, because the call takes both. With a boost
        // of 50, opening at 100 passes (100, 150) and closing at 150 passes (150, 100).
        var oldMax = _playerData.MaxMoneyCount;
        _playerData.SetMaxMoneyCount(oldMax, oldMax + (sign * _moneyCountBoost));
    }
}
