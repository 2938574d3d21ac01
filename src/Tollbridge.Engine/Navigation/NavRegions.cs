using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// The coarse graph above the walk grid: a region is a connected piece of one surface's open ground
/// (an island, a bridge deck), a portal is where two regions touch. Obstacles are left out, so the graph
/// only changes when a surface opens or closes, and it over-counts what can be reached: two cells in
/// different components can never be joined, two in the same one usually can. Path requests ask it first
/// whether the goal is reachable at all and which regions a path would cross, so a goal across a closed
/// bridge never floods the grid and a long search only looks at the regions on its way.
/// </summary>
internal sealed class NavRegions
{
    /// <summary>Regions whose detour through them costs at most this share more than the best way stay in the corridor.</summary>
    private const float CorridorSlack = 1.25f;

    /// <summary>And at most this many cells more, so short ways keep their neighbours too.</summary>
    private const float CorridorMargin = 16f;

    private const float Diagonal = 1.41421356f;

    /// <summary>Goal cells whose nearest ground is remembered at once (a power of two).</summary>
    private const int NearSlots = 1024;

    private readonly List<int> _edgeA = new();
    private readonly List<int> _edgeB = new();
    private readonly List<Vector2> _edgeSum = new();
    private readonly List<int> _edgeCells = new();
    private readonly Dictionary<long, int> _edgeIndex = new();
    private int[] _regionOf = Array.Empty<int>();
    private int[] _stack = Array.Empty<int>();
    private int[] _cellStart = new int[1];
    private int[] _cells = Array.Empty<int>();
    private int[] _shoreStart = new int[1];
    private int[] _shore = Array.Empty<int>();
    private int[] _component = Array.Empty<int>();
    private NavCellRect[] _bounds = Array.Empty<NavCellRect>();
    private int[] _linkStart = new int[1];
    private int[] _linkTo = Array.Empty<int>();
    private Vector2[] _linkPortal = Array.Empty<Vector2>();
    private byte[] _allowed = Array.Empty<byte>();
    private float[] _fromStart = Array.Empty<float>();
    private float[] _fromGoal = Array.Empty<float>();
    private Vector2[] _entry = Array.Empty<Vector2>();
    private ulong[] _heap = Array.Empty<ulong>();
    private NavGrid? _grid;
    private int _surfaceVersion = -1;
    private int _nearComponent = -1;
    private int _nearGoal = -1;
    private int _nearVersion;
    private int _nearResult = -1;

    // Nearest ground to a goal cell, per component, obstacles left out: only surfaces change it.
    private readonly int[] _groundGoal = new int[NearSlots];
    private readonly int[] _groundComponent = new int[NearSlots];
    private readonly int[] _groundCell = new int[NearSlots];
    private NavGrid? _groundGrid;
    private int _groundVersion = -1;

    public int Count { get; private set; }

    /// <summary>Regions let through by the last <see cref="PlanCorridor"/>, indexed by region.</summary>
    public byte[] Allowed => _allowed;

    /// <summary>Region of each cell, -1 where no surface is open.</summary>
    public int[] RegionOf => _regionOf;

    /// <summary>Builds the graph for the grid unless it is already up to date with its surfaces.</summary>
    public void Ensure(NavGrid grid)
    {
        if (_grid == grid && _surfaceVersion == grid.SurfaceVersion)
        {
            return;
        }

        Build(grid);
    }

    /// <summary>Forgets the grid and gives back the memory, for a scene that is gone.</summary>
    public void Release()
    {
        _grid = null;
        _groundGrid = null;
        _nearComponent = -1;
        _surfaceVersion = -1;
        Count = 0;
        _regionOf = Array.Empty<int>();
        _stack = Array.Empty<int>();
        _cells = Array.Empty<int>();
        _cellStart = new int[1];
        _shore = Array.Empty<int>();
        _shoreStart = new int[1];
        _edgeIndex.Clear();
        _edgeIndex.TrimExcess();
    }

    public int RegionAt(int cell) => (uint)cell < (uint)_regionOf.Length ? _regionOf[cell] : -1;

    /// <summary>Can a path join the two regions at all? Regions of closed ground join nothing.</summary>
    public bool Connected(int a, int b) => a >= 0 && b >= 0 && _component[a] == _component[b];

    public int ComponentOf(int region) => _component[region];

