using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Spawning;

/// <summary>The training dummies' pool.</summary>
public sealed class TrainingDummyFactory : AbstractPersonFactory<TrainingDummy>
{
}
