namespace Tollbridge.Game.Characters;

/// <summary>The enemies near whatever carries it.</summary>
public sealed class EnemyDetector : AbstractDamagableDetector<Enemy>
{
}
