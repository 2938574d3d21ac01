namespace Tollbridge.Game.Core;

/// <summary>An enemy's tuning; everything it needs is in the base.</summary>
public sealed class EnemyData : EntityData
{
}