    /// <summary>
    /// Marks in <see cref="Allowed"/> the regions a good path from <paramref name="start"/> in region
    /// <paramref name="startRegion"/> to <paramref name="goal"/> may cross: the best chain of portals and
    /// every region that would make a way not much longer. Both regions must be connected.
    /// </summary>
    public void PlanCorridor(int startRegion, Vector2 start, int goalRegion, Vector2 goal)
    {
        Distances(startRegion, start, _fromStart);
        Distances(goalRegion, goal, _fromGoal);
        var best = _fromStart[goalRegion] + Vector2.Distance(_entry[goalRegion], goal);
        var limit = (best * CorridorSlack) + (CorridorMargin * NavGrid.CellSize);
        for (var r = 0; r < Count; r++)
        {
            _allowed[r] = _fromStart[r] + _fromGoal[r] <= limit ? (byte)1 : (byte)0;
        }

        _allowed[startRegion] = 1;
        _allowed[goalRegion] = 1;
    }

    /// <summary>
    /// The walkable cell of <paramref name="component"/> nearest (in steps) to <paramref name="goalCell"/>,
    /// found by scanning regions nearest first; -1 when the component has no walkable cell.
    /// </summary>
    public int NearestWalkableCell(NavGrid grid, int component, int goalCell)
    {
        // The ground nearest to a spot changes only when surfaces do; obstacles (fighters standing, a
        // gate) come and go all the time. Should the nearest ground be open, it is the nearest open cell
        // as well, since every open cell is ground; only when something stands on it is there more to do.
        // Followers whose places lie out at sea ask for the same few cells frame after frame.
        var ground = NearestGroundCell(grid, component, goalCell);
        if (ground < 0 || grid.Walk[ground] != 0)
        {
            return ground;
        }

        // Agents sent one by one to the same spot out of reach ask the same question many times.
        if (_nearComponent == component && _nearGoal == goalCell && _nearVersion == grid.Version && _grid == grid)
        {
            return _nearResult;
        }

        _nearComponent = component;
        _nearGoal = goalCell;
        _nearVersion = grid.Version;
        _nearResult = FindNearestWalkableCell(grid, component, goalCell);
        return _nearResult;
    }

    private int NearestGroundCell(NavGrid grid, int component, int goalCell)
    {
        if (_groundGrid != grid || _groundVersion != grid.SurfaceVersion)
        {
            Array.Fill(_groundGoal, -1);
            _groundGrid = grid;
            _groundVersion = grid.SurfaceVersion;
        }

        var slot = (int)(((uint)goalCell * 2654435761u) >> 22) & (NearSlots - 1);
        if (_groundGoal[slot] == goalCell && _groundComponent[slot] == component)
        {
            return _groundCell[slot];
        }

        var own = RegionAt(goalCell);
        var cell = own >= 0 && _component[own] == component ? goalCell : FindNearestWalkableCell(grid, component, goalCell, false);
        _groundGoal[slot] = goalCell;
        _groundComponent[slot] = component;
        _groundCell[slot] = cell;
        return cell;
    }

    /// <summary>The scan behind both answers: <paramref name="openOnly"/> skips cells something stands on.</summary>
    private int FindNearestWalkableCell(NavGrid grid, int component, int goalCell, bool openOnly = true)
    {
        var w = grid.Width;
        var gx = goalCell % w;
        var gz = goalCell / w;
        var best = -1;
        var bestD = float.MaxValue;
        var walk = grid.Walk;
        for (var r = 0; r < Count; r++)
        {
            if (_component[r] != component)
            {
                continue;
            }

            var b = _bounds[r];
            var bx = gx < b.MinX ? b.MinX - gx : gx > b.MaxX ? gx - b.MaxX : 0;
            var bz = gz < b.MinZ ? b.MinZ - gz : gz > b.MaxZ ? gz - b.MaxZ : 0;
            if (Octile(bx, bz) > bestD)
            {
                continue;
            }

            // Off the ground, the nearest ground lies on a shore; open cells may lie anywhere behind one
            // that something stands on.
            var cells = openOnly ? _cells : _shore;
            var first = openOnly ? _cellStart[r] : _shoreStart[r];
            var end = openOnly ? _cellStart[r + 1] : _shoreStart[r + 1];
            for (var k = first; k < end; k++)
            {
                var c = cells[k];
                if (openOnly && walk[c] == 0)
                {
                    continue;
                }

                var cz = grid.RowOf(c);
                var d = Octile(Math.Abs(c - (cz * w) - gx), Math.Abs(cz - gz));
                if (d < bestD || (d == bestD && c < best))
                {
                    bestD = d;
                    best = c;
                }
            }
        }

        return best;
    }

    private static float Octile(int dx, int dz) => dx > dz ? dx + ((Diagonal - 1f) * dz) : dz + ((Diagonal - 1f) * dx);

