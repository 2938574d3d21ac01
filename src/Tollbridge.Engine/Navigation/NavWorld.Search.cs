using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Navigation;

// The search queue: path requests wait in line, oldest first, and share one budget of expanded cells
// per frame; a search that does not fit goes on in the next frame while its agent walks its old path.
// The region graph answers first whether the goal can be reached at all and keeps a search to the
// regions on its way; many agents bound for one spot share one flood from it.
public sealed partial class NavWorld
{
    private const int SearchStartCost = 4;

    /// <summary>Reading a way off a flood costs this share of a search step per cell.</summary>
    private const int FloodCellsPerStep = 8;

    /// <summary>After the ground changed, a finished flood still answers for this many frames.</summary>
    private const int FloodStaleFrames = 60;

    /// <summary>A flood nobody read from for this many frames may be taken for another spot.</summary>
    private const int FloodIdleFrames = 120;

    private const int VoteBuckets = 4096;

    private const int BacklogStep = 256;

    /// <summary>A flood goes this many times an agent's straight distance (and <see cref="FloodMargin"/> cells more) for its way.</summary>
    private const float FloodDetour = 1.6f;

    private const float FloodMargin = 24f;

    /// <summary>A kept path's end may wander this far (metres) from where its path was searched for...</summary>
    private const float KeepPathDistance = 2f;

    /// <summary>...or this share of the agent's distance to it, whichever is more.</summary>
    private const float KeepPathFraction = 0.25f;

    /// <summary>Floods kept at once take this many cells of memory together at most (two are always allowed).</summary>
    private const int FloodCells = 1 << 20;
    private readonly NavPathfinder _finder = new();
    private readonly NavCornerBuilder _corners = new();
    private readonly NavRegions _regions = new();
    private readonly NavFlowField[] _fields = [new(0), new(1), new(2), new(3), new(4), new(5), new(6), new(7)];

    // Waiting requests per 2 m block of destination (hashed): enough of them for one block make a flood pay.
    private readonly int[] _votes = new int[VoteBuckets];
    private NavCellRect _changedThisFrame = NavCellRect.Empty;
    private bool _searchSubstitute;
    private bool _searchCorridor;

    // The last planned path is partial only because its destination cannot be reached over any ground.
    private bool _groundPartial;
    private NavAgent?[] _queue = new NavAgent?[64];
    private int _queueHead;
    private int _queueCount;

    // Agents waiting for a search; the queue may also hold entries of agents that gave theirs up.
    private int _waiting;
    private NavAgent? _searchAgent;
    private Vector2 _searchStart;
    private Vector2 _searchGoal;

    /// <summary>
    /// Waiting requests for one spot from which they share a flood instead of searching one by one;
    /// 0 switches sharing off.
    /// </summary>
    public int SharedTargetThreshold { get; set; } = 8;

    /// <summary>
    /// With many agents waiting for paths the frame's budget grows, by one <see cref="ExpansionBudget"/> for
    /// every 256 of them, up to this many times; 1 keeps it fixed.
    /// </summary>
    public int BacklogBudgetScale { get; set; } = 4;

    /// <summary>Pieces of open ground (islands, bridge decks) the region graph knows; it is built on first need.</summary>
    public int RegionCount
    {
        get
        {
            if (Grid is { } g)
            {
                _regions.Ensure(g);
            }

            return _regions.Count;
        }
    }

    /// <summary>Off, searches ignore the region graph and may look at the whole grid; for comparisons.</summary>
    internal bool UseRegionGraph { get; set; } = true;

    /// <summary>Cells the search, flood and region arrays are sized for, together; what <see cref="TrimBuffers"/> gives back.</summary>
    internal long BufferCells
    {
        get
        {
            long cells = _finder.Capacity + _regions.RegionOf.Length;
            for (var f = 0; f < _fields.Length; f++)
            {
                cells += _fields[f].Flood.Capacity;
            }

            return cells;
        }
    }

