using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

// Registration and the broadphase: which colliders and bodies take part, and the grids they are
// filed in. Colliders without a body that have stood still for a while sit at the front of the proxy
// array in a grid of their own, filed once and kept across steps; only the rest (bodies, and whatever
// moved lately) is refiled each step (and before a query when something changed since).
public sealed partial class PhysicsWorld
{
    /// <summary>A collider spanning more cells than this is tested against everything rather than hashed.</summary>
    private const int MaxCellsPerCollider = 32;

    /// <summary>Steps a collider without a body must stand still before it is filed with the still ones.</summary>
    private const int StillStepsToSettle = 25;
    private readonly List<Collider> _colliders = new();
    private readonly SpatialGrid _grid = new();
    private readonly SpatialGrid _stillGrid = new();
    private int _stillCount;
    private int _stillOversizeCount;
    private int _stillBodyGeneration = -1;
    private bool _stillDirty = true;
    private ColliderProxy[] _proxies = new ColliderProxy[64];
    private int _proxyCount;
    private int[] _oversize = new int[16];
    private int _oversizeCount;
    private int[] _stamps = new int[64];
    private int _stamp;

    internal void Register(Collider collider)
    {
        collider.Host = this;
        if (!collider.Listed)
        {
            collider.Listed = true;
            ForgetStill(collider);
            _colliders.Add(collider);
        }

        _dirty = true;
    }

    internal void Register(Rigidbody body)
    {
        body.Host = this;
        if (!body.Listed)
        {
            body.Listed = true;
            _bodies.Add(body);
        }

        BodiesChanged();
    }

    /// <summary>A collider was switched or reshaped: refile everything, the still ones too.</summary>
    internal void MarkDirty()
    {
        _dirty = true;
        _stillDirty = true;
    }

    /// <summary>Something listed went inactive or away: the lists need compacting before the next use.</summary>
    internal void MembershipChanged()
    {
        _membershipChanged = true;
        _dirty = true;
    }

    internal void BodiesChanged()
    {
        BodyGeneration++;
        MembershipChanged();
    }

    /// <summary>A collider leaving the list (or coming back to it) starts again as a moving one.</summary>
    private void ForgetStill(Collider c)
    {
        if (c.FiledStill)
        {
            _stillDirty = true;
        }

        c.FiledStill = false;
        c.StillSteps = 0;
        c.FiledVersion = int.MinValue;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    /// <summary>Drops colliders and bodies whose objects went inactive or were destroyed; they re-register when they come back.</summary>
    private void Compact()
    {
        if (!_membershipChanged)
        {
            return;
        }

        _membershipChanged = false;
        var kept = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Gone || c.IsDestroyed || !c.Owner.ActiveInHierarchy)
            {
                c.Listed = false;
                ForgetStill(c);
                continue;
            }

            _colliders[kept++] = c;
        }

        _colliders.RemoveRange(kept, _colliders.Count - kept);

