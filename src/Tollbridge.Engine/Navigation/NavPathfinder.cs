using System;
using System.Runtime.CompilerServices;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// A* over the walk grid's 8 directions with the octile distance as heuristic. Its arrays live as long
/// as the grid and are reset by bumping a generation stamp, so a search allocates nothing. A search can
/// stop when its share of the frame's budget is spent and go on where it left off in the next frame.
/// When the goal cannot be reached the search ends at the reached cell nearest to it. A search may be
/// kept to a corridor of regions; one begun without a goal floods outwards (Dijkstra) and leaves a field
/// from which the way to its start can be read from any cell it reached.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Straight = 1f;
    private const float Diagonal = 1.41421356f;

    // A hair above 1 breaks ties towards the goal, which saves many expansions on open ground.
    private const float HeuristicWeight = 1.0001f;

    private readonly int[] _offsets = new int[8];
    private readonly int[] _dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private readonly int[] _dz = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private NavGrid? _grid;
    private NavSearchNode[] _nodes = Array.Empty<NavSearchNode>();
    private byte[] _cameFrom = Array.Empty<byte>();

    // The open list: key bits above, cell below. Non-negative floats order like their bits, so one
    // integer compare orders by key (ties by cell, which keeps searches reproducible). A cell whose
    // cost improves is pushed again; the stale entry is skipped when it surfaces after the cell closed.
    private ulong[] _heap = new ulong[1024];
    private int _heapCount;
    private int _generation;
    private int _goalX;
    private int _goalZ;
    private float _bestH;
    private float _bestG;
    private bool _flood;
    private int[]? _regionOf;
    private byte[]? _allowed;
    private NavCellRect _explored = NavCellRect.Empty;

    /// <summary>A single search gives up (and answers its best partial path) after this many expansions.</summary>
    public int MaxExpansions { get; set; } = 200_000;

    /// <summary>
    /// A flood stops once every cell it has not closed lies further than this (in cell steps) from its
    /// start; cells beyond are not reached. Begin lifts it; searches with a goal ignore it.
    /// </summary>
    public float CostLimit { get; set; } = float.PositiveInfinity;

    public bool IsRunning { get; private set; }

    public int StartCell { get; private set; } = -1;

    public int GoalCell { get; private set; } = -1;

    /// <summary>Where the finished search's path ends: the goal, or the reached cell nearest to it.</summary>
    public int EndCell { get; private set; } = -1;

    public bool ReachedGoal { get; private set; }

    /// <summary>Cells expanded by the current (or last) search.</summary>
    public int Expanded { get; private set; }

    /// <summary>The grid's version when the search began; a different version means its work is stale.</summary>
    public int GridVersion { get; private set; }

    public NavGrid? Grid => _grid;

    /// <summary>The grid's surface version when the search began: its corridor is stale once that changes.</summary>
    public int SurfaceVersion { get; private set; }

    /// <summary>Cells the current (or last) search expanded lie within this rectangle.</summary>
    public NavCellRect Explored => _explored;

    /// <summary>Cells of the search arrays; zero once released.</summary>
    public int Capacity => _nodes.Length;

    /// <summary>Gives back the search arrays; the next <see cref="Attach"/> sizes them for its grid.</summary>
    public void Release()
    {
        _grid = null;
        IsRunning = false;
        _nodes = Array.Empty<NavSearchNode>();
        _cameFrom = Array.Empty<byte>();
        _heap = new ulong[1024];
        _regionOf = null;
        _allowed = null;
        _generation = 0;
    }

    public void Attach(NavGrid? grid)
    {
        _grid = grid;
        IsRunning = false;
        if (grid is null)
        {
            return;
        }

        var cells = grid.CellCount;
        if (_nodes.Length != cells)
        {
            _nodes = new NavSearchNode[cells];
            _cameFrom = new byte[cells];
            _generation = 0;
        }

        // The open list holds at most about one entry per cell in practice; sizing it now keeps a long
        // search in the middle of play from growing it.
        if (_heap.Length < cells)
        {
            _heap = new ulong[cells];
        }

        var w = grid.Width;
        for (var d = 0; d < 8; d++)
        {
            _offsets[d] = _dx[d] + (_dz[d] * w);
        }
    }

    /// <summary>Starts a search between two cells; the start must be walkable, the goal need not be.</summary>
    public void Begin(int start, int goal) => Begin(start, goal, null, null);

    /// <summary>
    /// Starts a search between two cells that only steps onto cells whose region <paramref name="allowed"/>
    /// lets through (no corridor when null). A goal of -1 floods everything reachable instead.
    /// </summary>
    public void Begin(int start, int goal, int[]? regionOf, byte[]? allowed)
    {
        var grid = _grid ?? throw new InvalidOperationException("No grid to search.");
        if (_generation >= (int.MaxValue / 2) - 2)
        {
            Array.Clear(_nodes);
            _generation = 0;
        }

        _generation++;
        _heapCount = 0;
        StartCell = start;
        GoalCell = goal;
        EndCell = start;
        ReachedGoal = false;
        Expanded = 0;
        GridVersion = grid.Version;
        SurfaceVersion = grid.SurfaceVersion;
        _flood = goal < 0;
        CostLimit = float.PositiveInfinity;
        _regionOf = allowed is null ? null : regionOf;
        _allowed = regionOf is null ? null : allowed;
        _explored = NavCellRect.Empty;
        _goalX = _flood ? 0 : goal % grid.Width;
        _goalZ = _flood ? 0 : goal / grid.Width;
        var h = Heuristic(start % grid.Width, start / grid.Width);
        _bestH = h;
        _bestG = 0f;
        _nodes[start] = new NavSearchNode { Stamp = _generation * 2, Cost = 0f };
        Push(start, h * HeuristicWeight);
        IsRunning = true;
    }

    /// <summary>Expands cells until the search ends (true) or the budget runs out (false).</summary>
    public bool Run(ref int budget)
    {
        if (!IsRunning)
        {
            return true;
        }

        var grid = _grid!;
        ReadOnlySpan<byte> walk = grid.Walk;
        Span<NavSearchNode> nodes = _nodes;
        Span<byte> cameFrom = _cameFrom;
        ReadOnlySpan<int> offsets = _offsets;
        var width = grid.Width;
        var open = _generation * 2;
        var closed = open + 1;
        var goal = GoalCell;
        var needMasks = NeedMasks;
        var regionOf = _regionOf;
        var allowed = _allowed;
        var minX = _explored.MinX;
        var minZ = _explored.MinZ;
        var maxX = _explored.MaxX;
        var maxZ = _explored.MaxZ;
        var limit = _flood ? CostLimit : float.PositiveInfinity;
        while (_heapCount > 0)
        {
            if (budget <= 0)
            {
                _explored = new NavCellRect { MinX = minX, MinZ = minZ, MaxX = maxX, MaxZ = maxZ };
                return false;
            }

            var c = Pop();
            ref var node = ref nodes[c];
            if (node.Stamp == closed)
            {
                continue;
            }

            if (node.Cost > limit)
            {
                // Cells leave the open list cheapest first: everything left is beyond the limit too.
                _heapCount = 0;
                break;
            }

            node.Stamp = closed;
            budget--;
            Expanded++;
            var z = c / width;
            var x = c - (z * width);
            minX = x < minX ? x : minX;
            maxX = x > maxX ? x : maxX;
            minZ = z < minZ ? z : minZ;
            maxZ = z > maxZ ? z : maxZ;
            if (c == goal)
            {
                EndCell = c;
                ReachedGoal = true;
                IsRunning = false;
                _explored = new NavCellRect { MinX = minX, MinZ = minZ, MaxX = maxX, MaxZ = maxZ };
                return true;
            }
            var gc = node.Cost;
            var hc = Heuristic(x, z);
            if (hc < _bestH || (hc == _bestH && gc < _bestG))
            {
                _bestH = hc;
                _bestG = gc;
                EndCell = c;
            }

            if (Expanded >= MaxExpansions)
            {
                break;
            }

            // The four straight neighbours decide the diagonals too: no cutting corners.
            var free = (walk[c + 1] != 0 ? 1 : 0) | (walk[c - 1] != 0 ? 2 : 0) | (walk[c + width] != 0 ? 4 : 0) | (walk[c - width] != 0 ? 8 : 0);
            for (var d = 0; d < 8; d++)
            {
                int need = needMasks[d];
                if ((free & need) != need)
                {
                    continue;
                }

                var n = c + offsets[d];
                if (d >= 4 && walk[n] == 0)
                {
                    continue;
                }

                if (allowed is not null && allowed[regionOf![n]] == 0)
                {
                    continue;
                }

                ref var next = ref nodes[n];
                var stamp = next.Stamp;
                if (stamp == closed)
                {
                    continue;
                }

                var ng = gc + (d < 4 ? Straight : Diagonal);
                if (stamp == open && ng >= next.Cost)
                {
                    continue;
                }

                next.Stamp = open;
                next.Cost = ng;
                cameFrom[n] = (byte)d;
                Push(n, ng + (Heuristic(x + _dx[d], z + _dz[d]) * HeuristicWeight));
            }
        }

        IsRunning = false;
        _explored = new NavCellRect { MinX = minX, MinZ = minZ, MaxX = maxX, MaxZ = maxZ };
        return true;
    }

    /// <summary>Stops the current search; its result is not wanted any more.</summary>
    public void Abort() => IsRunning = false;

    /// <summary>Writes the finished search's cells, start first, and returns how many there are.</summary>
    public int CopyPath(ref int[] buffer)
    {
        var count = 1;
        for (var c = EndCell; c != StartCell; c -= _offsets[_cameFrom[c]])
        {
            count++;
        }

        if (buffer.Length < count)
        {
            buffer = new int[Math.Max(count, buffer.Length * 2)];
        }

        var i = count - 1;
        for (var c = EndCell; i >= 0; c -= _offsets[_cameFrom[c]])
        {
            buffer[i--] = c;
            if (c == StartCell)
            {
                break;
            }
        }

        return count;
    }

    /// <summary>For each direction, the straight neighbours (1 east, 2 west, 4 north, 8 south) a step needs free.</summary>
    private static ReadOnlySpan<byte> NeedMasks => [1, 2, 4, 8, 1 | 4, 1 | 8, 2 | 4, 2 | 8];

    /// <summary>
    /// For a flood: has it closed <paramref name="cell"/> (so the way from there to its start is known)?
    /// </summary>
    public bool HasReached(int cell) => (uint)cell < (uint)_nodes.Length && _nodes[cell].Stamp == (_generation * 2) + 1;

    /// <summary>
    /// For a flood: writes the way from a reached cell back to the flood's start, that cell first, and
    /// returns how many cells it has; 0 when the way now crosses a cell that is no longer walkable.
    /// </summary>
    public int CopyPathToStart(int cell, ref int[] buffer)
    {
        var walk = _grid!.Walk;
        var count = 1;
        for (var c = cell; c != StartCell; c -= _offsets[_cameFrom[c]])
        {
            if (walk[c] == 0)
            {
                return 0;
            }

            count++;
        }

        if (buffer.Length < count)
        {
            buffer = new int[Math.Max(count, buffer.Length * 2)];
        }

        var i = 0;
        for (var c = cell; ; c -= _offsets[_cameFrom[c]])
        {
            buffer[i++] = c;
            if (c == StartCell)
            {
                break;
            }
        }

        return count;
    }

    private float Heuristic(int x, int z)
    {
        if (_flood)
        {
            return 0f;
        }

        var dx = Math.Abs(x - _goalX);
        var dz = Math.Abs(z - _goalZ);
        return dx > dz ? dx + ((Diagonal - 1f) * dz) : dz + ((Diagonal - 1f) * dx);
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }

        var entry = ((ulong)BitConverter.SingleToUInt32Bits(key) << 32) | (uint)cell;
        var heap = _heap;
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var p = heap[parent];
            if (p <= entry)
            {
                break;
            }

            heap[i] = p;
            i = parent;
        }

        heap[i] = entry;
    }

    // Inlined into the search loop, which pops once per cell it expands and per stale entry it skips.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Pop()
    {
        var heap = _heap;
        var top = heap[0];
        var count = --_heapCount;
        if (count > 0)
        {
            var entry = heap[count];
            var i = 0;
            while (true)
            {
                var child = (i * 2) + 1;
                if (child >= count)
                {
                    break;
                }

                if (child + 1 < count && heap[child + 1] < heap[child])
                {
                    child++;
                }

                if (heap[child] >= entry)
                {
                    break;
                }

                heap[i] = heap[child];
                i = child;
            }

            heap[i] = entry;
        }

        return (int)(uint)top;
    }
}
