using System.Collections.Generic;

namespace Tollbridge.Game.Economy;

/// <summary>
/// One payment shared by several zones: every node shows this controller's remaining price and completes
/// with it, each raising its own events. Nodes never pass anything back.
/// </summary>
public sealed class LinkedPurchaseController : AbstractPurchaseController
{
    private AbstractPurchaseController?[] _purchaseControllerNodes = [];

    public IReadOnlyList<AbstractPurchaseController?> PurchaseControllerNodes
    {
        get => _purchaseControllerNodes;
        init => _purchaseControllerNodes = value is null ? [] : [.. value];
    }

    public override void Pay(int moneyCount)
    {
        base.Pay(moneyCount);
        for (var i = 0; i < _purchaseControllerNodes.Length; i++)
        {
            _purchaseControllerNodes[i]?.SetPrice(_price);
        }

        if (!_purchasePaid)
        {
            return;
        }

        for (var i = 0; i < _purchaseControllerNodes.Length; i++)
        {
            _purchaseControllerNodes[i]?.SetPurchasePaid(true);
        }
    }
}
