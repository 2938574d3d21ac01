using System;

namespace Tollbridge.Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane (X, Z), hashed into a fixed table so the world needs no bounds.
/// Rebuilt from scratch with a counting sort: two passes, no per-step allocation once the
/// arrays have grown. Hash collisions only add candidates; callers dedupe with stamps and test exactly.
/// </summary>
internal sealed class SpatialGrid
{
    private const float MaxCellIndex = 1e8f;

    private int[] _bucketStart = new int[257];
    private int[] _cursor = new int[256];
    private int[] _entries = new int[256];
    private int _mask = 255;
    private float _inverseCellSize = 0.25f;

    public int[] Entries => _entries;

    public float CellSize { get; private set; } = 4f;

    public void SetCellSize(float cellSize)
    {
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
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

    /// <summary>Where a cell's candidates sit in <see cref="Entries"/>.</summary>
    public void Bucket(int x, int z, out int start, out int end)
    {
        var h = Hash(x, z);
        start = _bucketStart[h];
        end = _bucketStart[h + 1];
    }

    /// <summary>Files every proxy of <paramref name="first"/>..<paramref name="end"/> that is not oversize under each cell its box covers.</summary>
    public void Build(ColliderProxy[] proxies, int first, int end, int cellEntries)
    {
        var tableSize = 256;
        while (tableSize < cellEntries)
        {
            tableSize <<= 1;
        }

        if (_bucketStart.Length < tableSize + 1)
        {
            _bucketStart = new int[tableSize + 1];
            _cursor = new int[tableSize];
        }

        if (_entries.Length < cellEntries)
        {
            _entries = new int[Math.Max(cellEntries, _entries.Length * 2)];
        }

        _mask = tableSize - 1;
        Array.Clear(_bucketStart, 0, tableSize + 1);
        for (var i = first; i < end; i++)
        {
            ref var p = ref proxies[i];
            if (p.Oversize)
            {
                continue;
            }

            for (var x = p.CellX0; x <= p.CellX1; x++)
            {
                for (var z = p.CellZ0; z <= p.CellZ1; z++)
                {
                    _bucketStart[Hash(x, z) + 1]++;
                }
            }
        }

        for (var h = 0; h < tableSize; h++)
        {
            _bucketStart[h + 1] += _bucketStart[h];
            _cursor[h] = _bucketStart[h];
        }

        for (var i = first; i < end; i++)
        {
            ref var p = ref proxies[i];
            if (p.Oversize)
            {
                continue;
            }

            for (var x = p.CellX0; x <= p.CellX1; x++)
            {
                for (var z = p.CellZ0; z <= p.CellZ1; z++)
                {
                    _entries[_cursor[Hash(x, z)]++] = i;
                }
            }
        }
    }

    private int Hash(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663)) & _mask;
}
