using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.UI;

#pragma warning disable CA1707 // the tween helpers keep the DT_ names levels know them by
/// <summary>
/// Restarts the tween animation on its object when its channel is raised. Once disabled it stays
/// deaf: counters that have been hidden are not meant to pulse again.
/// </summary>
public sealed class DT_UICounterController : Behaviour
{
    private VoidEventMediatorSO? _eventMediator;
    private TweenAnimation? _anim;
    private Action? _restart;

    public VoidEventMediatorSO? EventMediator
    {
        get => _eventMediator;
        init => _eventMediator = value;
    }

    protected override void Awake()
    {
        _anim = GetComponent<TweenAnimation>();
        if (_anim is not null && _eventMediator is not null)
        {
            _restart = Restart;
            _eventMediator.EventRaised.AddListener(_restart);
        }
    }

    protected override void OnDisable()
    {
        if (_restart is not null)
        {
            _eventMediator?.EventRaised.RemoveListener(_restart);
        }

        _anim?.Kill();
    }

    protected override void OnDestroy() => _anim?.Kill();

    private void Restart()
    {
        if (_anim.IsAlive())
        {
            _anim!.Restart();
        }
    }
}
