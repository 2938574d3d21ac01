using System.Numerics;

namespace Tollbridge.Engine.Tweens;

/// <summary>
/// A tween authored on its object: what it animates, to where, how long, how it loops. Plays when
/// enabled if <see cref="AutoPlay"/>; can be restarted from its beginning and killed.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    private Tween _tween;
    private bool _haveStart;
    private Vector3 _start;

    public TweenKind Kind { get; set; } = TweenKind.LocalPosition;

    /// <summary>End value; for <see cref="TweenKind.LocalY"/> and <see cref="TweenKind.Value"/> only X is read.</summary>
    public Vector3 EndValue { get; set; }

    /// <summary>When true the end value is an offset from the start.</summary>
    public bool IsRelative { get; set; }

    public float Duration { get; set; } = 1f;

    public float Delay { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; } = LoopType.Restart;

    public bool AutoPlay { get; set; } = true;

    public bool UsesRealTime { get; set; }

    /// <summary>For <see cref="TweenKind.Value"/>: the start value and the setter.</summary>
    public float ValueFrom { get; set; }

    public System.Action<float>? ValueSetter { get; set; }

    public bool IsPlaying => _tween.IsActive;

    /// <summary>The tween playing or last played; <c>default</c> before the first.</summary>
    public Tween Current => _tween;

    protected internal override void OnEnable()
    {
        if (AutoPlay)
        {
            Restart();
        }
    }

    protected internal override void OnDisable() => Kill();

    /// <summary>Puts the value back at its authored start and plays again.</summary>
    public void Restart()
    {
        Kill();
        CaptureStart();
        ApplyStart();
        Play();
    }

    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }

        CaptureStart();
        var end = IsRelative && Kind != TweenKind.Value ? _start + EndValue : EndValue;
        var runner = World.Tweens;
        _tween = Kind switch
        {
            TweenKind.Position => runner.Move(Transform, end, Duration),
            TweenKind.LocalPosition => runner.LocalMove(Transform, end, Duration),
            TweenKind.LocalY => runner.LocalMoveY(Transform, IsRelative ? _start.Y + EndValue.X : EndValue.X, Duration),
            TweenKind.LocalRotationEuler or TweenKind.RotationEuler => Turn(runner, end),
            TweenKind.Scale => runner.Scale(Transform, end, Duration),
            _ => runner.Value(ValueFrom, EndValue.X, Duration, ValueSetter ?? (_ => { })),
        };
        _tween.SetEase(Ease).SetLoops(Loops, LoopType).SetDelay(Delay).SetUpdate(UsesRealTime);
    }

    /// <summary>Stops where it is; nothing completes.</summary>
    public void Kill()
    {
        _tween.Kill();
        _tween = default;
    }

    /// <summary>
    /// A relative turn goes the whole way from where the object stands, so by (0, 360, 0) is a full
    /// turn; a turn to given angles takes the short way there.
    /// </summary>
    private Tween Turn(TweenRunner runner, Vector3 end)
    {
        var local = Kind == TweenKind.LocalRotationEuler;
        if (IsRelative)
        {
            return local ? runner.LocalRotateBy(Transform, EndValue, Duration) : runner.RotateBy(Transform, EndValue, Duration);
        }

        return local ? runner.LocalRotate(Transform, end, Duration) : runner.Rotate(Transform, end, Duration);
    }

    private void CaptureStart()
    {
        if (_haveStart)
        {
            return;
        }

        _haveStart = true;
        _start = Kind switch
        {
            TweenKind.Position => Transform.Position,
            TweenKind.LocalRotationEuler => Transform.LocalEulerAngles,
            TweenKind.RotationEuler => Transform.EulerAngles,
            TweenKind.Scale => Transform.LocalScale,
            _ => Transform.LocalPosition,
        };
    }

    private void ApplyStart()
    {
        switch (Kind)
        {
            case TweenKind.Position:
                Transform.Position = _start;
                break;
            case TweenKind.LocalPosition:
            case TweenKind.LocalY:
                Transform.LocalPosition = _start;
                break;
            case TweenKind.LocalRotationEuler:
                Transform.LocalEulerAngles = _start;
                break;
            case TweenKind.RotationEuler:
                Transform.EulerAngles = _start;
                break;
            case TweenKind.Scale:
                Transform.LocalScale = _start;
                break;
            default:
                ValueSetter?.Invoke(ValueFrom);
                break;
        }
    }
}
