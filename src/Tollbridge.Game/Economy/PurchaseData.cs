namespace Tollbridge.Game.Economy;

/// <summary>A purchase's saved progress: how much of its full price is paid, and whether it is complete.</summary>
public readonly record struct PurchaseData(int PricePaid, bool PurchasePaid);
