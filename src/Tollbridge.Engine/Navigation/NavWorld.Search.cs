using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Navigation;

// The search queue: path requests wait in line and share one budget of expanded cells per frame;
// a search that does not fit goes on in the next frame while its agent walks its old path.
public sealed partial class NavWorld
{
    private const int SearchStartCost = 4;
    private readonly NavPathfinder _finder = new();
    private readonly NavCornerBuilder _corners = new();
    private NavAgent?[] _queue = new NavAgent?[64];
    private int _queueHead;
    private int _queueCount;

    // Agents waiting for a search; the queue may also hold entries of agents that gave theirs up.
    private int _waiting;
    private NavAgent? _searchAgent;
    private Vector2 _searchStart;
    private Vector2 _searchGoal;

    /// <summary>
    /// Searches a path now, outside the frame's budget, and writes its corners (the start not included).
    /// For tools and game code that need an answer at once; agents use <see cref="NavAgent.SetDestination"/>.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        var g = Grid;
        if (g is null)
        {
            corners.Add(to);
            return NavPathStatus.Complete;
        }

        if (!g.FindNearestWalkable(from.X, from.Z, GoalRings, out var start))
        {
            return NavPathStatus.Invalid;
        }

        if (_searchAgent is not null)
        {
            // The shared search arrays are about to be reused: that agent starts again next frame.
            PushFront(_searchAgent);
            _searchAgent = null;
        }

        var status = Plan(g, start, new Vector2(to.X, to.Z), int.MaxValue, out _);
        var found = _corners.Corners;
        for (var i = 0; i < found.Length; i++)
        {
            corners.Add(found[i]);
        }

