/*
 * Plays a slide and a fade whenever the position channel reports a value. The value serves only as
 * a trigger and does not move the banner. Listening runs from Awake to OnDestroy, so disabling the
 * component does not end it.
 */
using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>The banner that pops where it stands when a spawner is captured in play.</summary>
public sealed class RespectCanvasController : Behaviour
{
    private Vector3EventMediator? _positionEventMediator;
    private DT_ImageSlide? _moveTween;
    private DT_ImageFade? _fadeTween;
    private Action<Vector3>? _onRespect;

    public Vector3EventMediator? PositionEventMediator
    {
        get => _positionEventMediator;
        init => _positionEventMediator = value;
    }

    public DT_ImageSlide? MoveTween
    {
        get => _moveTween;
        init => _moveTween = value;
    }

    public DT_ImageFade? FadeTween
    {
        get => _fadeTween;
        init => _fadeTween = value;
    }

    protected override void Awake() => _positionEventMediator?.ValueChanged.AddListener(_onRespect ??= Play);

    protected override void OnDestroy()
    {
        // Still null when there was no channel in Awake, because the null-conditional call then
        // skips its argument and never creates the delegate.
        if (_onRespect is not null)
        {
            _positionEventMediator?.ValueChanged.RemoveListener(_onRespect);
        }
    }

    private void Play(Vector3 position)
    {
        _moveTween?.PlayTween(null);
        _fadeTween?.PlayTween();
    }
}
