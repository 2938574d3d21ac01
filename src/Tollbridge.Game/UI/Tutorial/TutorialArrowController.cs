using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.UI.Tutorial;

/// <summary>
/// An arrow that turns every frame towards its target, about the vertical only, so a target above or
/// below never tilts it. The forms decide what the target is and when the tutorial is finished.
/// </summary>
public class TutorialArrowController : Behaviour
{
    private Transform? _target;
    private Action<bool>? _onCaptured;
    private Action? _disable;

    /// <summary>Read by the tutorial's save handler; set only by the arrow itself.</summary>
    public bool TutorialFinished { get; protected set; }

    public virtual Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>Turns to (target x, own height, target z); nothing without a target.</summary>
    public virtual void LookAtTarget()
    {
        var target = Target;
        if (!target.IsAlive())
        {
            return;
        }

        var p = target!.Position;
        Transform.LookAt(new Vector3(p.X, Transform.Position.Y, p.Z), Vector3.UnitY);
    }

    /// <summary>Finishes the tutorial for good; the base arrow has nothing to finish.</summary>
    public virtual void DisableArrow()
    {
    }

    protected override void Update() => LookAtTarget();

    /// <summary>
    /// Capturing the spawner, dying or winning each finish the tutorial; so does a spawner captured before
    /// the arrow woke.
    /// </summary>
    protected void ListenForFinish(EnemySpawner? spawner, VoidEventMediatorSO? playerDied, VoidEventMediatorSO? playerWon)
    {
        if (spawner is not null)
        {
            spawner.CapturedValueChanged += _onCaptured ??= OnCaptured;
        }

        _disable ??= DisableArrow;
        playerDied?.EventRaised.AddListener(_disable);
        playerWon?.EventRaised.AddListener(_disable);
        if (spawner is { IsCaptured: true })
        {
            DisableArrow();
        }
    }

    /// <summary>Detaches what <see cref="ListenForFinish"/> attached; safe to call again.</summary>
    protected void StopListening(EnemySpawner? spawner, VoidEventMediatorSO? playerDied, VoidEventMediatorSO? playerWon)
    {
        if (spawner is not null && _onCaptured is not null)
        {
            spawner.CapturedValueChanged -= _onCaptured;
        }

        if (_disable is not null)
        {
            playerDied?.EventRaised.RemoveListener(_disable);
            playerWon?.EventRaised.RemoveListener(_disable);
        }
    }

    /// <summary>Hides the arrow, stops the spawner's highlight and marks the tutorial done.</summary>
    protected void Finish(TweenAnimation? spawnerTween)
    {
        TutorialFinishing.Finish(this, spawnerTween);
        TutorialFinished = true;
    }

    private void OnCaptured(bool captured)
    {
        if (captured)
        {
            DisableArrow();
        }
    }
}
