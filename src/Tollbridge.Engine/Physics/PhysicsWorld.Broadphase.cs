using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

// Registration and the broadphase: which colliders and bodies take part, and the grid they are
// filed in, rebuilt each step (and before a query when something changed since).
public sealed partial class PhysicsWorld
{
    /// <summary>A collider spanning more cells than this is tested against everything rather than hashed.</summary>
    private const int MaxCellsPerCollider = 32;
    private readonly List<Collider> _colliders = new();
    private readonly SpatialGrid _grid = new();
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

    internal void MarkDirty() => _dirty = true;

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
        _proxyCount = 0;
        _oversizeCount = 0;
        var cellEntries = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive)
            {
                continue;
            }

            var shape = c.WorldShape;
            if (!shape.IsFinite)
            {
                // Filed nowhere rather than in the cell NaN rounds to; its contacts end with exits.
                continue;
            }

            ref var p = ref _proxies[_proxyCount];
            p.Shape = shape;
            var body = c.AttachedRigidbody;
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
            if (p.Oversize)
            {
                Grow(ref _oversize, _oversizeCount + 1);
                _oversize[_oversizeCount++] = _proxyCount;
            }
            else
            {
                cellEntries += (int)cells;
            }

            _proxyCount++;
        }

        if (previousCount > _proxyCount)
        {
            Array.Clear(_proxies, _proxyCount, previousCount - _proxyCount);
        }

        _grid.Build(_proxies, _proxyCount, cellEntries);
        _dirty = false;
    }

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
