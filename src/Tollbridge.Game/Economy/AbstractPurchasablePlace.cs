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
    private bool _listening;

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

    /// <summary>A place switched off and on again after its set-up listens to its controller again.</summary>
    protected override void OnEnable()
    {
        if (_isInit)
        {
            Listen(true);
        }
    }

    protected override void OnDisable() => Listen(false);

    /// <summary>Run once by the level start-up, before the save handlers load; later calls do nothing.</summary>
    public virtual void Init()
    {
        if (_isInit)
        {
            return;
        }

        Listen(true);
        _isInit = true;
    }

    /// <summary>Shows the building. Every kind of place counts as open from here until it closes again.</summary>
    public virtual void Open()
    {
        _building?.SetActive(true);
        IsOpen = true;
    }

    /// <summary>Only false matters: opening comes from the completion event itself.</summary>
    public virtual void OnPurchaseCompletedStatusChanged(bool completed)
    {
        if (!completed)
        {
            Close();
            IsOpen = false;
        }
    }

    public abstract void Close();

    private void Listen(bool listen)
    {
        if (listen == _listening || _purchaseController is null)
        {
            return;
        }

        if (listen)
        {
            _purchaseController.PurchaseCompleted += Open;
            _purchaseController.PurchaseCompletedStatusChanged += OnPurchaseCompletedStatusChanged;
        }
        else
        {
            _purchaseController.PurchaseCompleted -= Open;
            _purchaseController.PurchaseCompletedStatusChanged -= OnPurchaseCompletedStatusChanged;
        }

        _listening = listen;
    }
}
