using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

// Registration and the broadphase: which colliders and bodies take part, and the grid they are filed
// in. Every listed collider owns one proxy slot for as long as it is listed; a sync reads each transform's
// version and touches only the proxies whose transform, body motion or layer changed, and refiles in the
// grid only those whose cell range changed. Objects say when their layer changes, so layers are read
// again only then. Everything a transform version cannot see (switching, reshaping, bodies coming and
// going, a new cell size) asks for a sync that looks at every proxy again.
public sealed partial class PhysicsWorld
{
    /// <summary>A collider spanning more cells than this is tested against everything rather than hashed.</summary>
    private const int MaxCellsPerCollider = 32;

    /// <summary>Room the per-collider and per-pair buffers start with, and never shrink below.</summary>
    private const int InitialCapacity = 64;

    /// <summary>Collider i owns proxy slot i.</summary>
    private readonly List<Collider> _colliders = new(InitialCapacity);
    private readonly SpatialGrid _grid = new();
    private ColliderProxy[] _proxies = new ColliderProxy[InitialCapacity];
    private ProxyWatch[] _watch = new ProxyWatch[InitialCapacity];
    private ProxyChain[] _chains = new ProxyChain[InitialCapacity];
    private ProxyFlags[] _flags = new ProxyFlags[InitialCapacity];
    private ProxyBox[] _boxes = new ProxyBox[InitialCapacity];
    private int _proxyCount;
    private int _filedCount;
    private int[] _oversize = new int[16];
    private int _oversizeCount;
    private int _stamp;
    private bool _recheckAll = true;
    private bool _layersChanged;
    private bool _listenersChanged;
    private readonly List<Collider> _bodyColliders = new();
    private readonly List<Collider> _leaving = new(InitialCapacity);
    private bool _bodiesLeft;

    internal void Register(Collider collider)
    {
        collider.Host = this;
        if (!collider.Listed)
        {
            collider.Listed = true;
            var slot = _colliders.Count;
            if (_proxies.Length <= slot)
            {
                GrowSlots(slot + 1);
            }

            _colliders.Add(collider);
            _proxies[slot] = new ColliderProxy { Collider = collider, Id = collider.InstanceId, Chain = SpatialGrid.None, OversizeAt = -1 };
            _watch[slot] = new ProxyWatch { Transform = collider.Transform, Owner = collider.Owner, Version = int.MinValue, Layer = -1 };
            _chains[slot] = new ProxyChain { Mark0 = TransformMarks.Always };
            _flags[slot] = ProxyFlags.None;
            _boxes[slot] = default;
            collider.Slot = slot;
            _proxyCount = slot + 1;
        }
        else
        {
            // Back before it was dropped: read it afresh, whatever it did while away.
            ReadAfresh(collider.Slot);
        }

        _dirty = true;
    }

    internal void Register(Rigidbody body)
    {
        body.Host = this;
        if (!body.Listed)
        {
            body.Listed = true;
            if (_bodies.Count == _bodies.Capacity)
            {
                _bodies.Capacity = Headroom(_bodies.Count + 1, InitialCapacity);
            }

            _bodies.Add(body);
        }

        BodiesChanged(body);
    }

    /// <summary>Every proxy is read again at the next sync.</summary>
    internal void MarkDirty()
    {
        _dirty = true;
        _recheckAll = true;
    }

    /// <summary>
    /// A collider went inactive or away: it is looked at when the lists are next compacted, alone, so
    /// pooled bullets coming and going every step do not make the world look at every collider.
    /// </summary>
    internal void Leaving(Collider collider)
    {
        if (collider.Listed && !collider.LeavingQueued)
        {
            collider.LeavingQueued = true;
            _leaving.Add(collider);
        }

        _membershipChanged = true;
        _dirty = true;
    }

    /// <summary>An object's layer changed: the next sync reads every proxy's layer again.</summary>
    internal void LayersChanged() => _layersChanged = true;

