using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;

namespace Tollbridge.Game.UI;

#pragma warning disable CA1707 // the tween helpers keep the DT_ names levels know them by
/// <summary>
/// Lifts its object by a fixed rise and snaps it back to where it was set up. The floating "+1" texts
/// deactivate themselves from the completion action, which returns them to their pool.
/// </summary>
public sealed class DT_ImageSlide : Behaviour
{
    private float _endValue;
    private float _duration;
    private Vector3 _initPos;
    private Tween _tween;
    private bool _isInit;
    private Action? _pendingComplete;
    private Action? _completeHandler;

    /// <summary>The rise, in local units.</summary>
    public float EndValue
    {
        get => _endValue;
        init => _endValue = value;
    }

    public float Duration
    {
        get => _duration;
        init => _duration = value;
    }

    public bool IsPlaying => _tween.IsActive;

    public void PlayTween(Action? onComplete)
    {
        Init();
        if (_tween.IsActive)
        {
            Transform.LocalPosition = _initPos;
            _tween.Kill();
        }

        _pendingComplete = onComplete;
        _tween = Transform.TweenLocalMoveY(Transform.LocalPosition.Y + _endValue, _duration)
            .OnComplete(_completeHandler ??= Completed);
    }

    protected override void Awake() => Init();

    protected override void OnDisable()
    {
        _tween.Kill();
        _tween = default;
        _pendingComplete = null;
    }

    private void Init()
    {
        if (_isInit)
        {
            return;
        }

        _isInit = true;
        _initPos = Transform.LocalPosition;
        // Made with the banner: made on its first slide, it would be allocated in the middle of play.
        _completeHandler ??= Completed;
    }

    private void Completed()
    {
        _tween = default;
        Transform.LocalPosition = _initPos;
        var done = _pendingComplete;
        _pendingComplete = null;
        done?.Invoke();
    }
}
