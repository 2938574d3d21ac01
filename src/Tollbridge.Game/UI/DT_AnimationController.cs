/*
 * Awake runs Init, which subscribes Restart to the progress channel once; each raise then restarts
 * the TweenAnimation found on the same object. Disabling the component does not unsubscribe it
 * here: the link lasts until OnDestroy, which removes the listener and kills the animation.
 */
using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.UI;

#pragma warning disable CA1707 // the tween helpers keep the DT_ names levels know them by
/// <summary>Restarts the tween animation on its object each time a goal bar moves, so the HUD pulses with progress.</summary>
public sealed class DT_AnimationController : Behaviour
{
    private VoidEventMediatorSO? _goalProgressChangedEventMediator;
    private TweenAnimation? _anim;
    private bool _isInit;
    private Action? _restart;

    public VoidEventMediatorSO? GoalProgressChangedEventMediator
    {
        get => _goalProgressChangedEventMediator;
        init => _goalProgressChangedEventMediator = value;
    }

    protected override void Awake() => Init();

    protected override void OnDestroy()
    {
        if (_restart is not null)
        {
            _goalProgressChangedEventMediator?.EventRaised.RemoveListener(_restart);
        }

        _anim?.Kill();
    }

    private void Init()
    {
        if (_isInit)
        {
            return;
        }

        // Set before the lookup, so a missing TweenAnimation is not searched for again: _anim
        // stays null and later raises do nothing.
        _isInit = true;
        _anim = GetComponent<TweenAnimation>();
        _restart = Restart;
        _goalProgressChangedEventMediator?.EventRaised.AddListener(_restart);
    }

    private void Restart()
    {
        Init();
        if (_anim.IsAlive())
        {
            _anim!.Restart();
        }
    }
}
