using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Economy;

/// <summary>
/// A companion's price tag: the whole price in one payment, and only while the squad has a free place.
/// The tag forgets its completion when the companion goes back to its pool.
/// </summary>
public sealed class CompanionPurchaseController : AbstractPurchaseController
{
    private Companion? _companion;

    public Companion? Companion
    {
        get => _companion;
        init => _companion = value;
    }

    public override bool IsFullPriceRequired => true;

    public override bool IsPurchasable => _playerData is { HasVacantPlaces: true };

    protected override void OnDisable()
    {
        base.OnDisable();
        _purchasePaid = false;
    }
}
