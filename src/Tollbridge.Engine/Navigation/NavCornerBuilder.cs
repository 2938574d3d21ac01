using System;
using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// Turns a search's chain of cells into the few corners an agent walks between: only the cells where the
/// chain changes direction are candidates, and from each corner the walk goes on to the farthest
/// candidate still in line of sight. Every segment it answers is walkable.
/// </summary>
internal sealed class NavCornerBuilder
{
    private int[] _cells = new int[256];
    private int[] _turns = new int[256];
    private Vector3[] _corners = new Vector3[32];
    private int _count;

    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, _count);

    /// <summary>
    /// Sizes the cell buffers for the longest chain a grid of <paramref name="cellCount"/> cells can give,
    /// so a record-long path met in the middle of play never has to grow them.
    /// </summary>
    public void Prepare(int cellCount)
    {
        if (_cells.Length < cellCount)
        {
            _cells = new int[cellCount];
            _turns = new int[cellCount];
        }
    }

    /// <summary>Builds the corners from <paramref name="start"/> (not itself a corner) to <paramref name="end"/>.</summary>
    public int Build(NavGrid grid, NavPathfinder finder, Vector2 start, Vector2 end) =>
        BuildFromCells(grid, finder.CopyPath(ref _cells), start, end);

    /// <summary>
    /// Builds the corners from <paramref name="start"/> in <paramref name="cell"/> to <paramref name="end"/>
    /// along a flood's way back to its start; false (and no corners) when that way is blocked now.
    /// </summary>
    public bool BuildAlongFlood(NavGrid grid, NavPathfinder flood, int cell, Vector2 start, Vector2 end)
    {
        var cellCount = flood.CopyPathToStart(cell, ref _cells);
        if (cellCount == 0)
        {
            _count = 0;
            return false;
        }

        BuildFromCells(grid, cellCount, start, end);
        return true;
    }

    /// <summary>Gives back the cell buffers grown for a big grid.</summary>
    public void Release()
    {
        _cells = new int[256];
        _turns = new int[256];
        _count = 0;
    }

    private int BuildFromCells(NavGrid grid, int cellCount, Vector2 start, Vector2 end)
    {
        _count = 0;
        if (cellCount <= 1)
        {
            Add(grid, end);
            return _count;
        }

        var last = CollectTurns(cellCount) - 1;
        var anchor = start;
        var first = PointAt(grid, 1, last, end);
        if (!grid.LineWalkable(start.X, start.Y, first.X, first.Y))
        {
            // The start lies off the centre of its cell; the centre always sees the next turn.
            anchor = grid.CellCenter(_cells[0]);
            Add(grid, anchor);
        }

        var i = 1;
        while (i < last)
        {
            var next = PointAt(grid, i + 1, last, end);
            if (grid.LineWalkable(anchor.X, anchor.Y, next.X, next.Y))
            {
                i++;
                continue;
            }

            anchor = FarthestInSight(grid, anchor, i);
            Add(grid, anchor);
            i++;
        }

        if (!grid.LineWalkable(anchor.X, anchor.Y, end.X, end.Y))
        {
            var endCenter = grid.CellCenter(_cells[cellCount - 1]);
            if (endCenter != anchor)
            {
                Add(grid, endCenter);
            }
        }

        Add(grid, end);
        return _count;
    }

    /// <summary>A single corner, for paths that need no search.</summary>
    public int Single(NavGrid? grid, Vector2 end, float fallbackHeight)
    {
        _count = 0;
        if (grid is null)
        {
            EnsureCapacity();
            _corners[_count++] = new Vector3(end.X, fallbackHeight, end.Y);
            return _count;
        }

        Add(grid, end);
        return _count;
    }

    /// <summary>
    /// The corner where the way leaves the straight run of cells after turn <paramref name="turn"/>: the
    /// farthest cell of that run still in sight of <paramref name="anchor"/>. Of the many equally short
    /// chains of cells, the one a search gives may run its turns late; cutting the corner inside the run
    /// keeps the way as short as a chain that turned at the right cell. What blocks the sight of a run
    /// usually hides its far part only, so halving the run finds the edge in a few looks; the answer is
    /// always a cell in sight, whatever the run looks like.
    /// </summary>
    private Vector2 FarthestInSight(NavGrid grid, Vector2 anchor, int turn)
    {
        var seen = _turns[turn];
        var hidden = _turns[turn + 1];
        while (hidden - seen > 1)
        {
            var mid = (seen + hidden) >> 1;
            var p = grid.CellCenter(_cells[mid]);
            if (grid.LineWalkable(anchor.X, anchor.Y, p.X, p.Y))
            {
                seen = mid;
            }
            else
            {
                hidden = mid;
            }
        }

        return grid.CellCenter(_cells[seen]);
    }

    private Vector2 PointAt(NavGrid grid, int turn, int last, Vector2 end) =>
        turn >= last ? end : grid.CellCenter(_cells[_turns[turn]]);

    private int CollectTurns(int cellCount)
    {
        if (_turns.Length < cellCount)
        {
            _turns = new int[Math.Max(cellCount, _turns.Length * 2)];
        }

        var n = 0;
        _turns[n++] = 0;
        var previous = _cells[1] - _cells[0];
        for (var i = 1; i < cellCount - 1; i++)
        {
            var step = _cells[i + 1] - _cells[i];
            if (step != previous)
            {
                _turns[n++] = i;
            }

            previous = step;
        }

        _turns[n++] = cellCount - 1;
        return n;
    }

    private void Add(NavGrid grid, Vector2 point)
    {
        EnsureCapacity();
        var height = grid.HeightAt(grid.IndexOf(point.X, point.Y));
        _corners[_count++] = new Vector3(point.X, height, point.Y);
    }

    private void EnsureCapacity()
    {
        if (_count == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }
    }
}
