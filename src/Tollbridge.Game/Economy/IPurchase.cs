using System;

namespace Tollbridge.Game.Economy;

/// <summary>Something money is paid into until it is complete.</summary>
public interface IPurchase
{
    int Price { get; }

    bool PurchasePaid { get; }

    event Action? PurchaseCompleted;

    void Pay(int moneyCount);
}
