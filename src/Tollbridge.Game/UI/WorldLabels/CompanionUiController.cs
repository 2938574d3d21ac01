/*
 * Keeps a price tag in step with a companion's purchase while the component is enabled. OnEnable
 * drops earlier subscriptions, listens for the hire, shows the tag, writes the current price and
 * then follows price changes. A hire only hides the tag; the subscriptions stay until OnDisable
 * detaches them.
 */
using System;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>The price tag over a companion waiting to be hired: its price, or "Free"; gone once it is hired.</summary>
public sealed class CompanionUiController : Behaviour
{
    public const string FreeText = "Free";

    private Companion? _companion;
    private CompanionPurchaseController? _purchaseController;
    private SceneObject? _priceTag;
    private TextLabel? _priceTagText;
    private Companion? _hireSubscribedTo;
    private CompanionPurchaseController? _priceSubscribedTo;
    private Action<Companion>? _onHired;
    private Action<AbstractPurchaseController, int>? _onPrice;

    public Companion? Companion
    {
        get => _companion;
        init => _companion = value;
    }

    public CompanionPurchaseController? PurchaseController
    {
        get => _purchaseController;
        init => _purchaseController = value;
    }

    public SceneObject? PriceTag
    {
        get => _priceTag;
        init => _priceTag = value;
    }

    public TextLabel? PriceTagText
    {
        get => _priceTagText;
        init => _priceTagText = value;
    }

    /// <summary>
    /// Uses this class's own "Free", not the "FREE" of PriceText.OrFree: 0 gives "Free" and 250
    /// gives "250".
    /// </summary>
    public static string TextFor(int price) => price <= 0 ? FreeText : PriceText.Of(price);

    protected override void OnEnable()
    {
        // Clears what an earlier enable attached, so a repeated OnEnable can't leave a handler
        // attached twice.
        Detach();
        if (_companion.IsAlive())
        {
            _companion!.CompanionHired += _onHired ??= Hide;
            _hireSubscribedTo = _companion;
        }

        _priceTag?.SetActive(true);
        if (_purchaseController.IsAlive())
        {
            // Written directly, so the tag has a price at once instead of waiting for the next
            // PriceUpdated.
            ShowPrice(_purchaseController!, _purchaseController!.Price);
            _purchaseController.PriceUpdated += _onPrice ??= ShowPrice;
            _priceSubscribedTo = _purchaseController;
        }
    }

    protected override void OnDisable() => Detach();

    private void ShowPrice(AbstractPurchaseController controller, int price)
    {
        if (_priceTagText is not null)
        {
            _priceTagText.Text = TextFor(price);
        }
    }

    private void Hide(Companion companion) => _priceTag?.SetActive(false);

    private void Detach()
    {
        // Works from the remembered sources without asking whether they are still alive, so the
        // handler also comes off an object destroyed in the meantime.
        if (_hireSubscribedTo is not null && _onHired is not null)
        {
            _hireSubscribedTo.CompanionHired -= _onHired;
        }

        if (_priceSubscribedTo is not null && _onPrice is not null)
        {
            _priceSubscribedTo.PriceUpdated -= _onPrice;
        }

        _hireSubscribedTo = null;
        _priceSubscribedTo = null;
    }
}
