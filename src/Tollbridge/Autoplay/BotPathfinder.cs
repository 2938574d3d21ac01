using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Navigation;

namespace Tollbridge.Autoplay;

/// <summary>
/// The bot's own route planner over the world's walk grid. It only asks the grid whether a cell or a
/// straight line is walkable: it never runs the world's own search, whose shared arrays and budget
/// belong to the characters (a replay, which has no bot, must see exactly the same searches).
/// Buffers are kept between searches and sized to the grid: a search, once the first one on a grid has
/// sized them, allocates nothing, and a smaller level's grid gets smaller buffers, so a run does not keep
/// its largest level's size for good; <see cref="FitTo"/> fits them as a scene comes in, so the last
/// level's do not wait for the first route on the new one. Cells are stamped with the search's generation instead of being cleared.
/// </summary>
public sealed class BotPathfinder
{
    private const float Cell = NavWorld.CellSize;
    private const float Diagonal = 1.41421356f;
    private const int MaxExpansions = 60000;

    /// <summary>How much dearer a step inside a place to keep away from is: a long way round is worth it, a dead end is not.</summary>
    private const float AvoidPenalty = 8f;

    /// <summary>Room for the places to keep away from that a level has: one per camp.</summary>
    private const int AvoidCapacity = 16;

    private readonly List<Vector3> _avoidCentres = new(AvoidCapacity);
    private readonly List<float> _avoidRadii = new(AvoidCapacity);
    private readonly List<bool> _avoidActive = new(AvoidCapacity);

    /// <summary>The cells of the route found, start left out, goal last; a route never has more cells than the grid.</summary>
    private int[] _cells = Array.Empty<int>();
    private int _cellCount;
    private float[] _cost = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();
    private float[] _heapKey = Array.Empty<float>();
    private int _heapCount;
    private int _generation;
    private int _width;
    private int _height;
    private Vector2 _origin;

    /// <summary>
    /// Sums up the discs to keep away from: it changes when they do, so a route planned round other discs
    /// (a camp that was not angry yet, a pad that did no harm yet) can be told stale.
    /// </summary>
    public int AvoidHash { get; private set; }

    /// <summary>Forgets every place to keep away from.</summary>
    public void ClearAvoid()
    {
        _avoidCentres.Clear();
        _avoidRadii.Clear();
        _avoidActive.Clear();
        AvoidHash = 0;
    }

    /// <summary>A disc on the ground routes keep out of, unless they start or end in it.</summary>
    public void Avoid(Vector3 centre, float radius)
    {
        _avoidCentres.Add(centre);
        _avoidRadii.Add(radius);
        _avoidActive.Add(true);
        // Plain arithmetic, not the runtime's per-process hashing: the same seed must give the same run.
        AvoidHash = unchecked((((AvoidHash * 31) + BitConverter.SingleToInt32Bits(centre.X)) * 31 + BitConverter.SingleToInt32Bits(centre.Z)) * 31 + BitConverter.SingleToInt32Bits(radius));
    }

    /// <summary>Whether <paramref name="point"/> lies in a place to keep away from.</summary>
    public bool IsAvoided(Vector3 point)
    {
        for (var i = 0; i < _avoidCentres.Count; i++)
        {
            if (FlatDistance(point, _avoidCentres[i]) < _avoidRadii[i])
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Corners from <paramref name="from"/> to <paramref name="to"/> (the start left out, the end the
    /// walkable point nearest the destination). False when the destination cannot be reached.
    /// </summary>
    public bool FindPath(NavWorld nav, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(nav);
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!nav.HasGrid)
        {
            corners.Add(to);
            return true;
        }

        if (!nav.SamplePosition(from, 2f, out var start) || !nav.SamplePosition(to, 2.5f, out var goal))
        {
            return false;
        }

        Prepare(nav);
        var startCell = CellOf(start);
        var goalCell = CellOf(goal);
        if (startCell < 0 || goalCell < 0)
        {
            return false;
        }

        // A disc the walk starts or ends in is where the bot means to be or is leaving: no reason to go round it.
        for (var i = 0; i < _avoidCentres.Count; i++)
        {
            _avoidActive[i] = FlatDistance(start, _avoidCentres[i]) >= _avoidRadii[i] && FlatDistance(goal, _avoidCentres[i]) >= _avoidRadii[i];
        }

        if (startCell == goalCell || Clear(nav, start, goal))
        {
            corners.Add(goal);
            return true;
        }

        if (!Search(nav, startCell, goalCell))
        {
            return false;
        }

        _cellCount = 0;
        for (var c = goalCell; c != startCell && _cellCount < _cells.Length; c = _parent[c])
        {
            _cells[_cellCount++] = c;
        }

        Array.Reverse(_cells, 0, _cellCount);
        Shorten(nav, start, goal, corners);
        return true;
    }

    /// <summary>Cells the search buffers are sized for now: the grid of the last search or fitting, none before.</summary>
    public int BufferCells => _cost.Length;

    /// <summary>
    /// Sizes the buffers to <paramref name="nav"/>'s grid now, or lets them go when it has none. Called when a
    /// scene comes in: left to the first search, the last level's buffers would outlive it until the bot first
    /// plans a route on the new one.
    /// </summary>
    public void FitTo(NavWorld nav)
    {
        ArgumentNullException.ThrowIfNull(nav);
        Size(nav.GridWidth * nav.GridHeight);
    }

    private void Prepare(NavWorld nav)
    {
        _width = nav.GridWidth;
        _height = nav.GridHeight;
        _origin = nav.GridOrigin;
        Size(_width * _height);
        _generation++;
        if (_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
    }

    private void Size(int count)
    {
        if (_cost.Length == count)
        {
            return;
        }

        _cellCount = 0;
        _generation = 0;
        if (count == 0)
        {
            _cost = _heapKey = Array.Empty<float>();
            _parent = _seen = _closed = _heap = _cells = Array.Empty<int>();
            return;
        }

        _cost = new float[count];
        _parent = new int[count];
        _seen = new int[count];
        _closed = new int[count];
        _heap = new int[count];
        _heapKey = new float[count];
        _cells = new int[count];
    }

    private bool Search(NavWorld nav, int startCell, int goalCell)
    {
        var gx = goalCell % _width;
        var gz = goalCell / _width;
        _heapCount = 0;
        _seen[startCell] = _generation;
        _cost[startCell] = 0f;
        _parent[startCell] = startCell;
        Push(startCell, Heuristic(startCell % _width, startCell / _width, gx, gz));
        var expanded = 0;
        while (_heapCount > 0 && expanded < MaxExpansions)
        {
            var current = Pop();
            if (_closed[current] == _generation)
            {
                continue;
            }

            if (current == goalCell)
            {
                return true;
            }

            _closed[current] = _generation;
            expanded++;
            var cx = current % _width;
            var cz = current / _width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !Walkable(nav, cx + dx, cz + dz))
                    {
                        continue;
                    }

                    // A diagonal step needs both cells beside it free, as the characters' own search does.
                    if (dx != 0 && dz != 0 && (!Walkable(nav, cx + dx, cz) || !Walkable(nav, cx, cz + dz)))
                    {
                        continue;
                    }

                    var next = ((cz + dz) * _width) + cx + dx;
                    if (_closed[next] == _generation)
                    {
                        continue;
                    }

                    var step = dx != 0 && dz != 0 ? Diagonal : 1f;
                    var cost = _cost[current] + (InAvoided(next) ? step * AvoidPenalty : step);
                    if (_seen[next] == _generation && cost >= _cost[next])
                    {
                        continue;
                    }

                    _seen[next] = _generation;
                    _cost[next] = cost;
                    _parent[next] = current;
                    Push(next, cost + Heuristic(cx + dx, cz + dz, gx, gz));
                }
            }
        }

        return false;
    }

