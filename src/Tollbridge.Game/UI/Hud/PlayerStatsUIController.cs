/*
 * Holds four numbers, money and companions each with a limit, and writes them to two labels as
 * current/limit pairs. Awake takes the starting values and draws once; after that each signal
 * handler changes one number and calls UpdateLabels, the one place that writes text. Subscriptions
 * follow enabling and disabling, while the numbers live on in the fields between the two.
 */
using System.Globalization;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.UI.Hud;

/// <summary>
/// The HUD's money and squad readouts, "350/1000" and "2/5". Companions are counted from the hire and
/// death signals; money and the two capacities follow the player's record.
/// </summary>
public sealed class PlayerStatsUIController : Behaviour
{
    /// <summary>
    /// The money limit when there is no record, so the label reads "0/999"; the companion limit
    /// falls back to 0 and reads "0/0".
    /// </summary>
    private const int MaxMoneyWithoutPlayerData = 999;

    private VoidEventMediatorSO? _moneyPickedEventMediator;
    private VoidEventMediatorSO? _moneyPaidEventMediator;
    private VoidEventMediatorSO? _companionHiredEventMediator;
    private VoidEventMediatorSO? _companionDiedEventMediator;
    private TextLabel? _moneyCount;
    private TextLabel? _companionCount;
    private PlayerData? _playerData;
    private int _currentMoneyCount;
    /// <summary>
    /// Kept by this class rather than read from the record: 0 in Awake, one up per hire signal, one
    /// down per death signal.
    /// </summary>
    private int _currentCompanionCount;
    private int _maxCompanionCount;
    private int _maxMoneyCount;
    /// <summary>
    /// Pairs each subscription with one removal, so repeated enables or disables do nothing.
    /// </summary>
    private bool _isAttached;

    // What the labels show now, so a change that leaves the numbers alone makes no new text.
    private int _shownMoney = -1;
    private int _shownMaxMoney = -1;
    /// <summary>
    /// Awake sets the companion count to 0, which differs from -1, so the first UpdateLabels writes
    /// the label even when it reads "0/0".
    /// </summary>
    private int _shownCompanions = -1;
    private int _shownMaxCompanions = -1;

    /// <summary>Authored with the HUD; no readout here listens to it.</summary>
    public VoidEventMediatorSO? MoneyPickedEventMediator
    {
        get => _moneyPickedEventMediator;
        init => _moneyPickedEventMediator = value;
    }

    /// <summary>Authored with the HUD; no readout here listens to it.</summary>
    public VoidEventMediatorSO? MoneyPaidEventMediator
    {
        get => _moneyPaidEventMediator;
        init => _moneyPaidEventMediator = value;
    }

    public VoidEventMediatorSO? CompanionHiredEventMediator
    {
        get => _companionHiredEventMediator;
        init => _companionHiredEventMediator = value;
    }

    public VoidEventMediatorSO? CompanionDiedEventMediator
    {
        get => _companionDiedEventMediator;
        init => _companionDiedEventMediator = value;
    }

    public TextLabel? MoneyCount
    {
        get => _moneyCount;
        init => _moneyCount = value;
    }

    public TextLabel? CompanionCount
    {
        get => _companionCount;
        init => _companionCount = value;
    }

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    protected override void Awake()
    {
        _maxCompanionCount = _playerData?.MaxCompanionCount ?? 0;
        _maxMoneyCount = _playerData?.MaxMoneyCount ?? MaxMoneyWithoutPlayerData;
        _currentMoneyCount = _playerData?.MoneyCount ?? 0;
        _currentCompanionCount = 0;
        UpdateLabels();
    }

    /// <summary>
    /// Only subscribes; the starting numbers were already read and drawn in Awake.
    /// </summary>
    protected override void OnEnable()
    {
        if (_isAttached)
        {
            return;
        }

        _companionHiredEventMediator?.EventRaised.AddListener(OnCompanionHired);
        _companionDiedEventMediator?.EventRaised.AddListener(OnCompanionDied);
        if (_playerData is not null)
        {
            _playerData.MoneyCountChanged += OnMoneyCountChanged;
            _playerData.MaxCompanionCountChanged += OnMaxCompanionCountChanged;
            _playerData.MaxMoneyCountChanged += OnMaxMoneyCountChanged;
        }

        _isAttached = true;
    }

    protected override void OnDisable()
    {
        if (!_isAttached)
        {
            return;
        }

        _companionHiredEventMediator?.EventRaised.RemoveListener(OnCompanionHired);
        _companionDiedEventMediator?.EventRaised.RemoveListener(OnCompanionDied);
        if (_playerData is not null)
        {
            _playerData.MoneyCountChanged -= OnMoneyCountChanged;
            _playerData.MaxCompanionCountChanged -= OnMaxCompanionCountChanged;
            _playerData.MaxMoneyCountChanged -= OnMaxMoneyCountChanged;
        }

        _isAttached = false;
    }

    private void OnCompanionHired()
    {
        _currentCompanionCount++;
        UpdateLabels();
    }

    private void OnCompanionDied()
    {
        // The count stops at 0: a death signal with no companion counted leaves it there, and the
        // label keeps its text.
        if (_currentCompanionCount > 0)
        {
            _currentCompanionCount--;
        }

        UpdateLabels();
    }

    /// <summary>
    /// The signal carries the new amount, not a difference, so it replaces the number; the two
    /// limit handlers work the same way.
    /// </summary>
    private void OnMoneyCountChanged(int value)
    {
        _currentMoneyCount = value;
        UpdateLabels();
    }

    private void OnMaxCompanionCountChanged(int value)
    {
        _maxCompanionCount = value;
        UpdateLabels();
    }

    private void OnMaxMoneyCountChanged(int value)
    {
        _maxMoneyCount = value;
        UpdateLabels();
    }

    /// <summary>
    /// A label is rewritten when either half of its pair differs from what it shows. From "2/5", a
    /// hire makes the count 3 against a shown 2 and writes "3/5", while the money pair still
    /// matches and is left alone. The shown values are stored together with the text, so they must
    /// change only where a label is written.
    /// </summary>
    private void UpdateLabels()
    {
        if (_moneyCount is not null && (_shownMoney != _currentMoneyCount || _shownMaxMoney != _maxMoneyCount))
        {
            _shownMoney = _currentMoneyCount;
            _shownMaxMoney = _maxMoneyCount;
            _moneyCount.Text = Pair(_currentMoneyCount, _maxMoneyCount);
        }

        if (_companionCount is not null && (_shownCompanions != _currentCompanionCount || _shownMaxCompanions != _maxCompanionCount))
        {
            _shownCompanions = _currentCompanionCount;
            _shownMaxCompanions = _maxCompanionCount;
            _companionCount.Text = Pair(_currentCompanionCount, _maxCompanionCount);
        }
    }

    /// <summary>
    /// The invariant culture gives the same text under any regional settings, with no group
    /// separator: 350 and 1000 make "350/1000".
    /// </summary>
    private static string Pair(int current, int max) =>
        current.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
}
