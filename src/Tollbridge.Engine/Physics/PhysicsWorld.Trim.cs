using System;
using System.Collections.Generic;

namespace Tollbridge.Engine.Physics;

// Giving memory back: the per-collider and per-pair buffers grow to the largest crowd seen and are
// reused from then on, which is what keeps a step free of allocations; after a large level is gone
// they are cut back to what is left, so a long run does not carry the largest level's arrays for ever.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Reallocates every reusable buffer that is more than four times larger than what it holds now to
    /// fit (never below its starting size). Called when a scene unloads; between steps only. Contacts,
    /// queries and the colliders that stay are not affected: they are filed again at the next step.
    /// </summary>
    public void TrimBuffers()
    {
        if (_stepping)
        {
            return;
        }

        Compact();
        var count = _proxyCount;
        if (Oversized(_proxies.Length, count, InitialCapacity))
        {
            var size = Headroom(count, InitialCapacity);
            Array.Resize(ref _proxies, size);
            Array.Resize(ref _watch, size);
            Array.Resize(ref _chains, size);
            Array.Resize(ref _flags, size);
            Array.Resize(ref _boxes, size);
            ResizeHits(size);
        }

        if (Oversized(_oversize.Length, _oversizeCount, 16))
        {
            Array.Resize(ref _oversize, Headroom(_oversizeCount, 16));
        }

        if (_grid.IsOversized)
        {
            _grid.Shrink(_grid.EntryCount);
            UnfileAll();
        }

        // Between steps only last step's pairs are held; every other pair buffer is scratch. Pairs of
        // the unloaded scene would only end in exits no one hears: drop them now rather than keep
        // room for them.
        DropSilentPairs();
        // The pair buffers keep the room the colliders that stay would reserve for them.
        var pairs = Math.Max(_previousCount, count);
        if (Oversized(_previous.Length, pairs, InitialCapacity))
        {
            var size = Headroom(pairs, InitialCapacity);
            Array.Resize(ref _previous, size);
            _current = new TriggerPair[size];
            _sorted = new TriggerPair[size];
            _keys = new PairKey[size];
            _packedKeys = new ulong[size];
            _foundKeys = new PairKey[size];
            _sortedFrom = -1;
            _order = new int[size];
            _exits = new int[size];
            _enters = new int[size];
            _stays = new int[size];
        }

        TrimList(_colliders);
        _colliders.Capacity = Math.Max(_colliders.Capacity, _proxies.Length);
        _leaving.Capacity = _colliders.Capacity;
        TrimList(_bodies);
    }

    /// <summary>Room the buffers hold now, in elements summed over them; for tests and the long-run report.</summary>
    internal int BufferCapacity =>
        _proxies.Length + _watch.Length + _chains.Length + _flags.Length + _boxes.Length + _oversize.Length + _grid.Capacity
        + _previous.Length + _current.Length + _sorted.Length + _keys.Length + _packedKeys.Length + _foundKeys.Length + _order.Length + _exits.Length + _enters.Length + _stays.Length
        + _colliders.Capacity + _leaving.Capacity + _bodies.Capacity + _hitSlots.Length;

    private void DropSilentPairs()
    {
        var kept = 0;
        for (var i = 0; i < _previousCount; i++)
        {
            ref var pair = ref _previous[i];
            if (Silent(pair.First, pair.FirstBody) && Silent(pair.Second, pair.SecondBody))
            {
                continue;
            }

            _previous[kept++] = pair;
        }

        Array.Clear(_previous, kept, _previousCount - kept);
        _previousCount = kept;
    }

    /// <summary>Nothing is left to hear about this side of a pair: its object and its body are destroyed.</summary>
    private static bool Silent(Collider collider, Rigidbody? body) => collider.Owner.IsDestroyed && (body is null || body.IsDestroyed);

    private static bool Oversized(int capacity, int used, int floor) => capacity > floor && used < capacity / 4;

    private static void TrimList<T>(List<T> list)
    {
        if (Oversized(list.Capacity, list.Count, InitialCapacity))
        {
            list.Capacity = Headroom(list.Count, InitialCapacity);
        }
    }
}
