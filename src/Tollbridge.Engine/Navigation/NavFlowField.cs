using System;
using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// One popular destination's shared search: a flood from the destination over the ground around it,
/// built over a few frames within the search budget, from which every agent bound for (nearly)
/// the same spot reads its way by walking back along the flood, a few hundred steps instead of a search
/// of its own. Agents that ask while it floods wait here, in the order they asked. It floods only as
/// far as they need (their distance, with room for detours), not over every island the bridges join;
/// an agent from further away that asks later searches for itself.
/// </summary>
internal sealed class NavFlowField
{
    /// <summary>Destinations within this many cells of the flood's start (and in sight of it) share it.</summary>
    public const int ShareCells = 3;

    private NavAgent?[] _parked = new NavAgent?[16];
    private int _parkedHead;
    private int _parkedCount;

    public NavFlowField(int index) => Index = index;

    public int Index { get; }

    public NavPathfinder Flood { get; } = new() { MaxExpansions = int.MaxValue };

    public bool Active { get; private set; }

    public bool Complete { get; private set; }

    public int GoalCell { get; private set; } = -1;

    /// <summary>The grid's version when the flood finished.</summary>
    public int GridVersion { get; private set; }

    public int CompletedFrame { get; private set; }

    public int LastUsedFrame { get; set; }

    public int ParkedCount => _parkedCount;

    /// <summary>Starts flooding from <paramref name="goalCell"/> as far as <paramref name="reach"/> cell steps.</summary>
    public void Start(NavGrid grid, int goalCell, int frame, float reach)
    {
        Prepare(grid);

        Flood.Begin(goalCell, -1);
        Flood.CostLimit = reach;
        GoalCell = goalCell;
        Active = true;
        Complete = false;
        LastUsedFrame = frame;
    }

    /// <summary>Sizes the flood's arrays for <paramref name="grid"/>, unless they already are.</summary>
    public void Prepare(NavGrid grid)
    {
        if (Flood.Grid != grid || Flood.Capacity != grid.CellCount)
        {
            Flood.Attach(grid);
        }
    }

    /// <summary>Floods on within the budget; true once it has reached all it can.</summary>
    public bool Run(ref int budget, NavGrid grid, int frame)
    {
        if (Complete)
        {
            return true;
        }

        if (!Flood.Run(ref budget))
        {
            return false;
        }

        Complete = true;
        CompletedFrame = frame;
        GridVersion = grid.Version;
        return true;
    }

    /// <summary>Does the flood serve a destination whose ground is <paramref name="goal"/> in cell <paramref name="goalCell"/>?</summary>
    public bool Serves(NavGrid grid, int goalCell, Vector2 goal)
    {
        if (!Active)
        {
            return false;
        }

        if (goalCell == GoalCell)
        {
            return true;
        }

        var w = grid.Width;
        if (Math.Abs((goalCell % w) - (GoalCell % w)) > ShareCells || Math.Abs((goalCell / w) - (GoalCell / w)) > ShareCells)
        {
            return false;
        }

        var centre = grid.CellCenter(GoalCell);
        return grid.LineWalkable(centre.X, centre.Y, goal.X, goal.Y);
    }

    /// <summary>While it floods, lets the flood go at least <paramref name="reach"/> cell steps, for an agent that far away.</summary>
    public void Reach(float reach)
    {
        if (Active && !Complete && reach > Flood.CostLimit)
        {
            Flood.CostLimit = reach;
        }
    }

    /// <summary>
    /// Room in the line for <paramref name="agents"/> (every agent there is, pooled ones included), and as
    /// many again, so agents crowding onto a flood in the middle of a fight find their places made.
    /// </summary>
    public void Reserve(int agents)
    {
        if (_parked.Length < agents)
        {
            Resize(Math.Max(2 * agents, 2 * _parked.Length));
        }
    }

    /// <summary>
    /// Keeps the agent waiting here. An agent holds at most one place in the line: one that stopped
    /// waiting and parks again before its old place came up keeps that place, which would have served
    /// it first anyway, so the line never holds more places than there are agents.
    /// </summary>
    public void Park(NavAgent agent, int agents)
    {
        var solver = agent.Solver;
        solver.ParkedOn = Index;
        var bit = (byte)(1 << Index);
        if ((solver.InParkLines & bit) != 0)
        {
            return;
        }

        if (_parkedCount == _parked.Length)
        {
            // Only agents destroyed while they waited leave places nobody reuses.
            Resize(Math.Max(_parked.Length * 2, 2 * agents));
        }

        _parked[(_parkedHead + _parkedCount) % _parked.Length] = agent;
        _parkedCount++;
        solver.InParkLines |= bit;
    }

    /// <summary>The longest-waiting agent that still waits here, or null when none is left.</summary>
    public NavAgent? Unpark()
    {
        while (_parkedCount > 0)
        {
            var a = _parked[_parkedHead];
            _parked[_parkedHead] = null;
            _parkedHead = (_parkedHead + 1) % _parked.Length;
            _parkedCount--;
            if (a is null)
            {
                continue;
            }

            a.Solver.InParkLines &= (byte)~(1 << Index);
            if (a.Solver.ParkedOn == Index && a.Solver.Queued && a.Solver.Slot >= 0)
            {
                a.Solver.ParkedOn = -1;
                return a;
            }
        }

        return null;
    }

    /// <summary>Stops serving; agents still waiting are handed back through <see cref="Unpark"/> by the caller first.</summary>
    public void Drop()
    {
        Active = false;
        Complete = false;
        GoalCell = -1;
        Flood.Abort();
    }

    public void Release()
    {
        Drop();
        Flood.Release();
        for (var i = 0; i < _parkedCount; i++)
        {
            if (_parked[(_parkedHead + i) % _parked.Length] is { } a)
            {
                a.Solver.InParkLines &= (byte)~(1 << Index);
            }
        }

        _parked = new NavAgent?[16];
        _parkedHead = 0;
        _parkedCount = 0;
    }

    private void Resize(int size)
    {
        var bigger = new NavAgent?[size];
        for (var i = 0; i < _parkedCount; i++)
        {
            bigger[i] = _parked[(_parkedHead + i) % _parked.Length];
        }

        _parked = bigger;
        _parkedHead = 0;
    }
}
