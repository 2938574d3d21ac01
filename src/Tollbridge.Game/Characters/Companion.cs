namespace Tollbridge.Game.Characters;

/// <summary>
/// A companion of the player's squad: an NPC on the player's side. Hiring, following its formation
/// place and fighting are added to this class with the squad.
/// </summary>
public sealed class Companion : AbstractNPC, IFriendly
{
}
