using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Tweens;

namespace Tollbridge.Game.Economy;

/// <summary>A gate that slides aside to its end point when bought and back when closed; its obstacle blocks the way while shut.</summary>
public sealed class Gate : AbstractPurchasablePlace
{
    private Transform? _gateEndPoint;
    private NavObstacle? _navMeshObstacle;
    private Vector3 _initPos;
    private Vector3 _endPos;
    private Tween _moveTween;
    private readonly float _openDuration = 1f;
    private readonly Action _enableObstacle;

    public Gate() => _enableObstacle = EnableObstacle;

    /// <summary>Where the gate slides to; only its ground position counts, the gate keeps its height.</summary>
    public Transform? GateEndPoint
    {
        get => _gateEndPoint;
        init => _gateEndPoint = value;
    }

    public Vector3 InitialPosition => _initPos;

    public Vector3 EndPosition => _endPos;

    public Tween MoveTween => _moveTween;

    public override void Init()
    {
        if (_isInit)
        {
            return;
        }

        base.Init();
        if (_building is null)
        {
            return;
        }

        _initPos = _building.Transform.Position;
        if (_gateEndPoint.IsAlive())
        {
            var end = _gateEndPoint!.Position;
            _endPos = new Vector3(end.X, _initPos.Y, end.Z);
        }

        _navMeshObstacle = _building.GetComponentInChildren<NavObstacle>(true);
    }

    /// <summary>The gate body slides; it is not switched on.</summary>
    public override void Open()
    {
        IsOpen = true;
        if (_navMeshObstacle.IsAlive())
        {
            _navMeshObstacle!.Enabled = false;
        }

        if (_building is null)
        {
            return;
        }

        _moveTween.Kill();
        _moveTween = _building.Transform.TweenMove(_endPos, _openDuration);
    }

    public override void Close()
    {
        if (_building is null)
        {
            return;
        }

        _moveTween.Kill();
        _moveTween = _building.Transform.TweenMove(_initPos, _openDuration).OnComplete(_enableObstacle);
    }

    /// <summary>A gate switched off mid-slide stops where it is; its obstacle stays as it was.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        _moveTween.Kill();
        _moveTween = default;
    }

    private void EnableObstacle()
    {
        if (_navMeshObstacle.IsAlive())
        {
            _navMeshObstacle!.Enabled = true;
        }
    }
}
