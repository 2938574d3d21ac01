namespace Tollbridge.Game.Economy;

/// <summary>What the save file keeps of one purchase: the money paid towards it and whether it is complete.</summary>
public readonly struct PurchaseData
{
    public PurchaseData(int pricePaid, bool purchasePaid)
    {
        PricePaid = pricePaid;
        PurchasePaid = purchasePaid;
    }

    public int PricePaid { get; }

    public bool PurchasePaid { get; }
}
