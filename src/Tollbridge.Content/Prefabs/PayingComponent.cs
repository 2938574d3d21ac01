namespace Tollbridge.Content.Prefabs;

/// <summary>Which of the two paying components the player's character carries.</summary>
public enum PayingComponent
{
    /// <summary>One unit a frame, and every finished or abandoned purchase reported on the purchase-ended channel.</summary>
    PlayerPurchase,

    /// <summary>Steps of 5, then 1, one per frame, from a timed routine.</summary>
    PurchaseHandler,
}