        return status;
    }

    internal void RequestPlan(NavAgent agent)
    {
        if (agent.Solver.Queued || agent.Solver.Slot < 0)
        {
            return;
        }

        agent.Solver.Queued = true;
        _waiting++;
        if (_queueCount == _queue.Length)
        {
            GrowQueue();
        }

        _queue[(_queueHead + _queueCount) % _queue.Length] = agent;
        _queueCount++;
    }

    internal float RepathThreshold(float distance) => MathF.Max(RepathDistance, RepathFraction * distance);

    /// <summary>The agent no longer waits for a search (its entry in the queue is skipped when reached).</summary>
    internal void Unqueue(NavAgent agent)
    {
        if (agent.Solver.Queued)
        {
            agent.Solver.Queued = false;
            _waiting--;
        }
    }

    internal bool IsSearchingFor(NavAgent agent) => _searchAgent == agent;

    internal void ForgetSearch(NavAgent agent)
    {
        if (_searchAgent == agent)
        {
            _finder.Abort();
            _searchAgent = null;
        }
    }

    private void RunSearches()
    {
        var budget = Math.Max(1, ExpansionBudget);
        var start = budget;
        var searches = 0;
        var grid = _grid;
        while (budget > 0)
        {
            if (_searchAgent is { } searching)
            {
                if (grid is null || _finder.GridVersion != grid.Version)
                {
                    // The ground changed under the search: begin it again from where the agent is now.
                    _searchAgent = null;
                    _finder.Abort();
                    Unqueue(searching);
                    BeginFor(searching, ref budget);
                    continue;
                }

                if (!_finder.Run(ref budget))
                {
                    break;
                }

                _searchAgent = null;
                FinishSearch(searching, grid);
                searches++;
                continue;
            }

            var next = Dequeue();
            if (next is null)
            {
                break;
            }

            if (!next.Solver.Queued || next.Solver.Slot < 0)
            {
                continue;
            }

            Unqueue(next);
            searches++;
            BeginFor(next, ref budget);
        }

        ExpandedLastFrame = start - Math.Max(budget, 0);
        SearchesLastFrame = searches;
    }

    /// <summary>Plans at once when no search is needed; otherwise starts the agent's search.</summary>
    private void BeginFor(NavAgent a, ref int budget)
    {
        budget -= SearchStartCost;
        var destination = a.Solver.DestinationValue;
        var goal = new Vector2(destination.X, destination.Z);
        a.Solver.RequestedGoal = goal;
        var grid = _grid;
        if (grid is null)
        {
            _corners.Single(null, goal, destination.Y);
            a.Solver.AdoptPath(_corners.Corners, NavPathStatus.Complete, null);
            return;
        }

        if (!a.Solver.OnGrid || !grid.IsWalkable(a.Solver.Pos.X, a.Solver.Pos.Y))
        {
            a.Solver.SetInvalid();
            return;
        }

        var status = Plan(grid, a.Solver.Pos, goal, 0, out var searching);
        if (searching)
        {
            _searchAgent = a;
            return;
        }

        a.Solver.AdoptPath(_corners.Corners, status, grid);
    }

    /// <summary>
    /// Plans from a walkable start. Straight lines need no search; otherwise the search runs within
    /// <paramref name="budget"/> and, if it did not finish, is left running (<paramref name="searching"/>).
    /// </summary>
    private NavPathStatus Plan(NavGrid grid, Vector2 start, Vector2 goal, int budget, out bool searching)
    {
        searching = false;
        var goalCell = grid.IndexOf(goal.X, goal.Y);
        if (goalCell < 0 || grid.Walk[goalCell] == 0)
        {
            if (grid.FindNearestWalkable(goal.X, goal.Y, GoalRings, out var near))
            {
                goal = near;
                goalCell = grid.IndexOf(near.X, near.Y);
            }
            else
            {
                // No ground near the goal: head for the grid cell nearest to it and settle for the best partial path.
                var cx = Math.Clamp(grid.CellX(goal.X), 0, grid.Width - 1);
                var cz = Math.Clamp(grid.CellZ(goal.Y), 0, grid.Height - 1);
                goalCell = (cz * grid.Width) + cx;
            }
        }

        if (grid.Walk[goalCell] != 0 && grid.LineWalkable(start.X, start.Y, goal.X, goal.Y))
        {
            _corners.Single(grid, goal, 0f);
            return NavPathStatus.Complete;
        }

        _finder.Begin(grid.IndexOf(start.X, start.Y), goalCell);
        _searchStart = start;
        _searchGoal = goal;
        if (budget <= 0 || !_finder.Run(ref budget))
        {
            searching = true;
            return NavPathStatus.None;
        }

        return BuildFromSearch(grid);
    }

    private void FinishSearch(NavAgent a, NavGrid grid)
    {
        var status = BuildFromSearch(grid);
        a.Solver.AdoptPath(_corners.Corners, status, grid);
        var goal = new Vector2(a.Solver.DestinationValue.X, a.Solver.DestinationValue.Z);
        var repath = RepathThreshold(Vector2.Distance(a.Solver.Pos, goal));
        if (Vector2.DistanceSquared(goal, a.Solver.RequestedGoal) > repath * repath)
        {
            // The destination ran away while we searched: walk this path and look again.
            RequestPlan(a);
        }
        else
        {
            a.Solver.CatchUpWithDestination(this);
        }
    }

    private NavPathStatus BuildFromSearch(NavGrid grid)
    {
        Vector2 end;
        NavPathStatus status;
        if (_finder.ReachedGoal)
        {
            end = _searchGoal;
            status = NavPathStatus.Complete;
        }
        else
        {
            end = _finder.EndCell == _finder.StartCell ? _searchStart : grid.CellCenter(_finder.EndCell);
            status = NavPathStatus.Partial;
        }

        _corners.Build(grid, _finder, _searchStart, end);
        return status;
    }

    private NavAgent? Dequeue()
    {
        if (_queueCount == 0)
        {
            return null;
        }

        var a = _queue[_queueHead];
        _queue[_queueHead] = null;
        _queueHead = (_queueHead + 1) % _queue.Length;
        _queueCount--;
        return a;
    }

    private void PushFront(NavAgent agent)
    {
        if (!agent.Solver.Queued)
        {
            agent.Solver.Queued = true;
            _waiting++;
        }

        if (_queueCount == _queue.Length)
        {
            GrowQueue();
        }

        _queueHead = (_queueHead - 1 + _queue.Length) % _queue.Length;
        _queue[_queueHead] = agent;
        _queueCount++;
    }

    private void GrowQueue()
    {
        var bigger = new NavAgent?[_queue.Length * 2];
        for (var i = 0; i < _queueCount; i++)
        {
            bigger[i] = _queue[(_queueHead + i) % _queue.Length];
        }

        _queue = bigger;
        _queueHead = 0;
    }
}
