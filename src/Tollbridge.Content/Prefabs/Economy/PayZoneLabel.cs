using System.Globalization;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Economy;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>
/// The price written on a pay zone and its ring filling up as money goes in. The text is rebuilt only
/// when the price shown changes.
/// </summary>
public sealed class PayZoneLabel : Behaviour
{
    private int _shown = int.MinValue;
    private bool _listening;

    public AbstractPurchaseController? Controller { get; init; }

    public TextLabel? Price { get; init; }

    public Image? Fill { get; init; }

    /// <summary>Shown instead of a price (a heal zone's price is always one unit).</summary>
    public string? FixedText { get; init; }

    /// <summary>The label lies flat and reads the right way up for the camera, however its zone is turned.</summary>
    protected override void Awake() => Transform.Rotation = MathUtil.FromEuler(90f, 0f, 0f);

    protected override void OnEnable()
    {
        if (!_listening && Controller.IsAlive())
        {
            Controller!.PriceUpdated += OnPriceUpdated;
            Controller.PurchaseCompletedStatusChanged += OnStatusChanged;
            _listening = true;
        }

        Show(Controller?.Price ?? 0);
    }

    protected override void OnDisable()
    {
        if (_listening && Controller is not null)
        {
            Controller.PriceUpdated -= OnPriceUpdated;
            Controller.PurchaseCompletedStatusChanged -= OnStatusChanged;
        }

        _listening = false;
    }

    private void OnPriceUpdated(AbstractPurchaseController controller, int price) => Show(price);

    private void OnStatusChanged(bool paid) => Show(Controller?.Price ?? 0);

    private void Show(int price)
    {
        var paid = Controller is { PurchasePaid: true };
        var key = paid ? -1 : price;
        if (key == _shown)
        {
            return;
        }

        _shown = key;
        if (Price is not null)
        {
            Price.Text = FixedText ?? (paid ? "PAID" : "$" + price.ToString("N0", CultureInfo.InvariantCulture));
        }

        if (Fill is not null && Controller is not null)
        {
            var full = Controller.FullPrice;
            Fill.FillAmount = paid ? 1f : full > 0 ? 1f - ((float)price / full) : 0f;
        }
    }
}
