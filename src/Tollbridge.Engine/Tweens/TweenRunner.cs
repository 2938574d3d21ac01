using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Maths;

namespace Tollbridge.Engine.Tweens;

/// <summary>
/// Runs every tween of the world once per frame, after routines; finished tweens drop out and their
/// bodies wait to be handed out again, so a game that starts tweens all the time allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<TweenState> _tweens = new();
    private readonly Stack<TweenState> _free = new();

    internal TweenRunner()
    {
    }

    public int Count => _tweens.Count;

    /// <summary>Finished tweens' bodies waiting to be used again.</summary>
    public int PooledCount => _free.Count;

    public Tween Move(Transform target, Vector3 to, float duration) =>
        Add(TweenKind.Position, target, target.Position, to, duration, null);

    public Tween LocalMove(Transform target, Vector3 to, float duration) =>
        Add(TweenKind.LocalPosition, target, target.LocalPosition, to, duration, null);

    public Tween LocalMoveY(Transform target, float to, float duration) =>
        Add(TweenKind.LocalY, target, new Vector3(target.LocalPosition.Y, 0f, 0f), new Vector3(to, 0f, 0f), duration, null);

    /// <summary>Turns the local rotation to the given Euler angles (degrees), through the angles themselves.</summary>
    public Tween LocalRotate(Transform target, Vector3 toEuler, float duration) =>
        Add(TweenKind.LocalRotationEuler, target, NearEuler(target.LocalEulerAngles, toEuler), toEuler, duration, null);

    public Tween Rotate(Transform target, Vector3 toEuler, float duration) =>
        Add(TweenKind.RotationEuler, target, NearEuler(target.EulerAngles, toEuler), toEuler, duration, null);

    /// <summary>
    /// Turns the local rotation by the given Euler angles (degrees) from where it stands, the whole way:
    /// (0, 360, 0) is one full turn about Y, and looped it spins for good.
    /// </summary>
    public Tween LocalRotateBy(Transform target, Vector3 byEuler, float duration)
    {
        var from = target.LocalEulerAngles;
        return Add(TweenKind.LocalRotationEuler, target, from, from + byEuler, duration, null);
    }

    /// <summary>As <see cref="LocalRotateBy"/>, for the world rotation.</summary>
    public Tween RotateBy(Transform target, Vector3 byEuler, float duration)
    {
        var from = target.EulerAngles;
        return Add(TweenKind.RotationEuler, target, from, from + byEuler, duration, null);
    }

    public Tween Scale(Transform target, Vector3 to, float duration) =>
        Add(TweenKind.Scale, target, target.LocalScale, to, duration, null);

    /// <summary>Any float value through a setter (image alpha, fill amounts).</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter) =>
        Add(TweenKind.Value, null, new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), duration, setter ?? throw new ArgumentNullException(nameof(setter)));

    /// <summary>Kills every tween on <paramref name="target"/>; returns how many.</summary>
    public int KillAll(Transform target)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Target == target && t.IsActive)
            {
                t.Kill();
                n++;
            }
        }

        return n;
    }

    internal void Advance(float gameDelta, float realDelta)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                t.Step(t.UsesRealTime ? realDelta : gameDelta);
            }
        }

        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsActive)
            {
                _tweens[write++] = t;
            }
            else
            {
                t.Release();
                _free.Push(t);
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private Tween Add(TweenKind kind, Transform? target, Vector3 from, Vector3 to, float duration, Action<float>? setter)
    {
        var t = _free.Count > 0 ? _free.Pop() : new TweenState();
        t.Begin(kind, target, from, to, duration, setter);
        _tweens.Add(t);
        return new Tween(t);
    }

    /// <summary>Picks the start angles nearest the end ones, so a turn goes the short way.</summary>
    private static Vector3 NearEuler(Vector3 from, Vector3 to) =>
        new(to.X + MathUtil.DeltaAngle(to.X, from.X), to.Y + MathUtil.DeltaAngle(to.Y, from.Y), to.Z + MathUtil.DeltaAngle(to.Z, from.Z));
}
