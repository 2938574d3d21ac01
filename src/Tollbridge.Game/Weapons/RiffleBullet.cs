namespace Tollbridge.Game.Weapons;

/// <summary>The one bullet every ranged weapon fires.</summary>
public sealed class RiffleBullet : AbstractBullet
{
}
