namespace Tollbridge.Game.Tests.Level.Save;

/// <summary>A kind derived from a left-out kind is left out too.</summary>
public sealed class BigHospital : HospitalPurchaseController
{
}
