using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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

    // Room the open list keeps past its end: a cell's eight neighbours, then three stand-ins for missing children.
    private const int HeapSlack = 12;

    // Larger than every entry of the open list (their top bit is clear) and still positive as a difference.
    private const ulong NoEntry = ulong.MaxValue >> 1;

    private readonly int[] _offsets = new int[8];
    private NavGrid? _grid;
    private NavSearchNode[] _nodes = Array.Empty<NavSearchNode>();
    private byte[] _cameFrom = Array.Empty<byte>();

    // The open list, a heap of four children to a parent: key bits above, cell below. Non-negative
    // floats order like their bits, so one integer compare orders by key (ties by cell, which keeps
    // searches reproducible). A cell whose cost improves is pushed again; the stale entry is skipped
    // when it surfaces after the cell closed.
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
            _offsets[d] = Dx[d] + (Dz[d] * w);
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
        var w = grid.Width;
        if ((uint)start >= (uint)grid.CellCount || start < w || start >= grid.CellCount - w || start % w == 0 || start % w == w - 1)
        {
            throw new ArgumentOutOfRangeException(nameof(start), start, "A search starts on a cell inside the grid's border ring.");
        }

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
        var h = _flood ? 0f : Octile((start % grid.Width) - _goalX, (start / grid.Width) - _goalZ);
        _bestH = h;
        _bestG = 0f;
        _nodes[start] = new NavSearchNode { Stamp = _generation * 2, Cost = 0f };
        SiftUp(ref MemoryMarshal.GetArrayDataReference(_heap), 0, ((ulong)BitConverter.SingleToUInt32Bits(h * HeuristicWeight) << 32) | (uint)start);
        _heapCount = 1;
        IsRunning = true;
    }

    /// <summary>Expands cells until the search ends (true) or the budget runs out (false).</summary>
    public bool Run(ref int budget)
    {
        if (!IsRunning)
        {
            return true;
        }

        return _flood ? Run<FloodSearch>(ref budget) : Run<GoalSearch>(ref budget);
    }

    /// <summary>
    /// The search loop, compiled once for a search with a goal and once for a flood (whose heuristic is
    /// zero). Everything it reads per cell lives in locals. Cells are read without bounds checks: a
    /// search starts on an inner cell and only ever steps onto walkable ones, which the grid's bare
    /// border keeps inside too, so every neighbour of a cell it expands lies on the grid.
    /// </summary>
    private bool Run<TMode>(ref int budget)
        where TMode : struct
    {
        var flood = typeof(TMode) == typeof(FloodSearch);
        var grid = _grid!;
        var walkCells = grid.Walk;
        if (walkCells.Length != _nodes.Length || _cameFrom.Length != _nodes.Length)
        {
            throw new InvalidOperationException("The search arrays do not fit the grid; attach it again.");
        }

        ref var walk = ref MemoryMarshal.GetArrayDataReference(walkCells);
        ref var nodes = ref MemoryMarshal.GetArrayDataReference(_nodes);
        ref var cameFrom = ref MemoryMarshal.GetArrayDataReference(_cameFrom);
        var heap = _heap;
        var count = _heapCount;
        var left = budget;
        var expanded = Expanded;
        var maxExpansions = MaxExpansions;
        var bestH = _bestH;
        var bestG = _bestG;
        var endCell = EndCell;
        var width = grid.Width;

        // Rows by multiplying rather than dividing (see NavGrid.RowOf).
        var rowScale = grid.RowScale;
        var goalX = _goalX;
        var goalZ = _goalZ;
        var open = _generation * 2;
        var closed = open + 1;
        var goal = GoalCell;
        var regionOf = _regionOf;
        var allowed = _allowed;
        var minX = _explored.MinX;
        var minZ = _explored.MinZ;
        var maxX = _explored.MaxX;
        var maxZ = _explored.MaxZ;
        var limit = CostLimit;
        var finished = true;
        while (count > 0)
        {
            if (left <= 0)
            {
                finished = false;
                break;
            }

            ref var root = ref MemoryMarshal.GetArrayDataReference(heap);
            var c = (int)(uint)root;
            count--;
            if (count > 0)
            {
                TakeRoot(ref root, count);
            }

            ref var node = ref Unsafe.Add(ref nodes, c);
            if (node.Stamp == closed)
            {
                continue;
            }

            if (flood && node.Cost > limit)
            {
                // Cells leave the open list cheapest first: everything left is beyond the limit too.
                count = 0;
                break;
            }

            node.Stamp = closed;
            left--;
            expanded++;
            var z = (int)(((ulong)(uint)c * rowScale) >> 32);
            var x = c - (z * width);
            minX = x < minX ? x : minX;
            maxX = x > maxX ? x : maxX;
            minZ = z < minZ ? z : minZ;
            maxZ = z > maxZ ? z : maxZ;
            var gc = node.Cost;
            if (!flood)
            {
                if (c == goal)
                {
                    endCell = c;
                    ReachedGoal = true;
                    break;
                }

                // A flood's heuristic is zero everywhere, so its start stays the nearest cell.
                var hc = Octile(x - goalX, z - goalZ);
                if (hc < bestH || (hc == bestH && gc < bestG))
                {
                    bestH = hc;
                    bestG = gc;
                    endCell = c;
                }
            }

            if (expanded >= maxExpansions)
            {
                break;
            }

            if (heap.Length - count < HeapSlack)
            {
                heap = GrowHeap();
            }

            // The four straight neighbours decide the diagonals too: no cutting corners. The neighbours
            // go in the order of the directions (east, west, north, south, then the diagonals).
            var east = Unsafe.Add(ref walk, c + 1) != 0;
            var west = Unsafe.Add(ref walk, c - 1) != 0;
            var north = Unsafe.Add(ref walk, c + width) != 0;
            var south = Unsafe.Add(ref walk, c - width) != 0;
            var straight = gc + Straight;
            var diagonal = gc + Diagonal;
            var hx = x - goalX;
            var hz = z - goalZ;
            ref var top = ref MemoryMarshal.GetArrayDataReference(heap);
            if (east)
            {
                Visit<TMode>(ref nodes, ref cameFrom, ref top, ref count, c + 1, 0, straight, hx + 1, hz, open, closed, allowed, regionOf);
            }

            if (west)
            {
                Visit<TMode>(ref nodes, ref cameFrom, ref top, ref count, c - 1, 1, straight, hx - 1, hz, open, closed, allowed, regionOf);
            }

            if (north)
            {
                Visit<TMode>(ref nodes, ref cameFrom, ref top, ref count, c + width, 2, straight, hx, hz + 1, open, closed, allowed, regionOf);
            }

            if (south)
            {
                Visit<TMode>(ref nodes, ref cameFrom, ref top, ref count, c - width, 3, straight, hx, hz - 1, open, closed, allowed, regionOf);
            }

            if (east && north && Unsafe.Add(ref walk, c + 1 + width) != 0)
            {
                Visit<TMode>(ref nodes, ref cameFrom, ref top, ref count, c + 1 + width, 4, diagonal, hx + 1, hz + 1, open, closed, allowed, regionOf);
            }

            if (east && south && Unsafe.Add(ref walk, c + 1 - width) != 0)
            {
                Visit<TMode>(ref nodes, ref cameFrom, ref top, ref count, c + 1 - width, 5, diagonal, hx + 1, hz - 1, open, closed, allowed, regionOf);
            }

            if (west && north && Unsafe.Add(ref walk, c - 1 + width) != 0)
            {
                Visit<TMode>(ref nodes, ref cameFrom, ref top, ref count, c - 1 + width, 6, diagonal, hx - 1, hz + 1, open, closed, allowed, regionOf);
            }

            if (west && south && Unsafe.Add(ref walk, c - 1 - width) != 0)
            {
                Visit<TMode>(ref nodes, ref cameFrom, ref top, ref count, c - 1 - width, 7, diagonal, hx - 1, hz - 1, open, closed, allowed, regionOf);
            }
        }

        _heapCount = count;
        budget = left;
        Expanded = expanded;
        _bestH = bestH;
        _bestG = bestG;
        EndCell = endCell;
        _explored = new NavCellRect { MinX = minX, MinZ = minZ, MaxX = maxX, MaxZ = maxZ };
        if (finished)
        {
            IsRunning = false;
        }

        return finished;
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

    // The eight directions: east, west, north, south, then the diagonals.
    private static ReadOnlySpan<int> Dx => [1, -1, 0, 0, 1, 1, -1, -1];

    private static ReadOnlySpan<int> Dz => [0, 0, 1, -1, 1, -1, 1, -1];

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

    /// <summary>The octile distance of a step of (<paramref name="dx"/>, <paramref name="dz"/>) cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Octile(int dx, int dz)
    {
        // Without branches: which leg is longer is anyone's guess from one cell to the next.
        dx = (dx ^ (dx >> 31)) - (dx >> 31);
        dz = (dz ^ (dz >> 31)) - (dz >> 31);
        var longer = dx > dz ? dx : dz;
        var shorter = dx > dz ? dz : dx;
        return longer + ((Diagonal - 1f) * shorter);
    }

    /// <summary>
    /// Opens neighbour <paramref name="n"/>, reached in direction <paramref name="d"/> at cost
    /// <paramref name="ng"/>, unless it is closed, open at no greater cost, or outside the corridor; (hx, hz) is
    /// its offset from the goal in cells.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Visit<TMode>(ref NavSearchNode nodes, ref byte cameFrom, ref ulong heap, ref int count, int n, byte d, float ng, int hx, int hz, int open, int closed, byte[]? allowed, int[]? regionOf)
        where TMode : struct
    {
        ref var next = ref Unsafe.Add(ref nodes, n);
        var stamp = next.Stamp;
        if (stamp == closed)
        {
            return;
        }

        if (stamp == open)
        {
            if (ng >= next.Cost)
            {
                return;
            }
        }
        else if (allowed is not null && allowed[regionOf![n]] == 0)
        {
            // Only a cell not seen yet needs its region asked: an open one passed already.
            return;
        }

        next.Stamp = open;
        next.Cost = ng;
        Unsafe.Add(ref cameFrom, n) = d;
        var key = typeof(TMode) == typeof(FloodSearch) ? ng : ng + (Octile(hx, hz) * HeuristicWeight);
        SiftUp(ref heap, count++, ((ulong)BitConverter.SingleToUInt32Bits(key) << 32) | (uint)n);
    }

    /// <summary>Doubles the open list; the search loop makes sure of room for one cell's neighbours first.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private ulong[] GrowHeap()
    {
        Array.Resize(ref _heap, _heap.Length * 2);
        return _heap;
    }

    /// <summary>Puts <paramref name="entry"/> into the open list at slot <paramref name="i"/> (its end) and lifts it into place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SiftUp(ref ulong heap, int i, ulong entry)
    {
        while (i > 0)
        {
            var parent = (i - 1) >> 2;
            var p = Unsafe.Add(ref heap, parent);
            if (p <= entry)
            {
                break;
            }

            Unsafe.Add(ref heap, i) = p;
            i = parent;
        }

        Unsafe.Add(ref heap, i) = entry;
    }

    /// <summary>
    /// Refills the open list's root, just taken, from its <paramref name="count"/> entries left (the last
    /// one, at <paramref name="count"/>, still to be placed). The hole sinks to the bottom along the
    /// smallest children, picked without a branch, and the last entry rises from there: it came from the
    /// bottom and mostly stays near it, which saves the compare with it on the way down that a processor
    /// cannot guess. Entries are keys of non-negative floats above cells, so their top bit is clear and
    /// the difference of two gives their order in its sign.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void TakeRoot(ref ulong heap, int count)
    {
        var entry = Unsafe.Add(ref heap, count);

        // Beyond the last entry children that never win; the slots are free until the next pushes.
        Unsafe.Add(ref heap, count) = NoEntry;
        Unsafe.Add(ref heap, count + 1) = NoEntry;
        Unsafe.Add(ref heap, count + 2) = NoEntry;
        var i = 0;
        var first = 1;
        while (first < count)
        {
            var a = Unsafe.Add(ref heap, first);
            var b = Unsafe.Add(ref heap, first + 1);
            var c = Unsafe.Add(ref heap, first + 2);
            var d = Unsafe.Add(ref heap, first + 3);
            var ab = b - a;
            var bSmaller = (long)ab >> 63;
            var minAb = a + (ab & (ulong)bSmaller);
            var cd = d - c;
            var dSmaller = (long)cd >> 63;
            var minCd = c + (cd & (ulong)dSmaller);
            var pairs = minCd - minAb;
            var cdSmaller = (long)pairs >> 63;
            var at = first - (int)bSmaller;
            at += ((first + 2 - (int)dSmaller) - at) & (int)cdSmaller;
            Unsafe.Add(ref heap, i) = minAb + (pairs & (ulong)cdSmaller);
            i = at;
            first = (i * 4) + 1;
        }

        SiftUp(ref heap, i, entry);
    }

    /// <summary>Marks the search loop compiled for searches with a goal.</summary>
    private struct GoalSearch
    {
    }

    /// <summary>Marks the search loop compiled for floods.</summary>
    private struct FloodSearch
    {
    }
}
