using System;
using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// A spatial hash of agent positions, rebuilt every frame by counting sort into flat arrays, so finding
/// the neighbours of every agent costs a few buckets each and allocates nothing once the arrays fit.
/// </summary>
internal sealed class NavAgentHash
{
    private int[] _start = new int[65];
    private int[] _fill = new int[64];
    private int[] _entries = new int[64];
    private int[] _bucketOf = new int[64];
    private int _mask = 63;
    private float _inverseCell = 1f;

    public float CellSize { get; private set; } = 1f;

    /// <summary>Sorts the positions into buckets of <paramref name="cellSize"/> metres.</summary>
    public void Build(ReadOnlySpan<Vector2> positions, float cellSize)
    {
        CellSize = MathF.Max(cellSize, 0.05f);
        _inverseCell = 1f / CellSize;
        var count = positions.Length;
        var size = TableSize(count);
        Reserve(count);
        _mask = size - 1;

        // The counts are zero here: the last build counted every one of them back down.
        for (var i = 0; i < count; i++)
        {
            var b = Bucket(CellOf(positions[i].X), CellOf(positions[i].Y));
            _bucketOf[i] = b;
            _fill[b]++;
        }

        var sum = 0;
        for (var b = 0; b < size; b++)
        {
            _start[b] = sum;
            sum += _fill[b];
        }

        _start[size] = sum;

        // Filled from each bucket's end, last agent first, so every bucket lists its agents in order and
        // its count is back at zero for the next build: no table to clear, only the buckets used are touched.
        for (var i = count - 1; i >= 0; i--)
        {
            var b = _bucketOf[i];
            _entries[_start[b] + --_fill[b]] = i;
        }
    }

    /// <summary>
    /// Room for a crowd of <paramref name="count"/>. The arrays only ever grow while a scene runs, with room
    /// for twice the crowd, so one that hovers around a power of two does not reallocate frame after frame;
    /// Trim gives them back. A build uses only the buckets its own count asks for, as a hash made to fit would.
    /// </summary>
    public void Reserve(int count)
    {
        var size = TableSize(count);
        if (_fill.Length < size)
        {
            _start = new int[(2 * size) + 1];
            _fill = new int[2 * size];
        }

        if (_entries.Length < count)
        {
            var capacity = Math.Max(2 * count, _entries.Length * 2);
            _entries = new int[capacity];
            _bucketOf = new int[capacity];
        }
    }

    /// <summary>Gives back the arrays a big crowd grew.</summary>
    public void Trim()
    {
        _start = new int[65];
        _fill = new int[64];
        _entries = new int[64];
        _bucketOf = new int[64];
        _mask = 63;
    }

    /// <summary>Buckets for a crowd of <paramref name="count"/>: at least two per agent.</summary>
    private static int TableSize(int count)
    {
        var size = 64;
        while (size < count * 2)
        {
            size <<= 1;
        }

        return size;
    }

    public int CellOf(float v) => (int)MathF.Floor(v * _inverseCell);

    public int Bucket(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) & (uint)_mask);

    /// <summary>
    /// Where a bucket's agents begin in <see cref="Entries"/>; they end where the next bucket's begin, so
    /// every bucket's agents lie from <c>Start(b)</c> to <c>Start(b + 1)</c>.
    /// </summary>
    public int Start(int bucket) => _start[bucket];

    /// <summary>Every agent of the last build, bucket after bucket, each bucket's in their order.</summary>
    public ReadOnlySpan<int> Entries => _entries;

    /// <summary>The agents (indices into the positions given to <see cref="Build"/>) in one bucket.</summary>
    public ReadOnlySpan<int> InBucket(int bucket) => new(_entries, _start[bucket], _start[bucket + 1] - _start[bucket]);
}
