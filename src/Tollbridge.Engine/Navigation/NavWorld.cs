using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// The world's navigation: the walk grid built from every <see cref="NavSurface"/>, the obstacles stamped
/// into it, the path searches of the agents and the agents' movement, once per frame after Update.
/// The grid is built on first use after the set of surfaces changed (or at once by <see cref="Rebuild"/>).
/// Path searches share one budget of expanded cells per frame, oldest request first; an agent whose search
/// did not fit keeps walking its old path (or straight for its destination) and gets its new one in a later
/// frame. A region graph of islands and bridge decks (<see cref="NavRegions"/>) tells at once whether a
/// goal can be reached and keeps long searches to the regions on their way, and many agents bound for one
/// spot read their ways off one shared flood (<see cref="NavFlowField"/>). Big crowds steer and separate
/// on a few threads with the same result as on one. Without any surface there is no grid and agents move
/// freely on the ground plane, which is what code-built test and sandbox scenes want.
/// The bake lives in NavWorld.Bake, the search queue in NavWorld.Search, crowd separation in
/// <see cref="NavCrowd"/> and each agent's walking state in <see cref="NavAgentSolver"/>.
/// </summary>
public sealed partial class NavWorld
{
    public const float CellSize = NavGrid.CellSize;

    /// <summary>How far (in cells) a destination off the ground is moved onto the ground.</summary>
    internal const int GoalRings = 8;

    /// <summary>How far (in cells) an agent put down or pushed off blocked cells looks for ground.</summary>
    private const int PlacementRings = 20;
    private readonly World _world;
    private readonly List<NavAgent> _agents = new();

    // The agents' solvers in the same order: the passes over every agent go to them straight, and the
    // next ones' addresses are known before the one at hand is read.
    private NavAgentSolver[] _solvers = new NavAgentSolver[64];

    // By slot, while a crowd steers on several threads: 1 where the agent asked for a search.
    private byte[] _planWanted = new byte[64];

    /// <summary>Agents made and not destroyed, enabled or not.</summary>
    private int _madeAgents;
    private readonly NavCrowd _crowd;
    private readonly Action<int> _steerOne;
    private readonly Action<int> _separateAndFinishOne;
    private readonly Action<int> _finishOne;
    private float _agentRadius = 0.5f;
    private int _frame;
    private NavGrid? _steerGrid;
    private NavGrid? _stampGrid;
    private int _stampVersion;
    private int _stamps;
    private float _steerDt;

    internal NavWorld(World world)
    {
        _world = world;
        _crowd = new NavCrowd(_agents);
        _steerOne = SteerOne;
        _separateAndFinishOne = SeparateAndFinishOne;
        _finishOne = FinishOne;
    }

    /// <summary>
    /// From this many agents on, steering and crowd separation share the frame out over a few spare cores
    /// (<see cref="NavWorkers"/>). Every agent's outcome is worked out from what stood before the step, so
    /// the result is the same to the bit on one thread or many; below this count waking the threads costs
    /// more than it saves (a level's few dozen agents; battles of 800 and 1600 step faster spread out).
    /// int.MaxValue keeps everything on the calling thread.
    /// </summary>
    public int ParallelAgents { get; set; } = 400;

