using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Timing;

namespace Tollbridge.Game.Characters;

/// <summary>
/// Looks round itself on a fixed period of game time for damagables of one kind and remembers the
/// nearest. The search fills one collider buffer shared by the detectors of the thread (checks never
/// overlap, and one buffer grown to the busiest sample serves them all) and the detector's own
/// candidate list, so a sample allocates nothing once warm.
/// </summary>
public abstract class AbstractDamagableDetector<T> : Behaviour where T : class, IDamagable
{
    public const float DefaultDetectionRange = 5f;
    public const float DefaultTimeBetweenChecks = 0.1f;

    protected float _detectionRange = DefaultDetectionRange;
    protected T? _closestDamagable;
    protected List<T>? _damagablesInRange;
    protected float _lastCheckTime;
    protected float _timeBetweenChecks = DefaultTimeBetweenChecks;
    protected bool _isInit;
    private LayerMask _searchMask = LayerMask.Everything;

    /// <summary>Room for a few from the start: most detectors look for the one player.</summary>
    private const int StartCandidateCapacity = 4;

    private const int StartOverlapCapacity = 64;

    [ThreadStatic]
    private static List<Collider>? _sharedOverlaps;

    public float DetectionRange
    {
        get => _detectionRange;
        set => _detectionRange = value;
    }

    public float TimeBetweenChecks
    {
        get => _timeBetweenChecks;
        init => _timeBetweenChecks = value;
    }

    /// <summary>
    /// The layers whose colliders a check looks at: a recipe that knows which layers its sought objects live
    /// on narrows it, so a check in a crowd meets the few that can answer and not every collider in range.
    /// Everything by default.
    /// </summary>
    public LayerMask SearchMask
    {
        get => _searchMask;
        init => _searchMask = value;
    }

    public T? ClosestDamagable => _closestDamagable;

    /// <summary>The candidates of the last check, in the order they were found.</summary>
    public IReadOnlyList<T>? DamagablesInRange => _damagablesInRange;

    public float LastCheckTime => _lastCheckTime;

    public virtual void Tick()
    {
        var now = Time.TimeNow;
        if (now > _lastCheckTime + _timeBetweenChecks)
        {
            Check();
            SetClosestDamagable();
            _lastCheckTime = now;
        }
    }

    public virtual void Init()
    {
        if (_isInit)
        {
            return;
        }

        _damagablesInRange = new List<T>(StartCandidateCapacity);
        _lastCheckTime = Time.TimeNow;
        _isInit = true;
    }

    public virtual void Check()
    {
        if (!_isInit)
        {
            Init();
        }

        var list = _damagablesInRange!;
        list.Clear();
        if (_searchMask.Value == 0)
        {
            return;
        }

        // Room from the start for every collider there is: a sphere can find no more, so a crowd walking
        // into the widest range later does not grow the buffer in the middle of a fight.
        var overlaps = _sharedOverlaps ??= new List<Collider>(Math.Max(StartOverlapCapacity, World.Physics.ColliderCount));
        var count = Physics.OverlapSphere(Transform.Position, _detectionRange, _searchMask, overlaps);
        for (var i = 0; i < count; i++)
        {
            var found = overlaps[i].GetOwnerComponent<T>();
            if (found is not null && !list.Contains(found))
            {
                list.Add(found);
            }
        }

        // The colliders are not ours to keep alive until the next sample.
        overlaps.Clear();
    }

    /// <summary>The first of the strictly nearest; none with no candidates.</summary>
    public virtual void SetClosestDamagable()
    {
        if (!_isInit)
        {
            Init();
        }

        _closestDamagable = NearestOf(_damagablesInRange);
    }

    /// <summary>Sorts the candidates by distance from <paramref name="position"/> (stable) and gives the first.</summary>
    public virtual T? GetClosest(Vector3 position)
    {
        var list = _damagablesInRange;
        if (list is null || list.Count == 0)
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

    public virtual float GetDistance(T damagable) => GetDistanceBetween(damagable, Transform.Position);

    public virtual float GetDistanceBetween(T damagable, Vector3 position) =>
        damagable?.Target is { } t ? Vector3.Distance(position, t.Position) : float.MaxValue;

    protected T? NearestOf(List<T>? list)
    {
        if (list is null || list.Count == 0)
        {
            return null;
        }

        var best = list[0];
        var bestDistance = GetDistance(best);
        for (var i = 1; i < list.Count; i++)
        {
            var d = GetDistance(list[i]);
            if (d < bestDistance)
            {
                best = list[i];
                bestDistance = d;
            }
        }

        return best;
    }

    protected override void Awake() => Init();

    protected override void FixedUpdate() => Tick();
}