        kept = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsLive)
            {
                b.Listed = false;
                continue;
            }

            _bodies[kept++] = b;
        }

        _bodies.RemoveRange(kept, _bodies.Count - kept);
    }

    private void Refresh()
    {
        if (_dirty)
        {
            Compact();
            Build(false);
        }
    }

    private void Build(bool sweeps)
    {
        var previousCount = _proxyCount;
        Grow(ref _proxies, _colliders.Count);
        Grow(ref _stamps, _colliders.Count);
        if (!StillPartHolds())
        {
            FileStill();
        }

        _proxyCount = _stillCount;
        _oversizeCount = _stillOversizeCount;
        var cellEntries = 0;
        var settled = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.FiledStill || !c.IsLive)
            {
                continue;
            }

            var body = c.AttachedRigidbody;
            var version = c.Transform.Version;
            c.StillSteps = body is null && version == c.FiledVersion ? c.StillSteps + 1 : 0;
            c.FiledVersion = version;
            if (c.StillSteps >= StillStepsToSettle)
            {
                settled++;
            }

            cellEntries += FileProxy(c, body, sweeps);
        }

        if (previousCount > _proxyCount)
        {
            Array.Clear(_proxies, _proxyCount, previousCount - _proxyCount);
        }

        _grid.Build(_proxies, _stillCount, _proxyCount, cellEntries);
        _dirty = false;

        // Enough of the moving part has settled to be worth refiling the still part at the next build.
        if (settled > 0 && settled >= Math.Max(8, _stillCount / 8))
        {
            _stillDirty = true;
        }
    }

    /// <summary>Whether every still collider is where, what and as live as it was filed; cheap next to refiling them.</summary>
    private bool StillPartHolds()
    {
        if (_stillDirty || _stillBodyGeneration != BodyGeneration)
        {
            return false;
        }

        for (var i = 0; i < _stillCount; i++)
        {
            ref var p = ref _proxies[i];
            var c = p.Collider;
            if (!c.IsLive || c.Transform.Version != c.FiledVersion || p.Layer != p.Owner.Layer)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Files the colliders without a body that have stood still long enough at the front of the proxies, in a grid of their own.</summary>
    private void FileStill()
    {
        _stillDirty = false;
        _stillBodyGeneration = BodyGeneration;
        _proxyCount = 0;
        _oversizeCount = 0;
        var cellEntries = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.FiledStill = false;
            if (!c.IsLive || c.StillSteps < StillStepsToSettle || c.Transform.Version != c.FiledVersion)
            {
                continue;
            }

            var body = c.AttachedRigidbody;
            if (body is not null)
            {
                c.StillSteps = 0;
                continue;
            }

            var before = _proxyCount;
            cellEntries += FileProxy(c, null, false);
            c.FiledStill = _proxyCount > before;
        }

        _stillCount = _proxyCount;
        _stillOversizeCount = _oversizeCount;
        _stillGrid.SetCellSize(_cellSize);
        _stillGrid.Build(_proxies, 0, _stillCount, cellEntries);
    }

    /// <summary>Adds the collider's proxy after the last one; the cell entries it needs, 0 when it is oversize or not finite.</summary>
    private int FileProxy(Collider c, Rigidbody? body, bool sweeps)
    {
        var shape = c.WorldShape;
        if (!shape.IsFinite)
        {
            // Filed nowhere rather than in the cell NaN rounds to; its contacts end with exits.
            return 0;
        }

        ref var p = ref _proxies[_proxyCount];
        p.Shape = shape;
        var extent = p.Shape.Extent;
        var min = p.Shape.Center - extent;
        var max = p.Shape.Center + extent;
        p.Sweep = Vector3.Zero;
        if (sweeps && body is not null && !body.IsKinematic)
        {
            // Only a body that moves more than its own thickness in a step can jump over something thin.
            var moved = body.StepDisplacement;
            var half = p.Shape.Thickness * 0.5f;
            if (moved.LengthSquared() > half * half)
            {
                p.Sweep = moved;
                min = Vector3.Min(min, min - moved);
                max = Vector3.Max(max, max - moved);
            }
        }

        var owner = c.Owner;
        p.Collider = c;
        p.Owner = owner;
        p.Body = body;
        p.Min = min;
        p.Max = max;
        p.Id = c.InstanceId;
        p.Layer = owner.Layer;
        p.IsTrigger = c.IsTrigger;
        p.CellX0 = _grid.Cell(min.X);
        p.CellZ0 = _grid.Cell(min.Z);
        p.CellX1 = _grid.Cell(max.X);
        p.CellZ1 = _grid.Cell(max.Z);
        var cells = ((long)p.CellX1 - p.CellX0 + 1) * ((long)p.CellZ1 - p.CellZ0 + 1);
        p.Oversize = cells > MaxCellsPerCollider;
        _proxyCount++;
        if (p.Oversize)
        {
            Grow(ref _oversize, _oversizeCount + 1);
            _oversize[_oversizeCount++] = _proxyCount - 1;
            return 0;
        }

        return (int)cells;
    }

    /// <summary>The grid to read: 0 the one rebuilt each step, 1 the still colliders' one.</summary>
    private SpatialGrid GridOf(int part) => part == 0 ? _grid : _stillGrid;

    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 0;
        }

        return ++_stamp;
    }
}
