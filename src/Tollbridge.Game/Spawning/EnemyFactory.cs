using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Spawning;

/// <summary>The enemies' pool; an enemy spawner without an authored factory finds the scene's one by this type.</summary>
public sealed class EnemyFactory : AbstractPersonFactory<Enemy>
{
}
