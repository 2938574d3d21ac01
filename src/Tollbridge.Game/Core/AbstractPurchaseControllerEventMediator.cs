using Tollbridge.Game.Economy;

namespace Tollbridge.Game.Core;

/// <summary>Carries a purchase controller, e.g. the one the player just stopped paying into.</summary>
public sealed class AbstractPurchaseControllerEventMediator : GenericEventMediatorSO<AbstractPurchaseController>
{
}
