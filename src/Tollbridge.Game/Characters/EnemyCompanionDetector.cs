namespace Tollbridge.Game.Characters;

/// <summary>The companions near an enemy.</summary>
public sealed class EnemyCompanionDetector : AbstractDamagableDetector<Companion>
{
}