    /// <summary>An object gained or lost a component: the next sync asks every proxy again whether anyone hears it.</summary>
    internal void ListenersChanged()
    {
        _listenersChanged = true;
        _dirty = true;
    }

    /// <summary>
    /// A body came, went or switched: only the colliders under it can have gained or lost it as their body,
    /// so only they are read again (bullets and characters come and go from pools all through a fight).
    /// </summary>
    internal void BodiesChanged(Rigidbody body)
    {
        BodyGeneration++;
        _bodiesLeft = true;
        _membershipChanged = true;
        _dirty = true;
        _bodyColliders.Clear();
        body.Owner.GetComponentsInChildren(_bodyColliders, includeInactive: true);
        for (var i = 0; i < _bodyColliders.Count; i++)
        {
            Recheck(_bodyColliders[i]);
        }

        _bodyColliders.Clear();
    }

    /// <summary>A collider was switched or reshaped: the next sync reads its proxy afresh.</summary>
    internal void Recheck(Collider collider)
    {
        _dirty = true;
        if (collider.Listed && collider.Slot >= 0 && collider.Slot < _proxyCount && _colliders[collider.Slot] == collider)
        {
            ReadAfresh(collider.Slot);
        }
    }

    /// <summary>The next sync reads the proxy in <paramref name="slot"/> in full, whatever its marks say.</summary>
    private void ReadAfresh(int slot)
    {
        _watch[slot].Version = int.MinValue;
        _chains[slot].Mark0 = TransformMarks.Always;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Headroom(needed, array.Length));
        }
    }

    /// <summary>
    /// The power of two from <paramref name="floor"/> up that holds twice <paramref name="needed"/>: a
    /// buffer that has to grow takes room for as many again, so the higher marks a fight reaches late
    /// find room already made instead of reallocating in the middle of it.
    /// </summary>
    private static int Headroom(int needed, int floor)
    {
        var size = Math.Max(floor, 1);
        while (size < needed * 2L && size < Array.MaxLength / 2)
        {
            size <<= 1;
        }

        return Math.Max(size, needed);
    }

    /// <summary>
    /// Room for <paramref name="needed"/> listed colliders in every per-slot buffer and in what they
    /// drive: the grid holds at least one entry per collider, and each collider can be in a pair.
    /// </summary>
    private void GrowSlots(int needed)
    {
        var size = Headroom(needed, _proxies.Length);
        Array.Resize(ref _proxies, size);
        Array.Resize(ref _watch, size);
        Array.Resize(ref _chains, size);
        Array.Resize(ref _flags, size);
        Array.Resize(ref _boxes, size);
        ResizeHits(size);
        _colliders.Capacity = Math.Max(_colliders.Capacity, size);
        _leaving.Capacity = Math.Max(_leaving.Capacity, size);
        _grid.Reserve(needed);
        GrowPairs(needed);
    }

    /// <summary>Drops colliders and bodies whose objects went inactive or were destroyed; they re-register when they come back.</summary>
    private void Compact()
    {
        if (!_membershipChanged)
        {
            return;
        }

        _membershipChanged = false;
        for (var k = 0; k < _leaving.Count; k++)
        {
            var c = _leaving[k];
            c.LeavingQueued = false;
            var slot = c.Slot;
            if (c.Listed && slot >= 0 && slot < _proxyCount && _colliders[slot] == c
                && (c.Gone || c.IsDestroyed || !c.Owner.ActiveInHierarchy))
            {
                c.Listed = false;
                RemoveSlot(slot);
            }
        }

        _leaving.Clear();
        if (!_bodiesLeft)
        {
            return;
        }

        _bodiesLeft = false;
        var kept = 0;
        for (var k = 0; k < _bodies.Count; k++)
        {
            var b = _bodies[k];
            if (!b.IsLive)
            {
                b.Listed = false;
                continue;
            }

            _bodies[kept++] = b;
        }

        _bodies.RemoveRange(kept, _bodies.Count - kept);
    }

    /// <summary>Takes slot <paramref name="slot"/> out of the grid and moves the last slot into its place.</summary>
    private void RemoveSlot(int slot)
    {
        Unfile(slot);
        var last = _proxyCount - 1;
        if (slot != last)
        {
            var moved = _colliders[last];
            _colliders[slot] = moved;
            moved.Slot = slot;
            _proxies[slot] = _proxies[last];
            _watch[slot] = _watch[last];
            _chains[slot] = _chains[last];
            _flags[slot] = _flags[last];
            _boxes[slot] = _boxes[last];
            ref var p = ref _proxies[slot];
            _grid.Relabel(p.Chain, slot);
            if (p.OversizeAt >= 0)
            {
                _oversize[p.OversizeAt] = slot;
            }
        }

        _colliders.RemoveAt(last);
        _proxies[last] = default;
        _watch[last] = default;
        _chains[last] = default;
        _flags[last] = ProxyFlags.None;
        _proxyCount = last;
    }

    private void Refresh()
    {
        if (_dirty)
        {
            Compact();
            Sync(false);
        }
    }

    /// <summary>How many proxies ahead a sync asks for the transform of one that was written.</summary>
    private const int SyncAhead = 8;

    /// <summary>Brings every proxy up to its collider as it stands now; <paramref name="sweeps"/> stretches fast bodies back over their step.</summary>
    private void Sync(bool sweeps)
    {
        var all = _recheckAll;
        var layers = all || _layersChanged;
        var hearing = _listenersChanged;
        _recheckAll = false;
        _layersChanged = false;
        _listenersChanged = false;
        var watch = _watch;
        var chains = _chains;
        var flagsOf = _flags;
        var written = _marks.Written;
        var everyone = layers || hearing;
        for (var i = 0; i < _proxyCount; i++)
        {
            // A moved proxy a few on will read its scattered transform: have it fetched meanwhile.
            if (i + SyncAhead < _proxyCount)
            {
                ref readonly var a = ref chains[i + SyncAhead];
                if ((written[a.Mark0] | written[a.Mark1] | written[a.Mark2] | written[a.Mark3]) != 0)
                {
                    CacheHints.Prefetch(watch[i + SyncAhead].Transform);
                }
            }

            ref var m = ref chains[i];
            bool recheck;
            int version;
            bool changed;
            Vector3 position = default, scale = default;
            var rotation = Quaternion.Identity;
            if (!all && (written[m.Mark0] | written[m.Mark1] | written[m.Mark2] | written[m.Mark3]) == 0)
            {
                // Nobody wrote the transform or its parents since the last look: it is where it was, and
                // neither its scattered object nor the rest of its proxy need be read to say so, unless
                // a body may stretch it or every proxy is asked something.
                if (!everyone && (flagsOf[i] & (ProxyFlags.Live | ProxyFlags.Body)) != (ProxyFlags.Live | ProxyFlags.Body))
                {
                    continue;
                }

                recheck = false;
                version = watch[i].Version;
                changed = false;
            }
            else
            {
                ref var seen = ref watch[i];
                recheck = all || seen.Version == int.MinValue;
                version = seen.Transform.ReadWorld(out position, out rotation, out scale);
                changed = version != seen.Version;
                if (changed || recheck || m.Mark0 == TransformMarks.Always)
                {
                    // Written or moved under another parent: the chain is found afresh.
                    WatchChain(ref m, seen.Transform);
                }
            }

            ref var w = ref watch[i];

            var flags = flagsOf[i];
            if (recheck)
            {
                var c = _proxies[i].Collider;
                if (!c.IsLive)
                {
                    Unfile(i);
                    flagsOf[i] = ProxyFlags.None;
                    w.Version = version;
                    continue;
                }

                flags = (flags & (ProxyFlags.Filed | ProxyFlags.Oversize | ProxyFlags.Body))
                    | ProxyFlags.Live
                    | (c.IsTrigger ? ProxyFlags.Trigger : ProxyFlags.None)
                    | (c.HasCenterOffset ? ProxyFlags.Offset : ProxyFlags.None);
                flagsOf[i] = flags;
                changed = true;
            }
            else if ((flags & ProxyFlags.Live) == 0)
            {
                continue;
            }

            if (layers || recheck)
            {
                var layer = w.Owner.Layer;
                if (layer != w.Layer)
                {
                    w.Layer = layer;
                    _boxes[i].Layer = layer;
                }
            }

            if (hearing && !recheck)
            {
                UpdateHearing(i, ref _proxies[i]);
            }

            if (!changed && (flags & ProxyFlags.Body) == 0)
            {
                continue;
            }

            ref var p = ref _proxies[i];
            if (changed)
            {
                var bodyBefore = p.Body;
                Reread(i, ref p, w.Transform, recheck, position, rotation, scale);
                w.Version = version;
                if (recheck || p.Body != bodyBefore)
                {
                    UpdateHearing(i, ref p);
                }
            }

            var sweep = Vector3.Zero;
            var body = p.Body;
            if (sweeps && body is not null && !body.IsKinematic)
            {
                // Only a body that moves more than its own thickness in a step can jump over something thin.
                var moved = body.StepDisplacement;
                var half = p.Shape.Thickness * 0.5f;
                if (moved.LengthSquared() > half * half)
                {
                    sweep = moved;
                }
            }

            if (!changed && sweep == p.Sweep)
            {
                continue;
            }

            p.Sweep = sweep;
            File(i, ref p);
        }

        // Every collider has been looked at: what was written so far is seen.
        _marks.Clear();
        _dirty = false;
    }

    /// <summary>
    /// Notes the marks of a proxy's transform chain, or that it is too deep to watch that way. Four are
    /// watched: the price tag of a recruit waiting at a hire point is four deep, and most of them stand still.
    /// </summary>
    private static void WatchChain(ref ProxyChain m, Transform t)
    {
        var parent = t.Parent;
        var grandparent = parent?.Parent;
        var top = grandparent?.Parent;
        if (top?.Parent is not null)
        {
            m.Mark0 = TransformMarks.Always;
            return;
        }

        m.Mark0 = t.Mark;
        m.Mark1 = parent?.Mark ?? TransformMarks.None;
        m.Mark2 = grandparent?.Mark ?? TransformMarks.None;
        m.Mark3 = top?.Mark ?? TransformMarks.None;
    }

    /// <summary>
    /// Reads the shape and the body of a proxy whose transform changed, from the world values the sync
    /// just read of the transform alone when it only moved.
    /// </summary>
    private void Reread(int slot, ref ColliderProxy p, Transform transform, bool recheck, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Only a box turns with its object; spheres and capsules stay upright whatever the rotation.
        var turns = p.Shape.Kind == ShapeKind.Box;
        if (!recheck && scale == p.Scale && (!turns || rotation == p.Rotation))
        {
            // Most changes are moves alone: size and turn stay, and the centre is the object's position,
            // or its offset from it turned with the object (a character's capsule stands on its feet),
            // worked out as the collider itself would.
            p.Shape.MoveTo((_flags[slot] & ProxyFlags.Offset) == 0 ? position : position + Vector3.Transform(p.Center * scale, rotation));
        }
        else
        {
            p.Shape = p.Collider.WorldShape;
            p.Rotation = rotation;
            p.Scale = scale;
            p.Center = p.Collider.Center;
        }

        // A transform moved under a new parent may have left its body or found one.
        var parent = transform.Parent;
        if (recheck || parent != p.Parent)
        {
            p.Parent = parent;
            p.Body = p.Collider.AttachedRigidbody;
            _flags[slot] = p.Body is null ? _flags[slot] & ~ProxyFlags.Body : _flags[slot] | ProxyFlags.Body;
        }
    }

    /// <summary>Whether a contact of this proxy has anyone to tell, as <see cref="Notify"/> would look for them.</summary>
    private void UpdateHearing(int slot, ref ColliderProxy p)
    {
        var c = p.Collider;
        var body = p.Body;
        var bodyObject = body is not null && !body.IsDestroyed && body.Owner != c.Owner ? body.Owner : null;
        if (c.GetReceivers(bodyObject, out _) > 0)
        {
            _flags[slot] |= ProxyFlags.Hears;
        }
        else
        {
            _flags[slot] &= ~ProxyFlags.Hears;
        }
    }

    /// <summary>Files proxy <paramref name="i"/> by its shape and sweep, moving it in the grid only when its cell range changed.</summary>
    private void File(int i, ref ColliderProxy p)
    {
        if (!p.Shape.IsFinite)
        {
            // Filed nowhere rather than in the cell NaN rounds to; its contacts end with exits.
            Unfile(i);
            return;
        }

        var extent = p.Shape.Extent;
        var min = p.Shape.Center - extent;
        var max = p.Shape.Center + extent;
        if (p.Sweep != Vector3.Zero)
        {
            min = Vector3.Min(min, min - p.Sweep);
            max = Vector3.Max(max, max - p.Sweep);
        }

        ref var box = ref _boxes[i];
        box.Min = min;
        box.Max = max;
        var x0 = _grid.Cell(min.X);
        var z0 = _grid.Cell(min.Z);
        var x1 = _grid.Cell(max.X);
        var z1 = _grid.Cell(max.Z);
        if ((_flags[i] & ProxyFlags.Filed) != 0 && x0 == p.CellX0 && z0 == p.CellZ0 && x1 == p.CellX1 && z1 == p.CellZ1)
        {
            return;
        }

        Unfile(i);
        p.CellX0 = x0;
        p.CellZ0 = z0;
        p.CellX1 = x1;
        p.CellZ1 = z1;
        _filedCount++;
        if (((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > MaxCellsPerCollider)
        {
            _flags[i] |= ProxyFlags.Filed | ProxyFlags.Oversize;
            Grow(ref _oversize, _oversizeCount + 1);
            p.OversizeAt = _oversizeCount;
            _oversize[_oversizeCount++] = i;
        }
        else
        {
            _flags[i] |= ProxyFlags.Filed;
            p.Chain = _grid.Add(i, x0, z0, x1, z1);
        }
    }

    /// <summary>Takes proxy <paramref name="i"/> out of the grid or the oversize list, if it is in either.</summary>
    private void Unfile(int i)
    {
        if ((_flags[i] & ProxyFlags.Filed) == 0)
        {
            return;
        }

        _flags[i] &= ~(ProxyFlags.Filed | ProxyFlags.Oversize);
        _filedCount--;
        ref var p = ref _proxies[i];
        if (p.OversizeAt >= 0)
        {
            var last = _oversize[--_oversizeCount];
            _oversize[p.OversizeAt] = last;
            _proxies[last].OversizeAt = p.OversizeAt;
            p.OversizeAt = -1;
        }

        _grid.Remove(p.Chain);
        p.Chain = SpatialGrid.None;
    }

    /// <summary>Empties the grid and the oversize list; the next sync files every proxy from scratch.</summary>
    private void UnfileAll()
    {
        _grid.Clear();
        for (var i = 0; i < _proxyCount; i++)
        {
            _flags[i] &= ~(ProxyFlags.Filed | ProxyFlags.Oversize);
            _proxies[i].Chain = SpatialGrid.None;
            _proxies[i].OversizeAt = -1;
            ReadAfresh(i);
        }

        _oversizeCount = 0;
        _filedCount = 0;
        MarkDirty();
    }

    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            for (var i = 0; i < _boxes.Length; i++)
            {
                _boxes[i].Stamp = 0;
            }

            _stamp = 0;
        }

        return ++_stamp;
    }
}
