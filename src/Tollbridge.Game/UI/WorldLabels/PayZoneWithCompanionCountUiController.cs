/*
 * Adds a "capacity/required" text to the pay zone's labels. The base handles price and panels,
 * while this class keeps a second subscription, to the player data, with its own _subscribedTo and
 * DetachCount. OnEnable reads the requirement from the purchase controller, subscribes, then shows
 * the current capacity; OnDisable ends both subscriptions.
 */
using System;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>A pay zone that also needs a squad of a size: it shows the companion capacity against the requirement ("2/3").</summary>
public sealed class PayZoneWithCompanionCountUiController : PayZoneUIController
{
    private TextLabel? _companionCountText;
    private PlayerData? _playerData;
    private int _requiredCompanionCount;
    private PlayerData? _subscribedTo;
    private Action<int>? _onCount;
    /// <summary>
    /// Starts at a value no real capacity has, so the first count is written even when it is 0.
    /// </summary>
    private int _shownCount = int.MinValue;

    public TextLabel? CompanionCountText
    {
        get => _companionCountText;
        init => _companionCountText = value;
    }

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    public int RequiredCompanionCount => _requiredCompanionCount;

    public override void OpenPayZonePanel(bool purchaseCompleted)
    {
        base.OpenPayZonePanel(purchaseCompleted);
        _companionCountText?.Owner.SetActive(!purchaseCompleted);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Without player data there is no count to show, so the label is emptied rather than left
        // with its earlier text.
        if (_playerData is null && _companionCountText is not null)
        {
            _companionCountText.Text = string.Empty;
        }

        // The requirement exists only on this kind of controller; with another kind the zone works
        // as a plain pay zone.
        if (PurchaseController is not PurchaseWithCompanionsController gated || _playerData is null)
        {
            return;
        }

        // Must be set before ShowCount runs, since the text is built from it: capacity 2 with
        // requirement 3 gives "2/3".
        _requiredCompanionCount = gated.RequiredCompanionCount;
        DetachCount();
        _playerData.MaxCompanionCountChanged += _onCount ??= ShowCount;
        _subscribedTo = _playerData;
        ShowCount(_playerData.MaxCompanionCount);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DetachCount();
    }

    private void ShowCount(int count)
    {
        // The capacity is announced again unchanged at every level start; the text stays as it is then.
        if (_companionCountText is null || count == _shownCount)
        {
            return;
        }

        _shownCount = count;
        _companionCountText.Text = PriceText.Of(count) + "/" + PriceText.Of(_requiredCompanionCount);
    }

    private void DetachCount()
    {
        if (_subscribedTo is not null && _onCount is not null)
        {
            _subscribedTo.MaxCompanionCountChanged -= _onCount;
        }

        _subscribedTo = null;
    }
}
