using Tollbridge.Engine.UI;
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>A pay zone whose ring fills with the share of its price paid since the zone was switched on.</summary>
public sealed class CircularPayZoneUIController : PayZoneUIController
{
    private Image? _progressBar;
    private float _fullPrice;

    public Image? ProgressBar
    {
        get => _progressBar;
        init => _progressBar = value;
    }

    /// <summary>The price when the zone was switched on.</summary>
    public float FullPrice => _fullPrice;

    public override void UpdatePrice(AbstractPurchaseController purchaseController, int price)
    {
        base.UpdatePrice(purchaseController, price);
        if (_progressBar is not null)
        {
            _progressBar.FillAmount = PaidShare(_fullPrice, price);
        }
    }

    public override void OpenPayZonePanel(bool purchaseCompleted)
    {
        base.OpenPayZonePanel(purchaseCompleted);
        _progressBar?.Owner.SetActive(!purchaseCompleted);
    }

    /// <summary>
    /// The paid share of <paramref name="fullPrice"/>. A zone that was free when switched on has nothing
    /// left to pay, so its ring shows full until a price comes back.
    /// </summary>
    public static float PaidShare(float fullPrice, int price)
    {
        if (fullPrice <= 0f)
        {
            return price <= 0 ? 1f : 0f;
        }

        return (fullPrice - price) / fullPrice;
    }

    protected override void OnEnable()
    {
        if (PurchaseController is { IsDestroyed: false } controller)
        {
            _fullPrice = controller.Price;
        }

        base.OnEnable();
    }
}
