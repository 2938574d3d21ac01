using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Spawning;

/// <summary>The companions' pool; a spawner without an authored factory finds the scene's one by this type.</summary>
public sealed class CompanionFactory : AbstractPersonFactory<Companion>
{
}
