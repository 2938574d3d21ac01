/*
 * Keeps a test scene's purchases in the save document across runs. Awake records full prices and
 * ids and adds the listeners, then Start restores the saved purchases. While the scene runs, each
 * ended purchase is written to the save data, and OnDestroy writes them all and then the file. The
 * inherited flags enforce that order: nothing is written until a load has finished.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.Level;

/// <summary>
/// The level handler cut down for test scenes: only its authored purchases are kept, always in the
/// record of level 1, and it says in the diagnostic log when it loads and saves.
/// </summary>
public sealed class TestSaveProgressHandler : AbstractSaveProgressHandler
{
    /// <summary>
    /// The default document has only level 0, so GetLevelData appends a record for level 1 when
    /// first asked for it.
    /// </summary>
    public const int TestLevelId = 1;
    public const string LoadingLine = "Loading progress...";
    public const string SavingLine = "Saving progress...";

    private AbstractPurchaseController?[] _purchaseControllers = [];
    private AbstractPurchaseControllerEventMediator? _purchaseEndedEventMediator;
    private VoidEventMediatorSO? _playerDiedEventMediator;
    private readonly Dictionary<int, int> _fullPriceById = new();
    /// <summary>
    /// Gives the id for a controller that arrives in an event; SaveProgress passes the array
    /// position as that same id.
    /// </summary>
    private readonly Dictionary<AbstractPurchaseController, int> _purchaseControllersIds = new();

    public IReadOnlyList<AbstractPurchaseController?> PurchaseControllers
    {
        get => _purchaseControllers;
        // Copied into an array of its own, so later changes to the caller's list do not move the
        // positions used as ids; null becomes empty.
        init => _purchaseControllers = value is null ? [] : [.. value];
    }

    public AbstractPurchaseControllerEventMediator? PurchaseEndedEventMediator
    {
        get => _purchaseEndedEventMediator;
        init => _purchaseEndedEventMediator = value;
    }

    public VoidEventMediatorSO? PlayerDiedEventMediator
    {
        get => _playerDiedEventMediator;
        init => _playerDiedEventMediator = value;
    }

    public override void Init()
    {
        // Both Awake and LoadProgress can lead here; a second pass would record the prices and add
        // the listeners again.
        if (_isInit)
        {
            return;
        }

        LoadSaveData();
        // Must come before Restore, which is handed the prices recorded here.
        PurchaseProgress.RecordFullPrices(_purchaseControllers, _fullPriceById, _purchaseControllersIds);

        _purchaseEndedEventMediator?.ValueChanged.AddListener(UpdatePricePaid);
        _playerDiedEventMediator?.EventRaised.AddListener(ResetPricePaid);
        _isReset = false;
        _isInit = true;
    }

    public override void LoadProgress()
    {
        if (!_isInit)
        {
            Init();
        }

        // The game manager may load again after the first frame did; the purchases are applied once.
        if (_isLoaded)
        {
            return;
        }

        DiagnosticLog.Write(LoadingLine);
        var data = LoadSaveData();
        PurchaseProgress.Restore(data, TestLevelId, _purchaseControllers, _fullPriceById);

        _isLoaded = true;
    }

    public override void SaveProgress()
    {
        // Before the load, the controllers do not yet carry the saved progress, and writing them
        // would put their starting state over it.
        if (_isReset || !_isLoaded)
        {
            return;
        }

        DiagnosticLog.Write(SavingLine);
        var data = LoadSaveData();
        for (var i = 0; i < _purchaseControllers.Length; i++)
        {
            WritePurchase(data, i);
        }

        WriteSaveFile();
    }

    /// <summary>Test scenes have nothing to reset.</summary>
    public override void ResetProgress()
    {
    }

    public void UpdatePricePaid(AbstractPurchaseController purchaseController)
    {
        // Purchases that end before the load, or whose controller was not recorded in Init, are
        // ignored. Only the one entry is written; the file waits for SaveProgress.
        if (purchaseController is not null && _isLoaded && _purchaseControllersIds.TryGetValue(purchaseController, out var id))
        {
            WritePurchase(LoadSaveData(), id);
        }
    }

    public void ResetPricePaid() => PurchaseProgress.ResetUnpaid(_purchaseControllers, _fullPriceById);

    protected override void Awake() => Init();

    protected override void Start() => LoadProgress();

    protected override void OnDestroy()
    {
        // The listeners go first, so neither event calls into a destroyed handler; the save comes
        // last and does nothing if the progress was never loaded.
        _purchaseEndedEventMediator?.ValueChanged.RemoveListener(UpdatePricePaid);
        _playerDiedEventMediator?.EventRaised.RemoveListener(ResetPricePaid);
        SaveProgress();
    }

    private void WritePurchase(SaveData data, int id) => PurchaseProgress.Write(data, TestLevelId, _purchaseControllers, _fullPriceById, id);
}