    private void Build(NavGrid grid)
    {
        _grid = grid;
        _nearComponent = -1;
        _surfaceVersion = grid.SurfaceVersion;
        var cells = grid.CellCount;
        var w = grid.Width;
        if (_regionOf.Length != cells)
        {
            _regionOf = new int[cells];
            _stack = new int[cells];
            _cells = new int[cells];
        }

        Array.Fill(_regionOf, -1);
        var count = 0;
        var boundsList = _bounds;
        for (var seed = 0; seed < cells; seed++)
        {
            if (_regionOf[seed] >= 0)
            {
                continue;
            }

            var owner = grid.GroundOwnerAt(seed);
            if (owner < 0)
            {
                continue;
            }

            if (count == boundsList.Length)
            {
                Array.Resize(ref boundsList, Math.Max(16, count * 2));
            }

            var rect = NavCellRect.Empty;
            var top = 0;
            _stack[top++] = seed;
            _regionOf[seed] = count;
            while (top > 0)
            {
                var c = _stack[--top];
                rect.Include(c % w, c / w);
                Flood(grid, c + 1, owner, count, ref top);
                Flood(grid, c - 1, owner, count, ref top);
                Flood(grid, c + w, owner, count, ref top);
                Flood(grid, c - w, owner, count, ref top);
            }

            boundsList[count] = rect;
            count++;
        }

        _bounds = boundsList;
        Count = count;
        BuildCellLists(cells, count);
        BuildShores(grid, count);
        BuildLinks(grid, count);
        if (_allowed.Length < count)
        {
            var size = Math.Max(count, 16);
            _allowed = new byte[size];
            _fromStart = new float[size];
            _fromGoal = new float[size];
            _entry = new Vector2[size];
            _heap = new ulong[Math.Max(64, size * 4)];
        }
    }

    private void Flood(NavGrid grid, int n, int owner, int region, ref int top)
    {
        if (_regionOf[n] >= 0 || grid.GroundOwnerAt(n) != owner)
        {
            return;
        }

        _regionOf[n] = region;
        _stack[top++] = n;
    }

