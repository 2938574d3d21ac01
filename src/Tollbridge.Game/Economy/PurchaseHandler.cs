using System;
using System.Collections;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Routines;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Economy;

/// <summary>
/// Pays into the zone the character stands in, one step per frame: 5 at a time, 1 once the price or the
/// money runs low, or the whole price at once where that is required. A look-alike pack flies from the
/// stack to the zone, one after another, for as long as the purchase lasts.
/// </summary>
public sealed class PurchaseHandler : Behaviour
{
    public const int LargeStep = 5;
    public const int SmallStep = 1;

    private LayerMask _payZoneMask;
    private PlayerData? _playerData;
    private ResourcePoint? _resourcePoint;
    private VoidEventMediatorSO? _moneyPaidEventMediator;
    private AbstractPurchaseController? _currentPurchaseController;
    private readonly float _moneyPackFloatTime = 0.2f;
    private RoutineHandle? _currentRoutine;
    private AbstractEntity? _carrier;

    // One routine object and one landing action for the handler's life: paying allocates nothing.
    private readonly PayingRoutine _routine;
    private readonly Action _onPackLanded;
    private readonly List<MoneyPack> _flyingPacks = new(4);

    public PurchaseHandler()
    {
        _routine = new PayingRoutine(this);
        _onPackLanded = OnPackLanded;
    }

    /// <summary>Names exactly one layer: that of the pay-zone triggers.</summary>
    public LayerMask PayZoneMask
    {
        get => _payZoneMask;
        init => _payZoneMask = value;
    }

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    public ResourcePoint? ResourcePoint
    {
        get => _resourcePoint;
        init => _resourcePoint = value;
    }

    public VoidEventMediatorSO? MoneyPaidEventMediator
    {
        get => _moneyPaidEventMediator;
        init => _moneyPaidEventMediator = value;
    }

    public AbstractPurchaseController? CurrentPurchaseController => _currentPurchaseController;

    public bool IsPaying => _currentRoutine is not null;

    protected override void OnTriggerStay(Collider other)
    {
        if (other is null || !IsTriggerPurchaseZone(other) || _currentPurchaseController is not null || IsCarrierDown())
        {
            return;
        }

        var controller = other.Owner.GetComponent<AbstractPurchaseController>();
        if (!IsValidPurchaseController(controller))
        {
            return;
        }

        _currentPurchaseController = controller;
        StartPurchase();
    }

    /// <summary>Leaving any pay zone ends the purchase under way, also when it was another zone's.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other is null || !IsTriggerPurchaseZone(other) || _currentPurchaseController is null)
        {
            return;
        }

        _currentPurchaseController = other.Owner.GetComponent<AbstractPurchaseController>();
        if (_currentPurchaseController is not null)
        {
            EndPurchase();
        }
    }

    // After every component of the character is on it, whatever order its recipe added them in.
    protected override void Start() => _carrier = GetComponent<AbstractEntity>();

    /// <summary>Switched off, the handler lets go of the purchase and its routine.</summary>
    protected override void OnDisable() => EndPurchase();

    private bool IsTriggerPurchaseZone(Collider other) => _payZoneMask.Value == 1 << other.Owner.Layer;

    /// <summary>A fallen character lies in the zone for a while; it pays again once it is back on its feet.</summary>
    private bool IsCarrierDown() => _carrier.IsAlive() && _carrier!.IsDead;

    private static bool IsValidPurchaseController(AbstractPurchaseController? controller) =>
        controller.IsAlive() && controller!.IsPurchasable && !controller.PurchasePaid;

    private bool TryGetMoney(int count)
    {
        if (_playerData is null || _playerData.MoneyCount < count)
        {
            return false;
        }

        _playerData.TakeMoney(count);
        _moneyPaidEventMediator?.RaiseEvent();
        return true;
    }

    private void StartPurchase()
    {
        var controller = _currentPurchaseController!;
        var money = _playerData?.MoneyCount ?? 0;
        if (controller.Price > 0 && money > 0 && (!controller.IsFullPriceRequired || money >= controller.Price))
        {
            AnimateTransition();
        }

        // A routine left over from a purchase that ended without this handler hearing of it is replaced,
        // not merely stopped: stopping alone would leave the new purchase waiting for a routine forever.
        if (_currentRoutine is { } old)
        {
            StopRoutine(old);
            _currentRoutine = null;
        }

        var handle = StartRoutine(_routine.Begin());
        // The first step runs at once and may already have ended the purchase.
        if (_currentPurchaseController is not null)
        {
            _currentRoutine = handle;
        }
    }

    private void EndPurchase()
    {
        _currentPurchaseController = null;
        if (_currentRoutine is { } routine)
        {
            StopRoutine(routine);
            _currentRoutine = null;
        }
    }

    /// <summary>One pack in the air at a time; each landing launches the next while the purchase lasts.</summary>
    private void AnimateTransition()
    {
        if (!_resourcePoint.IsAlive())
        {
            return;
        }

        var pack = _resourcePoint!.GetFakeMoneyPack();
        if (pack is null || _currentPurchaseController is null)
        {
            return;
        }

        pack.Transform.SetParent(null, true);
        pack.Owner.SetActive(true);
        _flyingPacks.Add(pack);
        pack.MoveTo(_currentPurchaseController.Transform, _onPackLanded, _moneyPackFloatTime);
    }

    private void OnPackLanded()
    {
        for (var i = _flyingPacks.Count - 1; i >= 0; i--)
        {
            var pack = _flyingPacks[i];
            if (!pack.IsAlive() || !pack.IsMoving)
            {
                _flyingPacks.RemoveAt(i);
                if (pack.IsAlive())
                {
                    pack.Owner.SetActive(false);
                }
            }
        }

        AnimateTransition();
    }

    /// <summary>The paying routine, reused for every purchase; each step is one frame.</summary>
    private sealed class PayingRoutine : IEnumerator
    {
        private readonly PurchaseHandler _handler;
        private bool _started;
        private bool _fullPrice;
        private int _price;
        private int _amount;

        public PayingRoutine(PurchaseHandler handler) => _handler = handler;

        public object? Current => null;

        public PayingRoutine Begin()
        {
            _started = false;
            return this;
        }

        public bool MoveNext()
        {
            var h = _handler;
            if (!_started)
            {
                _started = true;
                var first = h._currentPurchaseController;
                if (first is null)
                {
                    h.EndPurchase();
                    return false;
                }

                _fullPrice = first.IsFullPriceRequired;
                _price = first.Price;
                _amount = LargeStep;
                if (!_fullPrice && IsLow(first))
                {
                    _amount = SmallStep;
                }
            }

            var controller = h._currentPurchaseController;
            var step = _fullPrice ? _price : _amount;
            if (h.IsCarrierDown() || !IsValidPurchaseController(controller) || !h.TryGetMoney(step))
            {
                h.EndPurchase();
                return false;
            }

            controller!.Pay(step);
            if (!_fullPrice && IsLow(controller))
            {
                _amount = SmallStep;
            }

            return true;
        }

        public void Reset() => _started = false;

        private bool IsLow(AbstractPurchaseController controller) =>
            controller.Price < LargeStep || (_handler._playerData?.MoneyCount ?? 0) <= LargeStep - 1;
    }
}
