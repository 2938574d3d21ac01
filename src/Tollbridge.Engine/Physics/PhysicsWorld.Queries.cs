using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

// Queries: sphere overlaps and line casts against the state of the last step, with caller buffers.
public sealed partial class PhysicsWorld
{
    private const float MaxQueryLength = 1e6f;

    /// <summary>
    /// What a sphere query met: slots and their creation ids side by side, so ordering them reads no collider.
    /// As long as the proxy buffers: a query meets each proxy once at most, so it never has to grow them.
    /// </summary>
    private int[] _hitSlots = new int[InitialCapacity];
    private long[] _hitIds = new long[InitialCapacity];
    private int _hitCount;

    /// <summary>
    /// Colliders touching the sphere whose layer is in <paramref name="mask"/>, triggers included unless
    /// told otherwise, in creation order. Fills <paramref name="results"/> from the start and returns how
    /// many it wrote; a full buffer drops the latest-made colliders.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, Collider[] results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(center, radius, mask, includeTriggers);
        var count = Math.Min(_hitCount, results.Length);
        for (var i = 0; i < count; i++)
        {
            results[i] = _proxies[_hitSlots[i]].Collider;
        }

        _hitCount = 0;
        return count;
    }

    /// <summary>As the array form, but replaces the contents of <paramref name="results"/> with every collider found.</summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(center, radius, mask, includeTriggers);
        results.Clear();
        for (var i = 0; i < _hitCount; i++)
        {
            results.Add(_proxies[_hitSlots[i]].Collider);
        }

        _hitCount = 0;
        return results.Count;
    }

    /// <summary>
    /// The first collider on the segment from <paramref name="from"/> to <paramref name="to"/> whose layer is
    /// in <paramref name="mask"/>, triggers included unless told otherwise. Colliders that contain
    /// <paramref name="from"/> are not hit.
    /// </summary>
    public bool Linecast(Vector3 from, Vector3 to, LayerMask mask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        var delta = to - from;
        if (!IsFinite(from) || !IsFinite(delta) || delta.LengthSquared() < 1e-12f)
        {
            return false;
        }

        Refresh();
        var stamp = NextStamp();
        var best = float.MaxValue;
        var bestIndex = -1;
        var bestNormal = Vector3.Zero;
        for (var k = 0; k < _oversizeCount; k++)
        {
            var i = _oversize[k];
            _boxes[i].Stamp = stamp;
            TestSegment(i, from, delta, mask.Value, includeTriggers, ref best, ref bestIndex, ref bestNormal);
        }

        // Walk the cells the segment crosses in order, and stop once the best hit lies before the cell's far side.
        var x = _grid.Cell(from.X);
        var z = _grid.Cell(from.Z);
        var endX = _grid.Cell(to.X);
        var endZ = _grid.Cell(to.Z);
        var stepX = Math.Sign(endX - x);
        var stepZ = Math.Sign(endZ - z);
        var tDeltaX = stepX != 0 ? _cellSize / MathF.Abs(delta.X) : float.MaxValue;
        var tDeltaZ = stepZ != 0 ? _cellSize / MathF.Abs(delta.Z) : float.MaxValue;
        var tMaxX = stepX != 0 ? ((x + (stepX > 0 ? 1 : 0)) * _cellSize - from.X) / delta.X : float.MaxValue;
        var tMaxZ = stepZ != 0 ? ((z + (stepZ > 0 ? 1 : 0)) * _cellSize - from.Z) / delta.Z : float.MaxValue;
        var remaining = (long)Math.Abs((long)endX - x) + Math.Abs((long)endZ - z);
        while (true)
        {
            for (var e = _grid.First(x, z); e != SpatialGrid.None; e = _grid.Next(e))
            {
                var i = _grid.ProxyOf(e);
                if (_boxes[i].Stamp == stamp)
                {
                    continue;
                }

                _boxes[i].Stamp = stamp;
                TestSegment(i, from, delta, mask.Value, includeTriggers, ref best, ref bestIndex, ref bestNormal);
            }

            if (remaining <= 0 || best <= MathF.Min(tMaxX, tMaxZ))
            {
                break;
            }

            remaining--;
            if (z == endZ || (x != endX && tMaxX < tMaxZ))
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
        }

        if (bestIndex < 0)
        {
            return false;
        }

        hit = new RaycastHit(_proxies[bestIndex].Collider, from + delta * best, bestNormal, best * delta.Length());
        return true;
    }

    /// <summary>A line cast from <paramref name="origin"/> along <paramref name="direction"/> for at most <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f))
        {
            return false;
        }

        var distance = MathF.Min(maxDistance, MaxQueryLength);
        return Linecast(origin, origin + direction * (distance / length), mask, out hit, includeTriggers);
    }

    /// <summary>Brings the queries up to the transforms as they stand now, for code that moved colliders since the last step.</summary>
    public void SyncTransforms()
    {
        _membershipChanged = true;
        Compact();
        Sync(false);
    }

    private void CollectSphere(Vector3 center, float radius, LayerMask mask, bool includeTriggers)
    {
        _hitCount = 0;
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return;
        }

        Refresh();
        var stamp = NextStamp();
        var bits = mask.Value;
        var min = center - new Vector3(radius);
        var max = center + new Vector3(radius);
        for (var k = 0; k < _oversizeCount; k++)
        {
            var i = _oversize[k];
            _boxes[i].Stamp = stamp;
            TestSphere(i, center, radius, min, max, bits, includeTriggers);
        }

        var x0 = _grid.Cell(min.X);
        var x1 = _grid.Cell(max.X);
        var z0 = _grid.Cell(min.Z);
        var z1 = _grid.Cell(max.Z);
        if (((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > _proxyCount + MaxCellsPerCollider)
        {
            // A sphere wider than the whole crowd: looking at every collider is cheaper than every cell.
            for (var i = 0; i < _proxyCount; i++)
            {
                if (_boxes[i].Stamp != stamp && (_flags[i] & ProxyFlags.Filed) != 0)
                {
                    TestSphere(i, center, radius, min, max, bits, includeTriggers);
                }
            }
        }
        else
        {
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    for (var e = _grid.First(x, z); e != SpatialGrid.None; e = _grid.Next(e))
                    {
                        var i = _grid.ProxyOf(e);
                        if (_boxes[i].Stamp == stamp)
                        {
                            continue;
                        }

                        _boxes[i].Stamp = stamp;
                        TestSphere(i, center, radius, min, max, bits, includeTriggers);
                    }
                }
            }
        }

        SortFoundByCreation();
    }

    private void TestSphere(int i, Vector3 center, float radius, Vector3 min, Vector3 max, int bits, bool includeTriggers)
    {
        ref var box = ref _boxes[i];
        if ((bits & (1 << box.Layer)) == 0 || min.X > box.Max.X || max.X < box.Min.X || min.Y > box.Max.Y || max.Y < box.Min.Y || min.Z > box.Max.Z || max.Z < box.Min.Z)
        {
            return;
        }

        // Filed proxies are live: anything switched off, deactivated or destroyed since was dropped when the query brought the lists up to date.
        var flags = _flags[i];
        if ((flags & ProxyFlags.Trigger) != 0 && !includeTriggers)
        {
            return;
        }

        ref var p = ref _proxies[i];
        if (Geometry.SphereOverlaps(p.Shape, center, radius))
        {
            _hitSlots[_hitCount] = i;
            _hitIds[_hitCount++] = p.Id;
        }
    }

    private void TestSegment(int i, Vector3 from, Vector3 delta, int bits, bool includeTriggers, ref float best, ref int bestIndex, ref Vector3 bestNormal)
    {
        ref var p = ref _proxies[i];
        if ((bits & (1 << _boxes[i].Layer)) == 0 || ((_flags[i] & ProxyFlags.Trigger) != 0 && !includeTriggers) || !p.Collider.IsLive)
        {
            return;
        }

        if (!Geometry.Segment(p.Shape, from, delta, out var t, out var normal))
        {
            return;
        }

        // Equal distances go to the older collider, so the answer never depends on the walk order.
        if (t < best || (t == best && bestIndex >= 0 && p.Id < _proxies[bestIndex].Id))
        {
            best = t;
            bestIndex = i;
            bestNormal = normal;
        }
    }

    private void ResizeHits(int size)
    {
        _hitSlots = new int[size];
        _hitIds = new long[size];
    }

    /// <summary>Insertion sort on the ids: the lists are short and nearly ordered already, and it allocates nothing.</summary>
    private void SortFoundByCreation()
    {
        var ids = _hitIds;
        var slots = _hitSlots;
        if (_hitCount > 24)
        {
            // A wide query in a crowd meets hundreds in grid order, far from creation order: ids are
            // unique, so any sort gives the one order, and shifting one at a time grows with the square.
            Array.Sort(ids, slots, 0, _hitCount);
            return;
        }

        for (var i = 1; i < _hitCount; i++)
        {
            var id = ids[i];
            var slot = slots[i];
            var j = i - 1;
            while (j >= 0 && ids[j] > id)
            {
                ids[j + 1] = ids[j];
                slots[j + 1] = slots[j];
                j--;
            }

            ids[j + 1] = id;
            slots[j + 1] = slot;
        }
    }
}
