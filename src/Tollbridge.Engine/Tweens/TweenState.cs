using System;
using System.Numerics;
using Tollbridge.Engine.Maths;

namespace Tollbridge.Engine.Tweens;

/// <summary>
/// The pooled body of a tween: the runner hands it out again once its tween is over, one generation
/// later, so the handles of the earlier use see it as gone. A tween never writes a number that is not
/// finite, whatever it is given (see <see cref="Tween"/>).
/// </summary>
internal sealed class TweenState
{
    private bool _unusable;
    private Action? _onComplete;

    /// <summary>Counts the uses of this body; a handle names the one it was made for.</summary>
    public int Generation { get; private set; }

    public TweenKind Kind { get; private set; }

    public Transform? Target { get; private set; }

    public Vector3 From { get; private set; }

    public Vector3 To { get; private set; }

    public float Duration { get; private set; }

    public Ease Ease { get; set; }

    public int Loops { get; private set; }

    public LoopType LoopType { get; private set; }

    public bool UsesRealTime { get; set; }

    public float Delay { get; private set; }

    public bool IsActive { get; private set; }

    public bool IsComplete { get; private set; }

    public int CompletedLoops { get; private set; }

    public float Elapsed { get; private set; }

    public Action<float>? Setter { get; private set; }

    /// <summary>Starts a new use: everything of the last one is forgotten.</summary>
    public void Begin(TweenKind kind, Transform? target, Vector3 from, Vector3 to, float duration, Action<float>? setter)
    {
        Generation++;
        Kind = kind;
        Target = target;
        From = from;
        To = to;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Setter = setter;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        UsesRealTime = false;
        Delay = 0f;
        IsActive = true;
        IsComplete = false;
        CompletedLoops = 0;
        Elapsed = 0f;
        _onComplete = null;
        _unusable = !IsFinite(from) || !IsFinite(to);
    }

    /// <summary>Back in the pool: what it pointed at may go.</summary>
    public void Release()
    {
        Target = null;
        Setter = null;
        _onComplete = null;
    }

    public void SetLoops(int loops, LoopType type)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
    }

    public void SetDelay(float seconds) => Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    public void OnComplete(Action action) => _onComplete = action;

    public void Kill()
    {
        IsActive = false;
        _onComplete = null;
    }

    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        var endsAtStart = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        Apply(endsAtStart ? 0f : 1f);
        Finish();
    }

    /// <summary>Advances by <paramref name="dt"/>; false once the tween is over.</summary>
    public bool Step(float dt)
    {
        if (!IsActive)
        {
            return false;
        }

        if (Target is not null && Target.IsDestroyed)
        {
            IsActive = false;
            return false;
        }

        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f)
            {
                return true;
            }

            dt = -Delay;
            Delay = 0f;
        }

        Elapsed += dt;
        if (Duration <= 0f || _unusable)
        {
            Apply(1f);
            Finish();
            return false;
        }

        while (Elapsed >= Duration)
        {
            Elapsed -= Duration;
            CompletedLoops++;
            if (Loops > 0 && CompletedLoops >= Loops)
            {
                var backwards = LoopType == LoopType.Yoyo && CompletedLoops % 2 == 0;
                Apply(backwards ? 0f : 1f);
                Finish();
                return false;
            }
        }

        var t = Elapsed / Duration;
        if (LoopType == LoopType.Yoyo && CompletedLoops % 2 == 1)
        {
            t = 1f - t;
        }

        Apply(t);
        return IsActive;
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Apply(float t)
    {
        if (_unusable)
        {
            return;
        }

        var e = EaseFunctions.Evaluate(Ease, t);
        var v = From + ((To - From) * e);
        if (!IsFinite(v))
        {
            // Finite ends far apart can still overflow in between; keep the last good value.
            return;
        }

        switch (Kind)
        {
            case TweenKind.Position:
                Target!.Position = v;
                break;
            case TweenKind.LocalPosition:
                Target!.LocalPosition = v;
                break;
            case TweenKind.LocalY:
                var lp = Target!.LocalPosition;
                Target.LocalPosition = new Vector3(lp.X, v.X, lp.Z);
                break;
            case TweenKind.LocalRotationEuler:
                Target!.LocalRotation = MathUtil.FromEuler(v);
                break;
            case TweenKind.RotationEuler:
                Target!.Rotation = MathUtil.FromEuler(v);
                break;
            case TweenKind.Scale:
                Target!.LocalScale = v;
                break;
            case TweenKind.Value:
                Setter?.Invoke(v.X);
                break;
        }
    }
}
