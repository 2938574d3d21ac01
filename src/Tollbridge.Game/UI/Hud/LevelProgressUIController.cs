using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.UI.Hud;

/// <summary>
/// The total bar over the goal rows, and the place the level is won: when the rows' average reaches
/// 0.9999 the player-won channel is raised, on every row update while it stays there. The rows count
/// from the first goals-changed signal on; each signal records the rows as they stand.
/// </summary>
public sealed class LevelProgressUIController : Behaviour
{
    public const float WinThreshold = 0.9999f;

    private VoidEventMediatorSO? _goalsChangedEventMediator;
    private VoidEventMediatorSO? _playerWonEventMediator;
    private Image? _totalProgressBar;
    private AbstractGoalProgressUiController[] _goalProgressControllers = [];
    private Dictionary<AbstractGoalProgressUiController, float>? _progressMap;
    private float _progress;
    private float _total;
    private readonly List<AbstractGoalProgressUiController> _found = new();
    private bool _isAttached;

    public VoidEventMediatorSO? GoalsChangedEventMediator
    {
        get => _goalsChangedEventMediator;
        init => _goalsChangedEventMediator = value;
    }

    public VoidEventMediatorSO? PlayerWonEventMediator
    {
        get => _playerWonEventMediator;
        init => _playerWonEventMediator = value;
    }

    public Image? TotalProgressBar
    {
        get => _totalProgressBar;
        init => _totalProgressBar = value;
    }

    /// <summary>The total as a fraction of the counted rows; 0 without any.</summary>
    public float Fraction => _total > 0f ? _progress / _total : 0f;

    public int CountedRows => (int)_total;

    protected override void OnEnable()
    {
        if (_isAttached)
        {
            return;
        }

        AbstractGoalProgressUiController.ProgressChanged += OnRowChanged;

        // Rows hidden at this moment are left out for good: their goal is not part of this level. The
        // rows' own flags decide, not the hierarchy's: while a new HUD wakes, its children are not yet
        // marked active when their parent's hooks run.
        _found.Clear();
        Owner.GetComponentsInChildren(_found, includeInactive: true);
        _found.RemoveAll(IsHiddenRow);
        _goalProgressControllers = [.. _found];
        _found.Clear();
        foreach (var row in _goalProgressControllers)
        {
            row.Init();
        }

        _goalsChangedEventMediator?.EventRaised.AddListener(ResetMap);
        if (_progressMap is null && _totalProgressBar is not null)
        {
            // Nothing counts before the goals are set: an empty bar, not the image's full default.
            _totalProgressBar.FillAmount = 0f;
        }

        _isAttached = true;
    }

    protected override void OnDisable()
    {
        if (!_isAttached)
        {
            return;
        }

        AbstractGoalProgressUiController.ProgressChanged -= OnRowChanged;
        _goalsChangedEventMediator?.EventRaised.RemoveListener(ResetMap);
        _isAttached = false;
    }

    private bool IsHiddenRow(AbstractGoalProgressUiController row)
    {
        for (var t = row.Transform; t is not null && t != Transform; t = t.Parent)
        {
            if (!t.Owner.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }

    private void ResetMap()
    {
        if (_goalProgressControllers.Length == 0)
        {
            return;
        }

        _progressMap ??= new Dictionary<AbstractGoalProgressUiController, float>(_goalProgressControllers.Length);
        _progressMap.Clear();
        var sum = 0f;
        foreach (var row in _goalProgressControllers)
        {
            if (row.IsAlive() && row.Owner.ActiveInHierarchy && row.TryGetProgressValue(out var value))
            {
                _progressMap[row] = value;
                sum += value;
            }
        }

        _total = _progressMap.Count;
        _progress = sum;

        // Only shown here: the win is decided by row updates alone.
        if (_totalProgressBar is not null)
        {
            _totalProgressBar.FillAmount = Fraction;
        }
    }

    private void OnRowChanged(AbstractGoalProgressUiController row)
    {
        if (_progressMap is null || row is null || !row.TryGetProgressValue(out var value) || !_progressMap.TryGetValue(row, out var old))
        {
            return;
        }

        _progressMap[row] = value;
        _progress += value - old;
        var fraction = _total > 0f ? _progress / _total : 0f;
        if (_totalProgressBar is not null)
        {
            _totalProgressBar.FillAmount = fraction;
        }

        if (fraction >= WinThreshold)
        {
            _playerWonEventMediator?.RaiseEvent();
        }
    }
}
