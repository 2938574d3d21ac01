using Tollbridge.Game.Economy;

namespace Tollbridge.Game.Core;

/// <summary>Carries a purchasable place.</summary>
public sealed class AbstractPurchasableEventMediator : GenericEventMediatorSO<AbstractPurchasablePlace>
{
}