    /// <summary>
    /// The cells of each region with a neighbour (diagonals too) outside it. The ground nearest to a spot
    /// off the ground is always one of them: a cell one step nearer to the spot would be nearer ground.
    /// </summary>
    private void BuildShores(NavGrid grid, int count)
    {
        if (_shoreStart.Length < count + 1)
        {
            _shoreStart = new int[count + 1];
        }

        var w = grid.Width;
        var h = grid.Height;
        var n = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            n = 0;
            for (var r = 0; r < count; r++)
            {
                _shoreStart[r] = n;
                for (var k = _cellStart[r]; k < _cellStart[r + 1]; k++)
                {
                    var c = _cells[k];
                    if (!OnShore(c, r, w, h))
                    {
                        continue;
                    }

                    if (pass == 1)
                    {
                        _shore[n] = c;
                    }

                    n++;
                }
            }

            _shoreStart[count] = n;
            if (pass == 0 && _shore.Length < n)
            {
                _shore = new int[n];
            }
        }
    }

    private bool OnShore(int c, int region, int w, int h)
    {
        var x = c % w;
        var z = c / w;
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var nx = x + dx;
                var nz = z + dz;
                if ((uint)nx >= (uint)w || (uint)nz >= (uint)h || _regionOf[(nz * w) + nx] != region)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void BuildCellLists(int cells, int count)
    {
        if (_cellStart.Length < count + 1)
        {
            _cellStart = new int[count + 1];
        }

        Array.Clear(_cellStart, 0, count + 1);
        for (var c = 0; c < cells; c++)
        {
            var r = _regionOf[c];
            if (r >= 0)
            {
                _cellStart[r + 1]++;
            }
        }

        for (var r = 0; r < count; r++)
        {
            _cellStart[r + 1] += _cellStart[r];
        }

        // The stack is free again: use it as the fill pointer of each region.
        Array.Copy(_cellStart, _stack, count);
        for (var c = 0; c < cells; c++)
        {
            var r = _regionOf[c];
            if (r >= 0)
            {
                _cells[_stack[r]++] = c;
            }
        }
    }

    private void BuildLinks(NavGrid grid, int count)
    {
        _edgeA.Clear();
        _edgeB.Clear();
        _edgeSum.Clear();
        _edgeCells.Clear();
        _edgeIndex.Clear();
        var w = grid.Width;
        var cells = grid.CellCount;
        for (var c = 0; c < cells; c++)
        {
            var a = _regionOf[c];
            if (a < 0)
            {
                continue;
            }

            // Looking east and north finds every touching pair once.
            Touch(grid, c, c + 1, a);
            if (c + w < cells)
            {
                Touch(grid, c, c + w, a);
            }
        }

        if (_component.Length < count)
        {
            _component = new int[Math.Max(count, 16)];
        }

        for (var r = 0; r < count; r++)
        {
            _component[r] = r;
        }

        for (var e = 0; e < _edgeA.Count; e++)
        {
            var ra = Root(_edgeA[e]);
            var rb = Root(_edgeB[e]);
            if (ra != rb)
            {
                _component[Math.Max(ra, rb)] = Math.Min(ra, rb);
            }
        }

        for (var r = 0; r < count; r++)
        {
            _component[r] = Root(r);
        }

        if (_linkStart.Length < count + 1)
        {
            _linkStart = new int[count + 1];
        }

        Array.Clear(_linkStart, 0, count + 1);
        for (var e = 0; e < _edgeA.Count; e++)
        {
            _linkStart[_edgeA[e] + 1]++;
            _linkStart[_edgeB[e] + 1]++;
        }

        for (var r = 0; r < count; r++)
        {
            _linkStart[r + 1] += _linkStart[r];
        }

        var links = _linkStart[count];
        if (_linkTo.Length < links)
        {
            _linkTo = new int[links];
            _linkPortal = new Vector2[links];
        }

        var fill = _stack;
        Array.Copy(_linkStart, fill, count);
        for (var e = 0; e < _edgeA.Count; e++)
        {
            var portal = _edgeSum[e] / _edgeCells[e];
            var a = _edgeA[e];
            var b = _edgeB[e];
            _linkTo[fill[a]] = b;
            _linkPortal[fill[a]++] = portal;
            _linkTo[fill[b]] = a;
            _linkPortal[fill[b]++] = portal;
        }
    }

    private int Root(int r)
    {
        while (_component[r] != r)
        {
            _component[r] = _component[_component[r]];
            r = _component[r];
        }

        return r;
    }

    private void Touch(NavGrid grid, int c, int n, int a)
    {
        var b = _regionOf[n];
        if (b < 0 || b == a)
        {
            return;
        }

        var lo = Math.Min(a, b);
        var hi = Math.Max(a, b);
        var key = ((long)lo << 32) | (uint)hi;
        if (!_edgeIndex.TryGetValue(key, out var e))
        {
            e = _edgeA.Count;
            _edgeIndex.Add(key, e);
            _edgeA.Add(lo);
            _edgeB.Add(hi);
            _edgeSum.Add(Vector2.Zero);
            _edgeCells.Add(0);
        }

        _edgeSum[e] += (grid.CellCenter(c) + grid.CellCenter(n)) * 0.5f;
        _edgeCells[e]++;
    }

    /// <summary>Dijkstra over the portals from a point: each region is entered at the portal that reaches it first.</summary>
    private void Distances(int from, Vector2 point, float[] distance)
    {
        for (var r = 0; r < Count; r++)
        {
            distance[r] = float.MaxValue;
        }

        distance[from] = 0f;
        _entry[from] = point;
        var heapCount = 0;
        Push(ref heapCount, 0f, from);
        while (heapCount > 0)
        {
            var top = Pop(ref heapCount);
            var r = (int)(uint)top;
            var d = BitConverter.UInt32BitsToSingle((uint)(top >> 32));
            if (d > distance[r])
            {
                continue;
            }

            for (var k = _linkStart[r]; k < _linkStart[r + 1]; k++)
            {
                var n = _linkTo[k];
                var portal = _linkPortal[k];
                var nd = d + Vector2.Distance(_entry[r], portal);
                if (nd < distance[n])
                {
                    distance[n] = nd;
                    _entry[n] = portal;
                    Push(ref heapCount, nd, n);
                }
            }
        }
    }

    private void Push(ref int count, float key, int region)
    {
        if (count == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }

        var entry = ((ulong)BitConverter.SingleToUInt32Bits(key) << 32) | (uint)region;
        var i = count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heap[parent] <= entry)
            {
                break;
            }

            _heap[i] = _heap[parent];
            i = parent;
        }

        _heap[i] = entry;
    }

    private ulong Pop(ref int count)
    {
        var top = _heap[0];
        var last = _heap[--count];
        var i = 0;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && _heap[child + 1] < _heap[child])
            {
                child++;
            }

            if (_heap[child] >= last)
            {
                break;
            }

            _heap[i] = _heap[child];
            i = child;
        }

        if (count > 0)
        {
            _heap[i] = last;
        }

        return top;
    }
}