    /// <summary>Agents whose way was read off a shared flood in the last frame.</summary>
    public int SharedLastFrame { get; private set; }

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
        // Whatever else asks (the ground changed, a warp) wants a real search.
        agent.Solver.MayKeepPath = false;
        Enqueue(agent);
    }

    /// <summary>The destination moved: a search, unless the path's end can simply follow it (<see cref="KeepPath"/>).</summary>
    internal void RequestPlanForMove(NavAgent agent)
    {
        if (agent.Solver.Queued)
        {
            return;
        }

        Enqueue(agent);
        agent.Solver.MayKeepPath = agent.Solver.Queued;
    }

    private void Enqueue(NavAgent agent)
    {
        if (agent.Solver.Queued || agent.Solver.Slot < 0)
        {
            return;
        }

        MarkQueued(agent);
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
            agent.Solver.ParkedOn = -1;
            _waiting--;
            _votes[agent.Solver.VoteKey]--;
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

    /// <summary>Remembers where the ground changed since the last frame, before the grid forgets it.</summary>
    private void NoteChanges(NavGrid grid)
    {
        _changedThisFrame = grid.BlockedSinceClear;
        var opened = grid.OpenedSinceClear;
        if (!opened.IsEmpty)
        {
            _changedThisFrame.Include(opened.MinX, opened.MinZ);
            _changedThisFrame.Include(opened.MaxX, opened.MaxZ);
        }
    }

    private void RunSearches()
    {
        // A long line of waiting agents buys a bigger budget, a step for every BacklogStep of them.
        var scale = Math.Clamp(1 + (_waiting / BacklogStep), 1, Math.Max(1, BacklogBudgetScale));
        var budget = (int)Math.Min(int.MaxValue, Math.Max(1L, ExpansionBudget) * scale);
        var start = budget;
        var searches = 0;
        var grid = _grid;
        SharedLastFrame = 0;
        if (grid is not null)
        {
            _regions.Ensure(grid);
            RunFields(grid, ref budget, ref searches);
        }

        while (budget > 0)
        {
            if (_searchAgent is { } searching)
            {
                if (grid is null || _finder.Grid != grid || _finder.SurfaceVersion != grid.SurfaceVersion || _changedThisFrame.Intersects(_finder.Explored))
                {
                    // The ground changed where the search had looked: begin it again from where the agent
                    // is now. Changes elsewhere (a fighter standing still far off) leave it going, or a
                    // long search in a busy fight would never end.
                    _searchAgent = null;
                    _finder.Abort();
                    Unqueue(searching);
                    BeginFor(searching, ref budget, true);
                    continue;
                }

                // While others wait behind it, a long search takes half of what is left, and the rest
                // goes to the answers behind it that need no search of their own (straight ways, shared
                // floods), so one far destination does not hold up a crowd sharing a flood.
                var slice = _queueCount > 0 ? Math.Max(1, budget / 2) : budget;
                var left = slice;
                var finished = _finder.Run(ref left);
                budget -= slice - left;
                if (!finished)
                {
                    AnswerWithoutSearch(ref budget, ref searches);
                    if (budget > 0)
                    {
                        _finder.Run(ref budget);
                    }

                    break;
                }

                if (_searchCorridor && !_finder.ReachedGoal)
                {
                    // Kept to its corridor it found no way (obstacles are not in the region graph): look
                    // everywhere before settling for a partial path.
                    _searchCorridor = false;
                    _finder.Begin(_finder.StartCell, _finder.GoalCell);
                    continue;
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
            BeginFor(next, ref budget, true);
        }

        ExpandedLastFrame = start - Math.Max(budget, 0);
        SearchesLastFrame = searches;
        _changedThisFrame = NavCellRect.Empty;
    }

    /// <summary>
    /// With a search under way, answers the requests behind it, oldest first, until one needs a search
    /// of its own (it goes back to the front of the line) or the budget is spent.
    /// </summary>
    private void AnswerWithoutSearch(ref int budget, ref int searches)
    {
        while (budget > 0)
        {
            var next = Dequeue();
            if (next is null)
            {
                return;
            }

            if (!next.Solver.Queued || next.Solver.Slot < 0)
            {
                continue;
            }

            Unqueue(next);
            if (!BeginFor(next, ref budget, false))
            {
                PushFront(next);
                return;
            }

            searches++;
        }
    }

    /// <summary>
    /// Floods under way go on, at most half the budget while others wait in line, and agents waiting on a
    /// finished flood get their ways, oldest first. Floods the ground has outgrown are dropped.
    /// </summary>
    private void RunFields(NavGrid grid, ref int budget, ref int searches)
    {
        for (var f = 0; f < _fields.Length; f++)
        {
            var field = _fields[f];
            if (!field.Active)
            {
                continue;
            }

            if (field.Flood.Grid != grid || field.Flood.SurfaceVersion != grid.SurfaceVersion
                || (field.Complete && field.GridVersion != grid.Version && _frame - field.CompletedFrame > FloodStaleFrames))
            {
                DropField(field);
                PrepareFlood(field, grid);
                continue;
            }

            if (!field.Complete)
            {
                var share = _queueCount > 0 || _searchAgent is not null ? budget / 2 : budget;
                var left = share;
                field.Run(ref left, grid, _frame);
                budget -= share - left;
            }

            while (field.Complete && budget > 0)
            {
                var a = field.Unpark();
                if (a is null)
                {
                    break;
                }

                Unqueue(a);
                searches++;
                budget -= SearchStartCost;
                if (!ServeFromField(a, grid, field, ref budget))
                {
                    // Its way is not on the flood (obstacles): it searches, first in line.
                    PushFront(a);
                }
            }

            if (budget <= 0)
            {
                return;
            }
        }
    }

    /// <summary>Hands the agents still waiting on a flood back to the front of the line, in their order.</summary>
    private void DropField(NavFlowField field)
    {
        var count = field.ParkedCount;
        var back = _queueCount;
        for (var i = 0; i < count; i++)
        {
            var a = field.Unpark();
            if (a is null)
            {
                break;
            }

            // Still marked as waiting: only its place in the line is new.
            if (_queueCount == _queue.Length)
            {
                GrowQueue();
            }

            _queue[(_queueHead + _queueCount) % _queue.Length] = a;
            _queueCount++;
        }

        // They asked before everyone in the line: rotate them to its front.
        for (var i = 0; i < back; i++)
        {
            var a = Dequeue();
            _queue[(_queueHead + _queueCount) % _queue.Length] = a;
            _queueCount++;
        }

        field.Drop();
    }

    /// <summary>Reads the agent's way off a finished flood; false when the flood cannot give it one.</summary>
    private bool ServeFromField(NavAgent a, NavGrid grid, NavFlowField field, ref int budget)
    {
        var destination = a.Solver.DestinationValue;
        var goal = new Vector2(destination.X, destination.Z);
        a.Solver.RequestedGoal = goal;
        if (!a.Solver.OnGrid || !grid.IsWalkable(a.Solver.Pos.X, a.Solver.Pos.Y))
        {
            a.Solver.SetInvalid();
            return true;
        }

        if (!SharedGoal(grid, a, ref goal, out var goalCell, out var partial) || !field.Serves(grid, goalCell, goal))
        {
            return false;
        }

        var cell = grid.IndexOf(a.Solver.Pos.X, a.Solver.Pos.Y);
        if (!field.Flood.HasReached(cell) || !_corners.BuildAlongFlood(grid, field.Flood, cell, a.Solver.Pos, goal))
        {
            return false;
        }

        field.LastUsedFrame = _frame;
        budget -= (int)(Vector2.Distance(a.Solver.Pos, goal) * NavGrid.InverseCellSize) / FloodCellsPerStep;
        SharedLastFrame++;
        a.Solver.AdoptPath(_corners.Corners, partial ? NavPathStatus.Partial : NavPathStatus.Complete, grid);
        a.Solver.GroundPartial = partial;
        AfterPath(a);
        return true;
    }

    /// <summary>
    /// The spot an agent's way leads to, as floods are shared by it: its destination moved onto the ground,
    /// or, when that cannot be reached at all, the reachable ground nearest to it (<paramref name="partial"/>).
    /// False when there is nothing to share (no way anywhere, or the agent already stands there).
    /// </summary>
    private bool SharedGoal(NavGrid grid, NavAgent a, ref Vector2 goal, out int goalCell, out bool partial)
    {
        partial = false;
        var startCell = grid.IndexOf(a.Solver.Pos.X, a.Solver.Pos.Y);
        var startRegion = _regions.RegionAt(startCell);
        var reachable = ResolveGoal(grid, ref goal, out goalCell) && _regions.Connected(startRegion, _regions.RegionAt(goalCell));
        if (reachable)
        {
            return true;
        }

        if (!UseRegionGraph || startRegion < 0)
        {
            return false;
        }

        if (goalCell < 0 || grid.Walk[goalCell] == 0)
        {
            var cx = Math.Clamp(grid.CellX(goal.X), 0, grid.Width - 1);
            var cz = Math.Clamp(grid.CellZ(goal.Y), 0, grid.Height - 1);
            goalCell = (cz * grid.Width) + cx;
        }

        var near = _regions.NearestWalkableCell(grid, _regions.ComponentOf(startRegion), goalCell);
        if (near < 0 || near == startCell)
        {
            return false;
        }

        goalCell = near;
        goal = grid.CellCenter(near);
        partial = true;
        return true;
    }

    /// <summary>
    /// How far a flood must go to find the way of an agent: its straight distance to the spot, in cell
    /// steps, with room for detours. A flood over all the ground (every island joined by bridges) for
    /// a crowd on one island would cost more than all their searches together.
    /// </summary>
    private static float FloodReach(NavGrid grid, NavAgent a, int goalCell)
    {
        var w = grid.Width;
        var cell = grid.IndexOf(a.Solver.Pos.X, a.Solver.Pos.Y);
        var dx = Math.Abs((cell % w) - (goalCell % w));
        var dz = Math.Abs((cell / w) - (goalCell / w));
        var octile = dx > dz ? dx + (0.41421356f * dz) : dz + (0.41421356f * dx);
        return (octile * FloodDetour) + FloodMargin;
    }

    /// <summary>Floods kept at once on this grid: as many as fit in <see cref="FloodCells"/>, two at least.</summary>
    private int FloodSlots(NavGrid grid) => Math.Clamp(FloodCells / Math.Max(1, grid.CellCount), 2, _fields.Length);

    /// <summary>
    /// Sizes the arrays of every flood the grid may keep, when the grid is baked or agents are made, so the
    /// first flood of a fight finds them ready. Ground with fewer agents than share a flood gets none.
    /// </summary>
    private void PrepareFloods()
    {
        if (_grid is not { } grid)
        {
            return;
        }

        var floods = FloodSlots(grid);
        for (var f = 0; f < floods; f++)
        {
            PrepareFlood(_fields[f], grid);
        }
    }

    /// <summary>A flood still under way on an older grid is left to be dropped before it is sized anew.</summary>
    private void PrepareFlood(NavFlowField field, NavGrid grid)
    {
        if (SharedTargetThreshold <= 0 || _madeAgents < SharedTargetThreshold || field.Active || field.Index >= FloodSlots(grid))
        {
            return;
        }

        field.Prepare(grid);
    }

    /// <summary>A flood for the spot if enough agents wait for it and one is free to take; null otherwise.</summary>
    private NavFlowField? FieldFor(NavGrid grid, NavAgent a, int goalCell, Vector2 goal)
    {
        for (var f = 0; f < _fields.Length; f++)
        {
            if (_fields[f].Serves(grid, goalCell, goal))
            {
                return _fields[f];
            }
        }

        if (SharedTargetThreshold <= 0 || _votes[a.Solver.VoteKey] + 1 < SharedTargetThreshold)
        {
            return null;
        }

        NavFlowField? free = null;
        var floods = FloodSlots(grid);
        for (var f = 0; f < floods; f++)
        {
            var field = _fields[f];
            if (!field.Active)
            {
                free = field;
                break;
            }

            if (field.Complete && field.ParkedCount == 0 && _frame - field.LastUsedFrame > FloodIdleFrames
                && (free is null || field.LastUsedFrame < free.LastUsedFrame))
            {
                free = field;
            }
        }

        if (free is null)
        {
            return null;
        }

        if (free.Active)
        {
            DropField(free);
        }

        free.Start(grid, goalCell, _frame, FloodReach(grid, a, goalCell));
        return free;
    }

    /// <summary>Plans at once when no search is needed; otherwise starts the agent's search.</summary>
    /// <summary>
    /// Answers the agent's request, or starts its search when <paramref name="finderFree"/>; false (and
    /// nothing done) when it needs a search and the search is busy with another agent.
    /// </summary>
    private bool BeginFor(NavAgent a, ref int budget, bool finderFree)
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
            return true;
        }

        if (!a.Solver.OnGrid || !grid.IsWalkable(a.Solver.Pos.X, a.Solver.Pos.Y))
        {
            a.Solver.SetInvalid();
            return true;
        }

        var shared = goal;
        var sharable = SharedGoal(grid, a, ref shared, out var goalCell, out var partial);
        if (sharable && grid.LineWalkable(a.Solver.Pos.X, a.Solver.Pos.Y, shared.X, shared.Y))
        {
            _corners.Single(grid, shared, 0f);
            a.Solver.AdoptPath(_corners.Corners, partial ? NavPathStatus.Partial : NavPathStatus.Complete, grid);
            a.Solver.GroundPartial = partial;
            return true;
        }

        if (sharable && KeepPath(grid, a, shared, goalCell, partial))
        {
            return true;
        }

        if (sharable && FieldFor(grid, a, goalCell, shared) is { } field)
        {
            if (field.Complete && ServeFromField(a, grid, field, ref budget))
            {
                return true;
            }

            if (!field.Complete)
            {
                // Waits for the flood, still counted as waiting, and walks on meanwhile.
                MarkQueued(a);
                field.Park(a, Math.Max(_agents.Count, _madeAgents));
                field.Reach(FloodReach(grid, a, goalCell));
                return true;
            }
        }

        if (!finderFree)
        {
            return false;
        }

        BeginSearch(a, grid);
        return true;
    }

    /// <summary>
    /// A destination that moved a little on the same piece of ground keeps the path walked so far: its
    /// end moves to the new spot when the last leg can walk straight there. A formation place that
    /// slides along with its leader, or a quarry that side-steps, needs no search each time it moves;
    /// once it drifted far from where the path was searched for, the next request searches again.
    /// </summary>
    private bool KeepPath(NavGrid grid, NavAgent a, Vector2 goal, int goalCell, bool partial)
    {
        var s = a.Solver;
        var n = s.CornerCount;
        if (!s.MayKeepPath || !s.Following || n < 2 || s.CornerIndex >= n - 1 || (s.Status != NavPathStatus.Complete && s.Status != NavPathStatus.Partial)
            || (s.Status == NavPathStatus.Partial && !s.GroundPartial))
        {
            return false;
        }

        var end = NavAgentSolver.Flat(s.Corners[n - 1]);
        var endRegion = _regions.RegionAt(grid.IndexOf(end.X, end.Y));
        if (endRegion < 0 || endRegion != _regions.RegionAt(goalCell))
        {
            return false;
        }

        var drift = KeepPathFraction * Vector2.Distance(s.Pos, goal);
        var limit = MathF.Max(KeepPathDistance, drift);
        if (Vector2.DistanceSquared(goal, s.SearchedEnd) > limit * limit)
        {
            return false;
        }

        var from = NavAgentSolver.Flat(s.Corners[n - 2]);
        if (!grid.LineWalkable(from.X, from.Y, goal.X, goal.Y))
        {
            return false;
        }

        s.MoveEnd(grid, goal, grid.HeightAt(goalCell));
        s.Status = partial ? NavPathStatus.Partial : NavPathStatus.Complete;
        s.GroundPartial = partial;
        s.HasPlanned = true;
        return true;
    }

    private void BeginSearch(NavAgent a, NavGrid grid)
    {
        var destination = a.Solver.DestinationValue;
        var goal = new Vector2(destination.X, destination.Z);
        var status = Plan(grid, a.Solver.Pos, goal, 0, out var searching);
        if (searching)
        {
            _searchAgent = a;
            return;
        }

        a.Solver.AdoptPath(_corners.Corners, status, grid);
        a.Solver.GroundPartial = _groundPartial;
    }

    /// <summary>Moves a goal off closed ground onto the nearest ground; false when there is none near it.</summary>
    private static bool ResolveGoal(NavGrid grid, ref Vector2 goal, out int goalCell)
    {
        goalCell = grid.IndexOf(goal.X, goal.Y);
        if (goalCell >= 0 && grid.Walk[goalCell] != 0)
        {
            return true;
        }

        if (!grid.FindNearestWalkable(goal.X, goal.Y, GoalRings, out var near))
        {
            return false;
        }

        goal = near;
        goalCell = grid.IndexOf(near.X, near.Y);
        return true;
    }

    private void MarkQueued(NavAgent agent)
    {
        if (agent.Solver.Queued)
        {
            return;
        }

        agent.Solver.Queued = true;
        _waiting++;
        var d = agent.Solver.DestinationValue;
        var bx = (int)MathF.Floor(d.X * 0.5f);
        var bz = (int)MathF.Floor(d.Z * 0.5f);
        var key = (int)(((uint)(bx * 73856093) ^ (uint)(bz * 19349663)) & (VoteBuckets - 1));
        agent.Solver.VoteKey = key;
        _votes[key]++;
    }

    /// <summary>
    /// Plans from a walkable start. Straight lines need no search; otherwise the search runs within
    /// <paramref name="budget"/> and, if it did not finish, is left running (<paramref name="searching"/>).
    /// </summary>
    private NavPathStatus Plan(NavGrid grid, Vector2 start, Vector2 goal, int budget, out bool searching)
    {
        searching = false;
        _groundPartial = false;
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

        var startCell = grid.IndexOf(start.X, start.Y);
        _regions.Ensure(grid);
        var startRegion = _regions.RegionAt(startCell);
        var goalRegion = grid.Walk[goalCell] != 0 ? _regions.RegionAt(goalCell) : -1;
        _searchSubstitute = false;
        _searchCorridor = false;
        if (UseRegionGraph && !_regions.Connected(startRegion, goalRegion) && startRegion >= 0)
        {
            // Nothing joins the two (a closed bridge): walk to the ground nearest the goal that can be
            // reached, found from the region graph, rather than flood everything to learn that.
            var near = _regions.NearestWalkableCell(grid, _regions.ComponentOf(startRegion), goalCell);
            _searchSubstitute = true;
            if (near < 0 || near == startCell)
            {
                _corners.Single(grid, start, 0f);
                _groundPartial = true;
                return NavPathStatus.Partial;
            }

            goalCell = near;
            goal = grid.CellCenter(near);
            goalRegion = _regions.RegionAt(near);
        }

        _searchStart = start;
        _searchGoal = goal;
        if (UseRegionGraph && _regions.Count > 1 && startRegion >= 0 && goalRegion >= 0 && startRegion != goalRegion)
        {
            _regions.PlanCorridor(startRegion, start, goalRegion, goal);
            _searchCorridor = true;
            _finder.Begin(startCell, goalCell, _regions.RegionOf, _regions.Allowed);
        }
        else
        {
            _finder.Begin(startCell, goalCell);
        }

        while (true)
        {
            if (budget <= 0 || !_finder.Run(ref budget))
            {
                searching = true;
                return NavPathStatus.None;
            }

            if (!_searchCorridor || _finder.ReachedGoal)
            {
                break;
            }

            _searchCorridor = false;
            _finder.Begin(startCell, goalCell);
        }

        return BuildFromSearch(grid);
    }

    private void FinishSearch(NavAgent a, NavGrid grid)
    {
        var status = BuildFromSearch(grid);
        a.Solver.AdoptPath(_corners.Corners, status, grid);
        a.Solver.GroundPartial = _groundPartial;
        AfterPath(a);
    }

    /// <summary>A path searched for an older destination: look again if it ran far, else shift the path's end.</summary>
    private void AfterPath(NavAgent a)
    {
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
        _groundPartial = _finder.ReachedGoal && _searchSubstitute;
        if (_finder.ReachedGoal)
        {
            end = _searchGoal;
            status = _searchSubstitute ? NavPathStatus.Partial : NavPathStatus.Complete;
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
        MarkQueued(agent);
        if (_queueCount == _queue.Length)
        {
            GrowQueue();
        }

        _queueHead = (_queueHead - 1 + _queue.Length) % _queue.Length;
        _queue[_queueHead] = agent;
        _queueCount++;
    }

    private void TrimQueue()
    {
        var size = 64;
        while (size < _queueCount)
        {
            size <<= 1;
        }

        if (_queue.Length <= size)
        {
            return;
        }

        var smaller = new NavAgent?[size];
        for (var i = 0; i < _queueCount; i++)
        {
            smaller[i] = _queue[(_queueHead + i) % _queue.Length];
        }

        _queue = smaller;
        _queueHead = 0;
    }

    /// <summary>
    /// Every agent waits in the line at most once (besides the entries of those that stopped waiting),
    /// so it grows to twice the agents there are, at least, and a fight rarely meets a full line.
    /// </summary>
    private void GrowQueue()
    {
        var size = _queue.Length * 2;
        while (size < 2 * Math.Max(_agents.Count, _madeAgents))
        {
            size <<= 1;
        }

        var bigger = new NavAgent?[size];
        for (var i = 0; i < _queueCount; i++)
        {
            bigger[i] = _queue[(_queueHead + i) % _queue.Length];
        }

        _queue = bigger;
        _queueHead = 0;
    }
}
