namespace Tollbridge.Game.Economy;

/// <summary>An island's ground, open or closed as authored.</summary>
public sealed class Island : AbstractWalkable
{
}
