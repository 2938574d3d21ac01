using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;

namespace Tollbridge.Game.Characters;

/// <summary>
/// A character's choice of whom to fight: a list of candidates that others keep up to date, and the
/// nearest living one picked when a choosing state asks. Dead or vanished targets are forgotten on read.
/// </summary>
public abstract class AbstractTargetSetter<T> where T : class, IDamagable
{
    /// <summary>A candidate this far away or farther is never chosen.</summary>
    public const float MaxTargetDistance = 1000f;

    protected T? _target;
    protected List<T> _damagablesInRange;
    protected readonly Transform _selfT;

    protected AbstractTargetSetter(Transform selfT, List<T>? candidates)
    {
        _selfT = selfT;
        _damagablesInRange = candidates ?? new List<T>();
    }

    public IReadOnlyList<T> Candidates => _damagablesInRange;

    public virtual T? Target
    {
        get
        {
            if (_target is not null && !IsAvailable(_target))
            {
                _target = null;
            }

            return _target;
        }
    }

    public virtual void SetTarget()
    {
        _target = null;
        var list = _damagablesInRange;
        if (list.Count == 0)
        {
            return;
        }

        var bound = MaxTargetDistance;
        T? best = null;
        for (var i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            if (!IsAvailable(candidate))
            {
                continue;
            }

            var d = GetDistance(candidate);
            if (d < bound)
            {
                best = candidate;
                bound = d;
            }
        }

        if (best is not null)
        {
            _target = best;
        }
    }

    /// <summary>Sorts the candidates by distance from <paramref name="position"/> (stable) and gives the first.</summary>
    public virtual T? GetClosest(Vector3 position)
    {
        var list = _damagablesInRange;
        if (list.Count == 0)
        {
            return null;
        }

        for (var pass = 0; pass < list.Count; pass++)
        {
            for (var i = 0; i + 1 < list.Count; i++)
            {
                if (GetDistanceBetween(list[i + 1], position) < GetDistanceBetween(list[i], position))
                {
                    (list[i], list[i + 1]) = (list[i + 1], list[i]);
                }
            }
        }

        return list[0];
    }

    public virtual float GetDistance(T damagable) => GetDistanceBetween(damagable, _selfT.Position);

    public virtual float GetDistanceBetween(T damagable, Vector3 position) =>
        damagable?.Target is { } t && t.IsAlive() ? Vector3.Distance(position, t.Position) : float.MaxValue;

    /// <summary>Alive, and its object is in play.</summary>
    protected virtual bool IsAvailable(T candidate)
    {
        if (candidate is null || candidate.IsDead)
        {
            return false;
        }

        var t = candidate.Target;
        return t.IsAlive() && t.Owner.ActiveInHierarchy;
    }
}
