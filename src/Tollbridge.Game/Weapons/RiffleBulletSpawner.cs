namespace Tollbridge.Game.Weapons;

/// <summary>Fires one bullet per shot (rifles and guns).</summary>
public sealed class RiffleBulletSpawner : AbstractBulletSpawner
{
}
