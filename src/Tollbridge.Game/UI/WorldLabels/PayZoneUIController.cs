/*
 * Follows one purchase controller while enabled and passes its events to two virtual methods:
 * UpdatePrice writes the label, and OpenPayZonePanel switches the canvases. Derived zones override
 * these to add a ring or a squad count. OnEnable writes the current price and subscribes,
 * remembering the controller in _subscribedTo; OnDisable undoes that through Detach.
 */
using System;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>
/// A pay zone's labels: its floor marking, its upright panel and its price. They show while the purchase
/// is open and hide once it completes, coming back if the completion is undone.
/// </summary>
public class PayZoneUIController : Behaviour
{
    private AbstractPurchaseController? _purchaseController;
    private SceneObject? _payZoneBottomCanvas;
    private SceneObject? _payZoneSideCanvas;
    private TextLabel? _priceTag;
    private bool _showFreeAtZero;
    /// <summary>
    /// The controller whose events are attached now, or null when there is none; Detach relies on
    /// it to know whether there is anything to remove.
    /// </summary>
    private AbstractPurchaseController? _subscribedTo;
    private Action<AbstractPurchaseController, int>? _onPriceUpdated;
    private Action<bool>? _onStatusChanged;

    public AbstractPurchaseController? PurchaseController
    {
        get => _purchaseController;
        init => _purchaseController = value;
    }

    public SceneObject? PayZoneBottomCanvas
    {
        get => _payZoneBottomCanvas;
        init => _payZoneBottomCanvas = value;
    }

    public SceneObject? PayZoneSideCanvas
    {
        get => _payZoneSideCanvas;
        init => _payZoneSideCanvas = value;
    }

    public TextLabel? PriceTag
    {
        get => _priceTag;
        init => _priceTag = value;
    }

    /// <summary>A price of 0 or less reads "FREE" instead of the number: a store that costs nothing.</summary>
    public bool ShowFreeAtZero
    {
        get => _showFreeAtZero;
        init => _showFreeAtZero = value;
    }

    /// <summary>
    /// Doubles as the status handler: true hides both canvases and empties the price, false shows
    /// them and writes the price again.
    /// </summary>
    public virtual void OpenPayZonePanel(bool purchaseCompleted)
    {
        _payZoneBottomCanvas?.SetActive(!purchaseCompleted);
        _payZoneSideCanvas?.SetActive(!purchaseCompleted);
        if (_priceTag is null)
        {
            return;
        }

        if (purchaseCompleted)
        {
            _priceTag.Text = string.Empty;
        }
        else if (_purchaseController is not null)
        {
            // Completion emptied the label, so reopening has to fill it from the controller. The
            // virtual call lets a derived zone refresh its own display of the price too.
            UpdatePrice(_purchaseController, _purchaseController.Price);
        }
    }

    public virtual void UpdatePrice(AbstractPurchaseController purchaseController, int price)
    {
        if (_priceTag is not null)
        {
            // A price of 0 reads "FREE" with the flag set and "0" without it; 250 reads "250"
            // either way.
            _priceTag.Text = _showFreeAtZero ? PriceText.OrFree(price) : PriceText.Of(price);
        }
    }

    protected override void OnEnable()
    {
        if (!_purchaseController.IsAlive())
        {
            return;
        }

        Detach();
        var controller = _purchaseController!;
        if (_priceTag is not null)
        {
            // This may run a derived override while OnEnable is still under way, so a subclass
            // must set whatever its UpdatePrice reads before it calls base.OnEnable, as the
            // circular zone does with its full price.
            UpdatePrice(controller, controller.Price);
            controller.PriceUpdated += _onPriceUpdated ??= UpdatePrice;
        }

        // The delegate is bound to a virtual method, so a subclass's override receives the event
        // without subscribing itself.
        controller.PurchaseCompletedStatusChanged += _onStatusChanged ??= OpenPayZonePanel;
        _subscribedTo = controller;
    }

    protected override void OnDisable() => Detach();

    private void Detach()
    {
        if (_subscribedTo is null)
        {
            return;
        }

        if (_onPriceUpdated is not null)
        {
            _subscribedTo.PriceUpdated -= _onPriceUpdated;
        }

        if (_onStatusChanged is not null)
        {
            _subscribedTo.PurchaseCompletedStatusChanged -= _onStatusChanged;
        }

        _subscribedTo = null;
    }
}
