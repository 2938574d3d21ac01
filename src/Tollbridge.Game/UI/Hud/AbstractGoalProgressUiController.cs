using System;
using Tollbridge.Engine;

namespace Tollbridge.Game.UI.Hud;

/// <summary>One goal row of the HUD. Every row tells the total bar, through one class-wide event, when it moved.</summary>
public abstract class AbstractGoalProgressUiController : Behaviour
{
    private static Action<AbstractGoalProgressUiController>? _progressChanged;

    /// <summary>Class-wide: carries the row that changed.</summary>
    public static event Action<AbstractGoalProgressUiController>? ProgressChanged
    {
        add => _progressChanged += value;
        remove => _progressChanged -= value;
    }

    public abstract void Init();

    public virtual void OnProgressChanged() => _progressChanged?.Invoke(this);

    /// <summary>False when the row takes no part in the total.</summary>
    public abstract bool TryGetProgressValue(out float value);
}
