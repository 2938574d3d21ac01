using System;

namespace Tollbridge.Game.Economy;

/// <summary>
/// A purchase that also needs a squad of a size: paid down to 0 it waits, not purchasable, until the
/// companion capacity reaches the requirement, and the first payment after that completes it.
/// </summary>
public sealed class PurchaseWithCompanionsController : AbstractPurchaseController
{
    private int _requiredCompanionCount;

    public int RequiredCompanionCount
    {
        get => _requiredCompanionCount;
        init => _requiredCompanionCount = value;
    }

    public override bool IsPurchasable => _price > 0 || HasCompanions;

    private bool HasCompanions => _playerData is not null && _playerData.MaxCompanionCount >= _requiredCompanionCount;

    public override void Pay(int moneyCount)
    {
        if (_purchasePaid || _playerData is null)
        {
            return;
        }

        _price = Math.Max(_price - moneyCount, 0);
        OnPriceUpdate(_price);
        if (_price <= 0 && HasCompanions)
        {
            OnPurchaseCompleted();
            _purchasePaid = true;
        }
    }
}
