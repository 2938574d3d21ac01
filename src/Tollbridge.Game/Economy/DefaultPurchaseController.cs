namespace Tollbridge.Game.Economy;

/// <summary>The plain purchase, paid in parts.</summary>
public sealed class DefaultPurchaseController : AbstractPurchaseController
{
}
