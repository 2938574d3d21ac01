using System;

namespace Tollbridge.Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane (X, Z), hashed into a table so the world needs no bounds. It is
/// kept across steps: a proxy is filed under each cell its box covers and stays there until its cell
/// range changes, so a step refiles only the few colliders that crossed a cell edge. Each bucket is a
/// doubly linked list of entries in one pooled array, and each proxy's entries are chained together so
/// they can be taken out without a search. Hash collisions only add candidates; callers dedupe with
/// stamps and test exactly. Nothing is allocated once the pool and the table have grown.
/// </summary>
internal sealed class SpatialGrid
{
    public const int None = -1;
    private const int InitialSize = 256;
    private const float MaxCellIndex = 1e8f;

    private int[] _heads = NewHeads(InitialSize);
    private Entry[] _entries = new Entry[InitialSize];
    private int _used;
    private int _free = None;
    private int _live;
    private int _mask = InitialSize - 1;
    private float _inverseCellSize = 0.25f;

    public float CellSize { get; private set; } = 4f;

    /// <summary>Entries filed now, one per proxy and cell.</summary>
    public int EntryCount => _live;

    /// <summary>Entries and buckets the grid holds room for.</summary>
    public int Capacity => _entries.Length + _heads.Length;

    /// <summary>Holds room for more than four times the entries filed now.</summary>
    public bool IsOversized => _entries.Length > InitialSize && _live < _entries.Length / 4;

    /// <summary>Changing the cell size empties the grid: every proxy must be filed again.</summary>
    public void SetCellSize(float cellSize)
    {
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        Clear();
    }

    public int Cell(float coordinate)
    {
        var scaled = coordinate * _inverseCellSize;
        if (float.IsNaN(scaled))
        {
            return 0;
        }

        return (int)MathF.Floor(Math.Clamp(scaled, -MaxCellIndex, MaxCellIndex));
    }

    /// <summary>The first entry of the bucket cell (x, z) hashes to, or <see cref="None"/>.</summary>
    public int First(int x, int z) => _heads[Hash(x, z)];

    public int Next(int entry) => _entries[entry].Next;

    public int ProxyOf(int entry) => _entries[entry].Proxy;

    /// <summary>Files <paramref name="proxy"/> under every cell of the range; returns its chain of entries.</summary>
    public int Add(int proxy, int x0, int z0, int x1, int z1)
    {
        var cells = (x1 - x0 + 1) * (z1 - z0 + 1);
        Reserve(_live + cells);

        var chain = None;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var e = Allocate();
                ref var entry = ref _entries[e];
                entry.Proxy = proxy;
                entry.X = x;
                entry.Z = z;
                entry.Chain = chain;
                Link(e, Hash(x, z));
                chain = e;
            }
        }

        _live += cells;
        return chain;
    }

    /// <summary>Takes every entry of the chain out of its bucket and back to the pool.</summary>
    public void Remove(int chain)
    {
        while (chain != None)
        {
            ref var entry = ref _entries[chain];
            var next = entry.Chain;
            if (entry.Prev == None)
            {
                _heads[Hash(entry.X, entry.Z)] = entry.Next;
            }
            else
            {
                _entries[entry.Prev].Next = entry.Next;
            }

            if (entry.Next != None)
            {
                _entries[entry.Next].Prev = entry.Prev;
            }

            entry.Proxy = None;
            entry.Next = _free;
            _free = chain;
            _live--;
            chain = next;
        }
    }

    /// <summary>The proxy of a chain moved to another index.</summary>
    public void Relabel(int chain, int proxy)
    {
        for (; chain != None; chain = _entries[chain].Chain)
        {
            _entries[chain].Proxy = proxy;
        }
    }

    /// <summary>Forgets every entry; the proxies' chains are no longer valid.</summary>
    public void Clear()
    {
        Array.Fill(_heads, None);
        _used = 0;
        _free = None;
        _live = 0;
    }

    /// <summary>
    /// Room for <paramref name="entries"/> live entries without growing, and for as many again once it has
    /// to grow; at most one entry for every two buckets keeps the lists a pair search walks short.
    /// </summary>
    public void Reserve(int entries)
    {
        if (_entries.Length < entries)
        {
            Array.Resize(ref _entries, NextPowerOfTwo(2 * entries));
        }

        if (2 * entries > _heads.Length)
        {
            Rehash(NextPowerOfTwo(4 * entries));
        }
    }

    /// <summary>Empties the grid into arrays with room for <paramref name="entries"/> (at least the starting size).</summary>
    public void Shrink(int entries)
    {
        // The same room Reserve would make for them, so refiling what stays grows nothing.
        var size = NextPowerOfTwo(2 * entries);
        var buckets = NextPowerOfTwo(4 * entries);
        if (buckets < _heads.Length)
        {
            _heads = NewHeads(buckets);
            _mask = buckets - 1;
        }

        if (size < _entries.Length)
        {
            _entries = new Entry[size];
        }

        Clear();
    }

    private int Allocate()
    {
        if (_free != None)
        {
            var e = _free;
            _free = _entries[e].Next;
            return e;
        }

        if (_used == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        return _used++;
    }

    private void Link(int e, int bucket)
    {
        ref var entry = ref _entries[e];
        var head = _heads[bucket];
        entry.Prev = None;
        entry.Next = head;
        if (head != None)
        {
            _entries[head].Prev = e;
        }

        _heads[bucket] = e;
    }

    /// <summary>A larger table keeps the buckets short as the crowd grows; every live entry is linked again.</summary>
    private void Rehash(int size)
    {
        _heads = NewHeads(size);
        _mask = size - 1;
        for (var e = 0; e < _used; e++)
        {
            ref var entry = ref _entries[e];
            if (entry.Proxy != None)
            {
                Link(e, Hash(entry.X, entry.Z));
            }
        }
    }

    private static int[] NewHeads(int size)
    {
        var heads = new int[size];
        Array.Fill(heads, None);
        return heads;
    }

    private static int NextPowerOfTwo(int n)
    {
        var size = InitialSize;
        while (size < n)
        {
            size <<= 1;
        }

        return size;
    }

    private int Hash(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663)) & _mask;

    private struct Entry
    {
        public int Proxy;
        public int Next;
        public int Prev;

        /// <summary>The next entry of the same proxy.</summary>
        public int Chain;
        public int X;
        public int Z;
    }
}