    /// <summary>Keeps only the corners a straight walk cannot cut.</summary>
    private void Shorten(NavWorld nav, Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        var anchor = start;
        var i = 0;
        while (i < _cellCount)
        {
            var far = i;
            for (var j = i + 1; j < _cellCount; j++)
            {
                if (!Clear(nav, anchor, CentreOf(_cells[j])))
                {
                    break;
                }

                far = j;
            }

            if (Clear(nav, anchor, goal))
            {
                break;
            }

            anchor = CentreOf(_cells[far]);
            corners.Add(anchor);
            i = far + 1;
        }

        corners.Add(goal);
    }

    /// <summary>A straight walk on walkable ground that stays out of every disc to keep away from.</summary>
    private bool Clear(NavWorld nav, Vector3 a, Vector3 b)
    {
        if (!nav.IsLineWalkable(a, b))
        {
            return false;
        }

        for (var i = 0; i < _avoidCentres.Count; i++)
        {
            if (_avoidActive[i] && SegmentDistance(a, b, _avoidCentres[i]) < _avoidRadii[i])
            {
                return false;
            }
        }

        return true;
    }

    private bool InAvoided(int cell)
    {
        if (_avoidCentres.Count == 0)
        {
            return false;
        }

        var centre = CentreOf(cell);
        for (var i = 0; i < _avoidCentres.Count; i++)
        {
            if (_avoidActive[i] && FlatDistance(centre, _avoidCentres[i]) < _avoidRadii[i])
            {
                return true;
            }
        }

        return false;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static float SegmentDistance(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        var length2 = ab.LengthSquared();
        var t = length2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(ap, ab) / length2, 0f, 1f);
        return (ap - (ab * t)).Length();
    }

    private bool Walkable(NavWorld nav, int cx, int cz) =>
        (uint)cx < (uint)_width && (uint)cz < (uint)_height && nav.IsWalkable(new Vector3(_origin.X + ((cx + 0.5f) * Cell), 0f, _origin.Y + ((cz + 0.5f) * Cell)));

    private int CellOf(Vector3 p)
    {
        var cx = (int)MathF.Floor((p.X - _origin.X) / Cell);
        var cz = (int)MathF.Floor((p.Z - _origin.Y) / Cell);
        return (uint)cx < (uint)_width && (uint)cz < (uint)_height ? (cz * _width) + cx : -1;
    }

    private Vector3 CentreOf(int cell) => new(_origin.X + (((cell % _width) + 0.5f) * Cell), 0f, _origin.Y + (((cell / _width) + 0.5f) * Cell));

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx > dz ? dx + ((Diagonal - 1f) * dz) : dz + ((Diagonal - 1f) * dx);
    }

    private void Push(int cell, float key)
    {
        // A cell re-entered on a cheaper route stays in the heap once more: room for that, rarely needed.
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, Math.Max(16, _heap.Length * 2));
            Array.Resize(ref _heapKey, _heap.Length);
        }

        var i = _heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (_heapKey[up] <= key)
            {
                break;
            }

            _heap[i] = _heap[up];
            _heapKey[i] = _heapKey[up];
            i = up;
        }

        _heap[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heap[0];
        var last = --_heapCount;
        if (last == 0)
        {
            return top;
        }

        var cell = _heap[last];
        var key = _heapKey[last];
        var i = 0;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= last)
            {
                break;
            }

            if (child + 1 < last && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }

            if (_heapKey[child] >= key)
            {
                break;
            }

            _heap[i] = _heap[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }

        _heap[i] = cell;
        _heapKey[i] = key;
        return top;
    }
}
