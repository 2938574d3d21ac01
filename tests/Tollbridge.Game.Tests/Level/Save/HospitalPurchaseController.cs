using Tollbridge.Game.Economy;

namespace Tollbridge.Game.Tests.Level.Save;

/// <summary>Stands in for the healing pay zone, one of the kinds the level save leaves alone.</summary>
public class HospitalPurchaseController : AbstractPurchaseController
{
}