    /// <summary>Obstacles are grown by this much, so an agent's centre kept off their cells keeps its body off them.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set
        {
            var r = NavValues.NonNegative(value);
            if (r == _agentRadius)
            {
                return;
            }

            _agentRadius = r;
            for (var i = 0; i < _obstacles.Count; i++)
            {
                RestampObstacle(_obstacles[i]);
            }
        }
    }

    /// <summary>Cells all path searches together may expand in one frame.</summary>
    public int ExpansionBudget { get; set; } = 1024;

    /// <summary>One search gives up after this many cells and answers its best partial path.</summary>
    public int MaxSearchExpansions
    {
        get => _finder.MaxExpansions;
        set => _finder.MaxExpansions = Math.Max(1, value);
    }

    /// <summary>A destination that moved less than this since the last search only shifts the path's end.</summary>
    public float RepathDistance { get; set; } = 0.5f;

    /// <summary>
    /// Far destinations may move further before a new search: this share of the distance to them. A
    /// chaser 30 m away gains nothing from a new path every half metre its quarry moves.
    /// </summary>
    public float RepathFraction { get; set; } = 0.1f;

    public bool HasGrid => Grid is not null;
    public int GridWidth => Grid?.Width ?? 0;
    public int GridHeight => Grid?.Height ?? 0;

    /// <summary>World position of the grid's first cell corner (x, z).</summary>
    public Vector2 GridOrigin => Grid is { } g ? new Vector2(g.OriginX, g.OriginZ) : Vector2.Zero;

    /// <summary>Changes whenever the grid is rebuilt or any of its cells opens or closes.</summary>
    public int Version => (_bakes * 1_000_003) + (_grid?.Version ?? 0);
    public int AgentCount => _agents.Count;
    public int ObstacleCount => _obstacles.Count;

    /// <summary>Searches waiting for their turn, the one under way included.</summary>
    public int PendingSearches => _waiting + (_searchAgent is not null ? 1 : 0);

    public int ExpandedLastFrame { get; private set; }

    public int SearchesLastFrame { get; private set; }

    internal NavGrid? Grid
    {
        get
        {
            EnsureGrid();
            return _grid;
        }
    }

    /// <summary>
    /// Names the state of the ground as it is now (which grid, and its <see cref="NavGrid.GroundVersion"/>);
    /// 0 while there is no grid. An agent that stays on a cell of ground of the same stamp knows without
    /// a look at the grid whether it can stand there and how high it stands.
    /// </summary>
    internal int GroundStamp => _grid is { } g ? GroundStampOf(g) : 0;

    /// <summary>Steps taken, for spreading occasional per-agent checks over frames.</summary>
    internal int Frame => _frame;

    /// <summary>The grid as it stands, without building it; for calls made while a scene is still being built.</summary>
    internal NavGrid? GridNoRebuild => _grid;

    public bool IsWalkable(Vector3 point) => Grid is not { } g || g.IsWalkable(point.X, point.Z);

    /// <summary>The open ground under a point: island, bridge, or none.</summary>
    public NavArea AreaAt(Vector3 point)
    {
        var g = Grid;
        return g is null ? NavArea.None : g.AreaAt(g.IndexOf(point.X, point.Z));
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        hit = point;
        var g = Grid;
        if (g is null)
        {
            return true;
        }

        var rings = (int)Math.Clamp(MathF.Ceiling(maxDistance * NavGrid.InverseCellSize), 0f, 256f);
        if (!g.FindNearestWalkable(point.X, point.Z, rings, out var p) || Vector2.Distance(p, new Vector2(point.X, point.Z)) > maxDistance + 1e-4f)
        {
            return false;
        }

        hit = new Vector3(p.X, g.HeightAt(g.IndexOf(p.X, p.Y)), p.Y);
        return true;
    }

    /// <summary>Can an agent walk the straight segment between two points?</summary>
    public bool IsLineWalkable(Vector3 from, Vector3 to) => Grid is not { } g || g.LineWalkable(from.X, from.Z, to.X, to.Z);

    internal void Step(float deltaTime)
    {
        EnsureGrid();
        _frame++;
        var grid = _grid;
        UpdateMovedObstacles();

        // The widest agent sizes the crowd's buckets; read here, where every agent is visited anyway.
        var solvers = _solvers;
        var maxRadius = 0f;
        for (var i = 0; i < _agents.Count; i++)
        {
            // The workers wrote these last frame: have the ones a few agents on fetched meanwhile.
            if (i + 8 < _agents.Count)
            {
                CacheHints.Prefetch(solvers[i + 8]);
            }

            if (i + 4 < _agents.Count)
            {
                CacheHints.Prefetch(solvers[i + 4].AgentTransform);
            }

            var s = solvers[i];
            maxRadius = MathF.Max(maxRadius, s.Radius);
            s.SyncFromTransform();
            EnsurePlaced(s, grid);
            if (grid is not null && s.HasDestination)
            {
                Validate(s, grid);
            }
        }

        if (grid is not null)
        {
            NoteChanges(grid);
            grid.ClearChanges();
        }

        RunSearches();

        if (!(deltaTime > 0f && float.IsFinite(deltaTime)))
        {
            for (var i = 0; i < _agents.Count; i++)
            {
                solvers[i].Finish(this, deltaTime);
            }

            return;
        }

        if (_agents.Count >= ParallelAgents)
        {
            StepParallel(grid, deltaTime, maxRadius);
            return;
        }

        // On one thread every agent is visited twice more: it steers, asks for its search and enters the
        // crowd's snapshot in one go, then is parted from the others and finished in another, while its
        // state is still in the cache. Each agent's outcome depends only on what stood before the pass
        // that changes it, so this ends where separate passes end (and where many threads end).
        var count = _agents.Count;
        _crowd.BeginCapture(count);
        for (var i = 0; i < count; i++)
        {
            var solver = solvers[i];
            solver.Steer(this, grid, deltaTime);
            if (solver.PlanWanted)
            {
                solver.PlanWanted = false;
                RequestPlan(solver.Agent);
            }

            _crowd.Capture(i, solver);
        }

        if (_crowd.Prepare(this, deltaTime, maxRadius))
        {
            for (var i = 0; i < count; i++)
            {
                var solver = solvers[i];
                _crowd.SeparateOne(i, solver);
                solver.Finish(this, deltaTime);
            }

            _crowd.End();
            return;
        }

        for (var i = 0; i < count; i++)
        {
            solvers[i].Finish(this, deltaTime);
        }
    }

    /// <summary>
    /// A big crowd steers, separates and finishes on a few threads; the searches it asks for are queued in
    /// its order in between. A finish writes the agent's own transform and reads its parents' world values,
    /// which are brought up to date here first; nothing else writes them while the threads run, except
    /// when a parent is itself an agent. Agents in such a line (carried and carrier) finish afterwards on
    /// this thread in agent order, as on one thread, since a carried agent's local place depends on
    /// whether its carrier has moved yet.
    /// </summary>
    private void StepParallel(NavGrid? grid, float deltaTime, float maxRadius)
    {
        var count = _agents.Count;
        _steerGrid = grid;
        _steerDt = deltaTime;

        // The ground's stamp is settled here, once: the finishes on other threads only read it.
        _ = GroundStamp;
        _crowd.BeginCapture(count);
        NavWorkers.Shared.For(count, _steerOne);
        _steerGrid = null;
        var solvers = _solvers;
        var wanted = _planWanted;
        for (var i = 0; i < count; i++)
        {
            var s = solvers[i];
            if (wanted[i] != 0)
            {
                wanted[i] = 0;
                RequestPlan(s.Agent);
            }

            SettleLine(s, i);
        }

        var separate = _crowd.Prepare(this, deltaTime, maxRadius);
        NavWorkers.Shared.For(count, separate ? _separateAndFinishOne : _finishOne);
        if (separate)
        {
            _crowd.End();
        }

        for (var i = 0; i < count; i++)
        {
            var s = solvers[i];
            s.AgentTransform.NavWriter = 0;
            if (s.FinishLater)
            {
                s.FinishLater = false;
                s.Finish(this, deltaTime);
            }
        }
    }

    /// <summary>
    /// Brings an agent's parents up to date before the threads read them, and leaves it (and the agent
    /// carrying it) for this thread when one of them is an agent, which every agent marked as it steered;
    /// likewise agents that share one transform.
    /// </summary>
    private void SettleLine(NavAgentSolver solver, int slot)
    {
        var own = solver.AgentTransform;
        if (own.NavWriter != slot + 1)
        {
            solver.FinishLater = true;
            _solvers[own.NavWriter - 1].FinishLater = true;
        }

        var parent = own.Parent;
        if (parent is null)
        {
            return;
        }

        _ = parent.Version;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p.NavWriter != 0)
            {
                solver.FinishLater = true;
                _solvers[p.NavWriter - 1].FinishLater = true;
            }
        }
    }

    /// <summary>A new stamp once the grid is another one or its ground changed since the last stamp was given.</summary>
    private int GroundStampOf(NavGrid grid)
    {
        if (grid != _stampGrid || grid.GroundVersion != _stampVersion || _stamps == 0)
        {
            _stampGrid = grid;
            _stampVersion = grid.GroundVersion;
            _stamps = _stamps == int.MaxValue ? 1 : _stamps + 1;
        }

        return _stamps;
    }

    private void SteerOne(int i)
    {
        var solver = _solvers[i];
        solver.Steer(this, _steerGrid, _steerDt);
        if (solver.PlanWanted)
        {
            // Handed over by slot: the stepping thread then reads a few packed bytes, not every agent
            // another thread has just written.
            solver.PlanWanted = false;
            _planWanted[i] = 1;
        }

        _crowd.Capture(i, solver);
        solver.AgentTransform.NavWriter = i + 1;
    }

    private void SeparateAndFinishOne(int i)
    {
        var solver = _solvers[i];
        _crowd.SeparateOne(i, solver);
        FinishOne(solver);
    }

    private void FinishOne(int i) => FinishOne(_solvers[i]);

    private void FinishOne(NavAgentSolver solver)
    {
        if (!solver.FinishLater)
        {
            solver.Finish(this, _steerDt);
        }
    }

    /// <summary>
    /// A new agent exists (most wait in a pool): the agent list, the line of path requests and the crowd's
    /// buffers make room for every agent there is, so a fight that brings them all out allocates nothing.
    /// </summary>
    internal void AgentMade()
    {
        _madeAgents++;
        if (_agents.Capacity < _madeAgents)
        {
            _agents.Capacity = Math.Max(64, 2 * _madeAgents);
            GrowSolvers();
        }

        if (_queue.Length < _madeAgents)
        {
            GrowQueue();
        }

        _crowd.Reserve(_madeAgents);
        for (var f = 0; f < _fields.Length; f++)
        {
            _fields[f].Reserve(_madeAgents);
        }

        // Enough agents to share a flood may come only now.
        PrepareFloods();
    }

    /// <summary>The solvers' array keeps the agent list's room.</summary>
    private void GrowSolvers()
    {
        if (_solvers.Length < _agents.Capacity)
        {
            Array.Resize(ref _solvers, _agents.Capacity);
            Array.Resize(ref _planWanted, _agents.Capacity);
        }
    }

    internal void AgentGone() => _madeAgents = Math.Max(0, _madeAgents - 1);

    internal void AddAgent(NavAgent agent)
    {
        if (agent.Solver.Slot >= 0)
        {
            return;
        }

        // The list and the line of agents waiting for a path grow together, with room for as many
        // again, so agents coming from pools late in a fight find room already made.
        if (_agents.Count == _agents.Capacity)
        {
            _agents.Capacity = Math.Max(64, 2 * (_agents.Count + 1));
        }

        GrowSolvers();

        if (_queue.Length < _agents.Count + 1)
        {
            GrowQueue();
        }

        agent.Solver.Slot = _agents.Count;
        _solvers[_agents.Count] = agent.Solver;
        _agents.Add(agent);
        agent.Solver.Register();
    }

    internal void RemoveAgent(NavAgent agent)
    {
        var slot = agent.Solver.Slot;
        if (slot < 0 || slot >= _agents.Count || _agents[slot] != agent)
        {
            return;
        }

        var last = _agents.Count - 1;
        if (slot != last)
        {
            _agents[slot] = _agents[last];
            _solvers[slot] = _solvers[last];
            _solvers[slot].Slot = slot;
        }

        _agents.RemoveAt(last);
        _solvers[last] = null!;
        agent.Solver.Unregister();
        agent.Solver.Slot = -1;
    }

    /// <summary>Builds the grid if needed, then brings the agent up to date, before one of its own calls.</summary>
    internal void PrepareForCall(NavAgent agent)
    {
        EnsureGrid();
        agent.Solver.SyncFromTransform();
        EnsurePlaced(agent.Solver, _grid);
    }

    internal Vector2 MoveOnGround(Vector2 from, Vector2 offset) => _grid is { } g ? g.Move(from, offset) : from + offset;

    internal float HeightAt(Vector2 p, float fallback)
    {
        var g = _grid;
        if (g is null)
        {
            return fallback;
        }

        var i = g.IndexOf(p.X, p.Y);
        return i >= 0 && g.Walk[i] != 0 ? g.HeightAt(i) : fallback;
    }

    /// <summary>The ground nearest to a point, for warps: the point itself when there is no grid.</summary>
    internal bool TryPlace(Vector2 point, float height, out Vector2 placed, out float placedHeight)
    {
        var g = Grid;
        placed = point;
        placedHeight = height;
        if (g is null)
        {
            return true;
        }

        if (!g.FindNearestWalkable(point.X, point.Y, PlacementRings, out placed))
        {
            return false;
        }

        placedHeight = g.HeightAt(g.IndexOf(placed.X, placed.Y));
        return true;
    }

    /// <summary>Puts an agent that is new, was moved from outside, or stands on a closed cell onto the nearest ground.</summary>
    private void EnsurePlaced(NavAgentSolver s, NavGrid? grid)
    {
        if (grid is null)
        {
            s.OnGrid = true;
            s.NeedsPlacement = false;
            return;
        }

        if (!s.NeedsPlacement && s.OnGrid && s.StandsOnWalkable(grid, GroundStampOf(grid)))
        {
            return;
        }

        if (!s.NeedsPlacement && !s.OnGrid && s.PlacementVersion == Version)
        {
            // Nothing changed since it last found no ground.
            return;
        }

        s.NeedsPlacement = false;
        s.PlacementVersion = Version;
        var wasOn = s.OnGrid;
        if (grid.FindNearestWalkable(s.Pos.X, s.Pos.Y, PlacementRings, out var p))
        {
            s.Pos = p;
            s.Y = grid.HeightAt(grid.IndexOf(p.X, p.Y));
            s.OnGrid = true;
            if ((!wasOn || s.Status == NavPathStatus.Invalid) && s.HasDestination)
            {
                RequestPlan(s.Agent);
            }
        }
        else
        {
            s.OnGrid = false;
        }
    }

    /// <summary>
    /// A path that ends at the ground nearest to an unreachable destination stays right until surfaces
    /// open or close, or until ground opens nearer to the destination than where the path ends; fighters
    /// stepping out of their places elsewhere cannot better it.
    /// </summary>
    private static bool GroundPartialHolds(NavAgentSolver s, NavGrid grid)
    {
        if (!s.GroundPartial || s.PathSurfaceVersion != grid.SurfaceVersion || s.CornerCount == 0)
        {
            return false;
        }

        // Ground nearer than the path's end, in grid steps, lies within as many cells of the goal's cell
        // each way (a step never covers more than one cell across).
        var gx = Math.Clamp(grid.CellX(s.DestinationValue.X), 0, grid.Width - 1);
        var gz = Math.Clamp(grid.CellZ(s.DestinationValue.Z), 0, grid.Height - 1);
        var end = s.Corners[s.CornerCount - 1];
        var dx = Math.Abs(grid.CellX(end.X) - gx);
        var dz = Math.Abs(grid.CellZ(end.Z) - gz);
        var reach = dx + dz + 1;
        var near = new NavCellRect { MinX = gx - reach, MinZ = gz - reach, MaxX = gx + reach, MaxZ = gz + reach };
        return !near.Intersects(grid.OpenedSinceClear);
    }

    private void Validate(NavAgentSolver s, NavGrid grid)
    {
        if (s.CheckedBlockVersion != grid.BlockVersion)
        {
            s.CheckedBlockVersion = grid.BlockVersion;
            if (s.Following && s.PathRect.Intersects(grid.BlockedSinceClear) && !s.PathClear(grid))
            {
                RequestPlan(s.Agent);
            }
        }

        if (s.CheckedOpenVersion != grid.OpenVersion)
        {
            s.CheckedOpenVersion = grid.OpenVersion;
            var detour = s.Following && s.CornerCount - s.CornerIndex > 1 && s.PathRect.Intersects(grid.OpenedSinceClear);
            if ((s.Status == NavPathStatus.Partial && !GroundPartialHolds(s, grid)) || detour)
            {
                RequestPlan(s.Agent);
            }
        }

        // Pushes and slides can put a corner out of sight; look now and then rather than every frame.
        if (s.Following && ((_frame + s.Slot) & 15) == 0)
        {
            var c = s.Corners[s.CornerIndex];
            if (!grid.LineWalkable(s.Pos.X, s.Pos.Y, c.X, c.Z))
            {
                RequestPlan(s.Agent);
            }
        }
    }
}
