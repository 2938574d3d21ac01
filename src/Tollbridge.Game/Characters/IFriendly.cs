namespace Tollbridge.Game.Characters;

/// <summary>The player's side: what enemies look for.</summary>
public interface IFriendly : IDamagable
{
}
