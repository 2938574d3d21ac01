namespace Tollbridge.Content.Levels;

/// <summary>Which paying component the player's character carries (a character carries one).</summary>
public enum PayingComponentKind
{
    /// <summary>No pay zone in the level: the character carries neither.</summary>
    None,

    /// <summary><c>PlayerPurchase</c>: one unit per pay interval, reports every ended purchase.</summary>
    PlayerPurchase,

    /// <summary><c>PurchaseHandler</c>: a fixed amount per frame; purchases are saved with the level.</summary>
    PurchaseHandler,
}
