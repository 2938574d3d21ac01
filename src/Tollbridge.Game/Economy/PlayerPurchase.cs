using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Economy;

/// <summary>
/// Pays into the zone the character stands in one unit at a time, at most one per frame, and tells the
/// purchase-ended channel about every purchase it finishes or abandons (the save handlers record it).
/// Whole-price purchases and zones already at price 0 are settled within one contact.
/// </summary>
public sealed class PlayerPurchase : Behaviour
{
    public const float StartInterval = 0.0025f;
    public const float FasterInterval = 0.00083333335f;
    public const float FastestInterval = 0.0005f;
    public const float PackFloatTime = 0.2f;

    /// <summary>What a zone already at price 0 is paid, for nothing: enough for any base rule to complete it.</summary>
    public const int FreePayment = 100;

    private LayerMask _payZoneMask;
    private ResourcePoint? _resourcePoint;
    private AbstractPurchaseControllerEventMediator? _purchaseEndedEventMediator;
    private AbstractPurchaseController? _currentPurchase;
    private bool _canPay;
    private bool _nearPurchase;
    private float _moneyTransitionSpeed;
    private float _purchaseStartTime;
    private float _transitionStartTime;
    private float _moneyPackFloatTime;
    private float _moneyPackFloatStartTime;
    private AbstractEntity? _carrier;

    /// <summary>Names exactly one layer: that of the pay-zone triggers.</summary>
    public LayerMask PayZoneMask
    {
        get => _payZoneMask;
        init => _payZoneMask = value;
    }

    public ResourcePoint? ResourcePoint
    {
        get => _resourcePoint;
        init => _resourcePoint = value;
    }

    public AbstractPurchaseControllerEventMediator? PurchaseEndedEventMediator
    {
        get => _purchaseEndedEventMediator;
        init => _purchaseEndedEventMediator = value;
    }

    public AbstractPurchaseController? CurrentPurchase => _currentPurchase;

    public bool NearPurchase => _nearPurchase;

    public float MoneyTransitionSpeed => _moneyTransitionSpeed;

    public void BeginPurchase(AbstractPurchaseController purchase)
    {
        _currentPurchase = purchase;
        _nearPurchase = true;
        _purchaseStartTime = Time.TimeNow;
        _canPay = true;
    }

    public void EndPurchase(AbstractPurchaseController? purchase)
    {
        _moneyTransitionSpeed = StartInterval;
        _nearPurchase = false;
        if (purchase is not null)
        {
            _purchaseEndedEventMediator?.OnValueChanged(purchase);
        }

        _currentPurchase = null;
        _canPay = true;
    }

    /// <summary>Launches one look-alike pack from the stack to the purchase under way, if there is one.</summary>
    public void AnimateTransition()
    {
        if (!_resourcePoint.IsAlive())
        {
            return;
        }

        var pack = _resourcePoint!.GetFakeMoneyPack();
        if (pack is null || _currentPurchase is null)
        {
            return;
        }

        pack.Transform.SetParent(null, true);
        pack.Owner.SetActive(true);
        pack.MoveTo(_currentPurchase.Transform, pack.Deactivate, _moneyPackFloatTime);
        _moneyPackFloatStartTime = Time.TimeNow;
    }

    protected override void Awake()
    {
        _moneyTransitionSpeed = StartInterval;
        _moneyPackFloatTime = PackFloatTime;
        _canPay = true;
    }

    // After every component of the character is on it, whatever order its recipe added them in.
    protected override void Start() => _carrier = GetComponent<AbstractEntity>();

    protected override void OnTriggerStay(Collider other)
    {
        if (other is null || !IsPayZone(other) || IsCarrierDown())
        {
            return;
        }

        var controller = other.Owner.GetComponent<AbstractPurchaseController>();
        if (!controller.IsAlive() || controller!.PurchasePaid || !controller.IsPurchasable || ReferenceEquals(controller, _currentPurchase))
        {
            return;
        }

        if (controller.Price <= 0)
        {
            controller.Pay(FreePayment);
            _canPay = true;
            EndPurchase(controller);
        }
        else if (!controller.IsFullPriceRequired)
        {
            BeginPurchase(controller);
        }
        else
        {
            var price = controller.Price;
            if (!_resourcePoint.IsAlive() || !_resourcePoint!.GetMoney(price))
            {
                return;
            }

            controller.Pay(price);
            AnimateTransition();
            _canPay = true;
            EndPurchase(controller);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other is null || !IsPayZone(other))
        {
            return;
        }

        var controller = other.Owner.GetComponent<AbstractPurchaseController>();
        if (controller.IsAlive() && controller!.IsPurchasable && !controller.PurchasePaid)
        {
            _canPay = true;
            _nearPurchase = false;
            EndPurchase(controller);
        }
    }

    protected override void Update()
    {
        if (!_nearPurchase)
        {
            return;
        }

        // A fallen character lies in the zone for a while; it pays again once it is back on its feet.
        if (IsCarrierDown())
        {
            EndPurchase(_currentPurchase);
            return;
        }

        var now = Time.TimeNow;
        var t = now - _purchaseStartTime;
        _moneyTransitionSpeed = t < 2f ? StartInterval : t < 4f ? FasterInterval : FastestInterval;
        if (now > _transitionStartTime + _moneyTransitionSpeed)
        {
            _canPay = true;
        }
        else if (!_canPay)
        {
            LaunchPackIfDue(now);
            return;
        }

        var purchase = _currentPurchase;
        if (purchase is not null)
        {
            if (!_resourcePoint.IsAlive() || !_resourcePoint!.GetMoney(1))
            {
                EndPurchase(purchase);
                return;
            }

            _transitionStartTime = now;
            purchase.Pay(1);
            _canPay = false;
            if (purchase.PurchasePaid || !purchase.IsPurchasable)
            {
                _canPay = true;
                EndPurchase(purchase);
                AnimateTransition();
                return;
            }
        }

        LaunchPackIfDue(now);
    }

    private void LaunchPackIfDue(float now)
    {
        if (now > _moneyPackFloatStartTime + _moneyPackFloatTime && _currentPurchase is not null)
        {
            AnimateTransition();
        }
    }

    private bool IsPayZone(Collider other) => _payZoneMask.Value == 1 << other.Owner.Layer;

    private bool IsCarrierDown() => _carrier.IsAlive() && _carrier!.IsDead;
}
