namespace Tollbridge.Game.Economy;

/// <summary>A hospital's purchase; its own type so the save handlers can leave it out when they collect controllers themselves.</summary>
public sealed class HospitalPurchaseController : AbstractPurchaseController
{
}
