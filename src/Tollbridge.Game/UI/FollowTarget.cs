using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.UI;

/// <summary>
/// Keeps the camera at a fixed offset from the player, easing after it once the frame's moves are done,
/// and leaning towards where the stick points so more of the ground ahead is in view. Never turns it.
/// </summary>
public sealed class FollowTarget : Behaviour
{
    /// <summary>Share of the remaining way covered per second of frame time (a twelfth per frame at 60 fps).</summary>
    public const float FollowRate = 5f;

    /// <summary>Stick inputs this short count as released.</summary>
    public const float DeadZone = 0.01f;

    private Transform? _target;
    private Transform? _selfTransform;
    private Vector2EventMediatorSO? _inputEventMediator;
    private Vector3 _offset;
    private float _inputOffsetMultiplier = 1f;
    private float _smoothFactor;
    private Vector3 _inputOffset;
    private Action<Vector2>? _onInput;

    public Transform? Target
    {
        get => _target;
        init => _target = value;
    }

    /// <summary>What is moved; the component's own object when left unset.</summary>
    public Transform? SelfTransform
    {
        get => _selfTransform;
        init => _selfTransform = value;
    }

    public Vector2EventMediatorSO? InputEventMediator
    {
        get => _inputEventMediator;
        init => _inputEventMediator = value;
    }

    /// <summary>Subtracted from the target's position to give the resting place.</summary>
    public Vector3 Offset
    {
        get => _offset;
        init => _offset = value;
    }

    public float InputOffsetMultiplier
    {
        get => _inputOffsetMultiplier;
        init => _inputOffsetMultiplier = value;
    }

    public float SmoothFactor
    {
        get => _smoothFactor;
        init => _smoothFactor = value;
    }

    /// <summary>The current lean, on the ground plane.</summary>
    public Vector3 InputOffset => _inputOffset;

    protected override void Awake()
    {
        _selfTransform ??= Transform;
        _inputOffset = Vector3.Zero;
        if (_target.IsAlive())
        {
            _selfTransform.Position = _target!.Position - _offset;
        }
    }

    // Attached when enabled rather than once at creation, so a rig switched off and on again still leans.
    protected override void OnEnable() => _inputEventMediator?.ValueChanged.AddListener(_onInput ??= HandleInput);

    protected override void OnDisable()
    {
        if (_onInput is not null)
        {
            _inputEventMediator?.ValueChanged.RemoveListener(_onInput);
        }
    }

    protected override void LateUpdate()
    {
        if (!_selfTransform.IsAlive() || !_target.IsAlive())
        {
            return;
        }

        var wanted = _target!.Position - _offset + _inputOffset;
        var t = MathUtil.Clamp01(FollowRate * Time.DeltaTime);
        _selfTransform!.Position = Vector3.Lerp(_selfTransform.Position, wanted, t);
    }

    private void HandleInput(Vector2 v)
    {
        var i = new Vector3(v.X, 0f, v.Y);
        if (!float.IsFinite(i.X) || !float.IsFinite(i.Z))
        {
            return;
        }

        if (i.Length() <= DeadZone)
        {
            _inputOffset = i;
            return;
        }

        var t = MathUtil.Clamp01(_smoothFactor * Time.DeltaTime);
        _inputOffset = Vector3.Lerp(_inputOffset, i * _inputOffsetMultiplier, t);
    }
}
