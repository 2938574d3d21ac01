using Tollbridge.Engine;

namespace Tollbridge.Game.Economy;

/// <summary>A bridge that opens when its purchase completes, whether paid for or loaded from a saved game.</summary>
public sealed class Bridge : AbstractWalkable
{
    private AbstractPurchaseController? _purchaseController;
    private bool _listening;

    public AbstractPurchaseController? PurchaseController
    {
        get => _purchaseController;
        init => _purchaseController = value;
    }

    /// <summary>Runs on creation, before the level start-up, so a completion loaded then finds it listening.</summary>
    public override void Init()
    {
        base.Init();
        if (_listening || !_purchaseController.IsAlive())
        {
            return;
        }

        _purchaseController!.PurchaseCompleted += OpenWalkable;
        _purchaseController.PurchaseCompletedStatusChanged += SetOpen;
        _listening = true;
    }

    public void SetOpen(bool completed)
    {
        _isOpen = completed;
        if (!completed)
        {
            CloseWalkable();
        }
    }

    protected override void OnDestroy()
    {
        if (!_listening || _purchaseController is null)
        {
            return;
        }

        _purchaseController.PurchaseCompleted -= OpenWalkable;
        _purchaseController.PurchaseCompletedStatusChanged -= SetOpen;
        _listening = false;
    }
}
