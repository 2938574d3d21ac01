namespace Tollbridge.Game.Economy;

/// <summary>A pack of money lying in the world, worth <see cref="ResourcePoint.PackValue"/>.</summary>
public sealed class MoneyPack : AbstractResource
{
}
