using System;
using System.Numerics;
using Tollbridge.Engine.Maths;

namespace Tollbridge.Engine.Tweens;

/// <summary>
/// One running animation of a value from a start to an end. Made by <see cref="TweenRunner"/>.
/// A tween never writes a number that is not finite, whatever it is given, and every kind follows one
/// rule: a duration or delay that is NaN or infinite counts as 0 (no duration: the tween ends on its
/// next step at its end value; no delay: it starts at once); a start or end value that is not finite
/// gives a tween that ends on its next step and writes nothing. Each still completes, so a completion
/// action runs.
/// </summary>
public sealed class Tween
{
    private readonly bool _unusable;
    private Action? _onComplete;

    internal Tween(TweenKind kind, Transform? target, Vector3 from, Vector3 to, float duration, Action<float>? setter)
    {
        Kind = kind;
        Target = target;
        From = from;
        To = to;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Setter = setter;
        IsActive = true;
        _unusable = !IsFinite(from) || !IsFinite(to);
    }

    public TweenKind Kind { get; }

    public Transform? Target { get; }

    public Vector3 From { get; }

    public Vector3 To { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>-1 loops forever; 1 plays once.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool UsesRealTime { get; private set; }

    public float Delay { get; private set; }

    public bool IsActive { get; private set; }

    public bool IsComplete { get; private set; }

    public int CompletedLoops { get; private set; }

    public float Elapsed { get; private set; }

    internal Action<float>? Setter { get; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>True: the tween runs on real time and goes on at time scale 0.</summary>
    public Tween SetUpdate(bool realTime)
    {
        UsesRealTime = realTime;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Stops where it is; the completion action does not run.</summary>
    public void Kill()
    {
        IsActive = false;
        _onComplete = null;
    }

    /// <summary>Jumps to the end value (of the last loop) and completes.</summary>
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
    internal bool Step(float dt)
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
