using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.Level;

/// <summary>
/// The level's goal controller. The level start-up sets the goals before the save handlers load and
/// fires the first events after they have, so restored values are announced once.
/// </summary>
public abstract class AbstractLevelProgressController : Behaviour
{
    // The store purchases the goals subscribed to, so exactly those listeners come off again.
    private readonly List<AbstractPurchaseController> _watchedStorePurchases = new();

    /// <summary>The level's targets, where the controller reads them from an asset; the save handlers take the must-not-die flag from here.</summary>
    public virtual GoalsData? Goals => null;

    /// <summary>True when the controller counts armed companions, so the level's save keeps that count.</summary>
    public virtual bool CountsCompanionsArmed => false;

    /// <summary>Companions armed so far; restored by the level's save handler without an event.</summary>
    public virtual int CompanionsArmed
    {
        get => 0;
        set
        {
        }
    }

    /// <summary>Announces again the goals whose values were restored without an event.</summary>
    public virtual void FireFirstEvents()
    {
    }

    /// <summary>Finds what the goals watch, sets totals and current values and subscribes to the sources.</summary>
    public virtual void SetGoals()
    {
    }

    /// <summary>
    /// True when the store is open already; otherwise <paramref name="onOpened"/> hears the purchase that
    /// opens it. A store is counted through that purchase, so one without a purchase never opens.
    /// </summary>
    protected bool CountOpenOrWatch(Store store, Action onOpened)
    {
        if (store.IsOpen)
        {
            return true;
        }

        var purchase = store.GetComponentInChildren<AbstractPurchaseController>(includeInactive: true);
        if (purchase is not null)
        {
            purchase.PurchaseCompleted += onOpened;
            _watchedStorePurchases.Add(purchase);
        }

        return false;
    }

    /// <summary>Takes <paramref name="onOpened"/> off every purchase <see cref="CountOpenOrWatch"/> attached it to.</summary>
    protected void StopWatchingStores(Action onOpened)
    {
        foreach (var purchase in _watchedStorePurchases)
        {
            purchase.PurchaseCompleted -= onOpened;
        }

        _watchedStorePurchases.Clear();
    }
}
