using System;
using System.Numerics;

namespace Tollbridge.Engine.Tweens;

/// <summary>
/// A handle to one running animation of a value from a start to an end, made by <see cref="TweenRunner"/>.
/// The runner reuses the bodies of finished tweens, so starting one allocates nothing once warm; a
/// handle stays safe after its tween is over: it reads the tween as it ended (the target let go once the
/// tween leaves the runner) until the body serves another tween, and from then on as a tween that was
/// killed (inactive, not complete); its setters, <see cref="Kill"/> and <see cref="Complete"/> never
/// reach the newer tween. <c>default</c> is a handle to no tween at all, with the same
/// behaviour.
/// A tween never writes a number that is not finite, whatever it is given, and every kind follows one
/// rule: a duration or delay that is NaN or infinite counts as 0 (no duration: the tween ends on its
/// next step at its end value; no delay: it starts at once); a start or end value that is not finite
/// gives a tween that ends on its next step and writes nothing. Each still completes, so a completion
/// action runs.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal Tween(TweenState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    /// <summary>False for <c>default</c> and once the tween's body was handed out again.</summary>
    public bool IsCurrent => _state is not null && _state.Generation == _generation;

    public TweenKind Kind => Live?.Kind ?? TweenKind.Position;

    public Transform? Target => Live?.Target;

    public Vector3 From => Live?.From ?? Vector3.Zero;

    public Vector3 To => Live?.To ?? Vector3.Zero;

    public float Duration => Live?.Duration ?? 0f;

    public Ease Ease => Live?.Ease ?? Ease.OutQuad;

    /// <summary>-1 loops forever; 1 plays once.</summary>
    public int Loops => Live?.Loops ?? 1;

    public LoopType LoopType => Live?.LoopType ?? LoopType.Restart;

    public bool UsesRealTime => Live?.UsesRealTime ?? false;

    public float Delay => Live?.Delay ?? 0f;

    public bool IsActive => Live?.IsActive ?? false;

    public bool IsComplete => Live?.IsComplete ?? false;

    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    public float Elapsed => Live?.Elapsed ?? 0f;

    private TweenState? Live => IsCurrent ? _state : null;

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s)
        {
            s.Ease = ease;
        }

        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Live?.SetLoops(loops, type);
        return this;
    }

    /// <summary>True: the tween runs on real time and goes on at time scale 0.</summary>
    public Tween SetUpdate(bool realTime)
    {
        if (Live is { } s)
        {
            s.UsesRealTime = realTime;
        }

        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    public Tween OnComplete(Action action)
    {
        Live?.OnComplete(action);
        return this;
    }

    /// <summary>Stops where it is; the completion action does not run.</summary>
    public void Kill() => Live?.Kill();

    /// <summary>Jumps to the end value (of the last loop) and completes.</summary>
    public void Complete() => Live?.Complete();

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_state, _generation);
}
