using Tollbridge.Engine;

namespace Tollbridge.Game.Weapons;

/// <summary>
/// Marks a point a character holds things at (a weapon hold point): what hangs under it moves with the
/// character's hand when the figure is drawn, everything else on the character moves with its body.
/// </summary>
public sealed class HeldItemAnchor : Component
{
}
