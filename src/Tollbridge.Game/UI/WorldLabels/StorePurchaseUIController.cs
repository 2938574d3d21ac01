/*
 * Writes a store's price on its sign at each enable and hides the canvas when the purchase
 * completes. OnEnable attaches Close to the controller and remembers it in _subscribedTo, and
 * OnDisable detaches it.
 */
using System;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>A store's sign: its full price (or "FREE"), shown once, and taken down when the store is bought.</summary>
public sealed class StorePurchaseUIController : Behaviour
{
    private AbstractPurchaseController? _storePurchaseController;
    private SceneObject? _payZoneCanvas;
    private TextLabel? _priceTag;
    private AbstractPurchaseController? _subscribedTo;
    private Action? _onCompleted;

    public AbstractPurchaseController? StorePurchaseController
    {
        get => _storePurchaseController;
        init => _storePurchaseController = value;
    }

    public SceneObject? PayZoneCanvas
    {
        get => _payZoneCanvas;
        init => _payZoneCanvas = value;
    }

    public TextLabel? PriceTag
    {
        get => _priceTag;
        init => _priceTag = value;
    }

    protected override void OnEnable()
    {
        if (!_storePurchaseController.IsAlive())
        {
            return;
        }

        // Keeps a second OnEnable from attaching Close twice.
        Detach();
        if (_priceTag is not null)
        {
            // Read once per enable with no price subscription, so the sign keeps the full price
            // while the player pays it down. A price of 1500 reads "1500", and 0 reads "FREE".
            _priceTag.Text = PriceText.OrFree(_storePurchaseController!.Price);
        }

        _storePurchaseController!.PurchaseCompleted += _onCompleted ??= Close;
        _subscribedTo = _storePurchaseController;
    }

    protected override void OnDisable() => Detach();

    private void Close() => _payZoneCanvas?.SetActive(false);

    private void Detach()
    {
        if (_subscribedTo is not null && _onCompleted is not null)
        {
            _subscribedTo.PurchaseCompleted -= _onCompleted;
        }

        _subscribedTo = null;
    }
}
