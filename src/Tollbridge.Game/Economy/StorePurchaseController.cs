namespace Tollbridge.Game.Economy;

/// <summary>A store's purchase: the store opens and starts producing money when it completes.</summary>
public sealed class StorePurchaseController : AbstractPurchaseController
{
}
