using Tollbridge.Engine;

namespace Tollbridge.Game.Economy;

/// <summary>
/// A place a purchase opens (gate, barricade, store, hospital). It opens on the controller's completion,
/// whether that comes from paying or from a saved game, and closes when told the status is false.
/// </summary>
public abstract class AbstractPurchasablePlace : Behaviour
{
    public bool IsOpen { get; protected set; }

    protected AbstractPurchaseController? _purchaseController;
    protected SceneObject? _building;
    protected bool _hideBuilding;
    protected bool _isInit;

    public AbstractPurchaseController? PurchaseController
    {
        get => _purchaseController;
        init => _purchaseController = value;
    }

    public SceneObject? Building
    {
        get => _building;
        init => _building = value;
    }

    /// <summary>Keep the building hidden until the place opens.</summary>
    public bool HideBuilding
    {
        get => _hideBuilding;
        init => _hideBuilding = value;
    }

    protected override void OnDisable()
    {
        if (_purchaseController is not null)
        {
            _purchaseController.PurchaseCompleted -= Open;
            _purchaseController.PurchaseCompletedStatusChanged -= OnPurchaseCompletedStatusChanged;
        }
    }

    /// <summary>Run once by the level start-up, before the save handlers load; later calls do nothing.</summary>
    public virtual void Init()
    {
        if (_isInit)
        {
            return;
        }

        if (_purchaseController is not null)
        {
            _purchaseController.PurchaseCompleted += Open;
            _purchaseController.PurchaseCompletedStatusChanged += OnPurchaseCompletedStatusChanged;
        }

        _isInit = true;
    }

    public virtual void Open() => _building?.SetActive(true);

    /// <summary>Only false matters: opening comes from the completion event itself.</summary>
    public virtual void OnPurchaseCompletedStatusChanged(bool completed)
    {
        if (!completed)
        {
            Close();
        }
    }

    public abstract void Close();
}
