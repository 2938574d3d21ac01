using System;
using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Economy;

/// <summary>
/// A pay zone's purchase: what is still to be paid, whether it is complete, and the events that tell
/// places, goals, save handlers and labels about it. The kinds of purchase override the defaults here.
/// </summary>
public class AbstractPurchaseController : Behaviour, IPurchase
{
    protected int _price;
    protected PlayerData? _playerData;
    protected bool _purchasePaid;
    private int _fullPrice;

    public event Action? PurchaseCompleted;

    /// <summary>The completed status was set; carries the status after the change.</summary>
    public event Action<bool>? PurchaseCompletedStatusChanged;

    /// <summary>Carries the controller and its new remaining price.</summary>
    public event Action<AbstractPurchaseController, int>? PriceUpdated;

    /// <summary>The authored full price; what is still to be paid starts here.</summary>
    public int FullPrice
    {
        get => _fullPrice;
        init
        {
            _price = value;
            _fullPrice = value;
        }
    }

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    public virtual int Price => _price;

    public virtual bool PurchasePaid => _purchasePaid;

    /// <summary>False: money may be paid in parts.</summary>
    public virtual bool IsFullPriceRequired => false;

    public virtual bool IsPurchasable => true;

    /// <summary>Applies money the caller has already taken from the player; a surplus is not given back.</summary>
    public virtual void Pay(int moneyCount)
    {
        if (_purchasePaid || _playerData is null)
        {
            return;
        }

        _price = Math.Max(_price - moneyCount, 0);
        OnPriceUpdate(_price);
        if (_price <= 0)
        {
            OnPurchaseCompleted();
            _purchasePaid = true;
        }
    }

    /// <summary>Silently back to the full price: money paid towards an unfinished purchase is lost on death.</summary>
    public virtual void ResetFullPrice(int fullPrice) => _price = fullPrice;

    public virtual void SetPrice(int price)
    {
        _price = price;
        OnPriceUpdate(price);
    }

    /// <summary>For true the completion runs too, so status listeners hear true twice.</summary>
    public virtual void SetPurchasePaid(bool value)
    {
        _purchasePaid = value;
        if (value)
        {
            OnPurchaseCompleted();
        }

        PurchaseCompletedStatusChanged?.Invoke(_purchasePaid);
    }

    public virtual void OnPurchaseCompleted()
    {
        _purchasePaid = true;
        PurchaseCompleted?.Invoke();
        PurchaseCompletedStatusChanged?.Invoke(true);
    }

    public virtual void OnPriceUpdate(int price) => PriceUpdated?.Invoke(this, price);
}
