using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// The world's navigation: the walk grid built from every <see cref="NavSurface"/>, the obstacles stamped
/// into it, the path searches of the agents and the agents' movement, once per frame after Update.
/// The grid is built on first use after the set of surfaces changed (or at once by <see cref="Rebuild"/>).
/// Path searches share one budget of expanded cells per frame; an agent whose search did not fit keeps
/// walking its old path and gets its new one in a later frame. Without any surface there is no grid and
/// agents move freely on the ground plane, which is what code-built test and sandbox scenes want.
/// </summary>
public sealed class NavWorld
{
    public const float CellSize = NavGrid.CellSize;

    /// <summary>How far (in cells) a destination off the ground is moved onto the ground.</summary>
    internal const int GoalRings = 8;

    /// <summary>How far (in cells) an agent put down or pushed off blocked cells looks for ground.</summary>
    private const int PlacementRings = 20;

    private const int SearchStartCost = 4;

    private readonly World _world;
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<NavSurface> _surfaceScratch = new();
    private readonly NavPathfinder _finder = new();
    private readonly NavCornerBuilder _corners = new();
    private readonly NavAgentHash _hash = new();
    private NavSurface[] _baked = Array.Empty<NavSurface>();
    private Vector2[] _positions = new Vector2[64];
    private Vector2[] _push = new Vector2[64];
    private float[] _radii = new float[64];
    private NavAgent?[] _queue = new NavAgent?[64];
    private int _queueHead;
    private int _queueCount;

    // Agents waiting for a search; the queue may also hold entries of agents that gave theirs up.
    private int _waiting;
    private NavAgent? _searchAgent;
    private Vector2 _searchStart;
    private Vector2 _searchGoal;
    private NavGrid? _grid;
    private bool _dirty = true;
    private float _agentRadius = 0.5f;
    private int _frame;
    private int _bakes;

    internal NavWorld(World world)
    {
        _world = world;
    }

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

    /// <summary>Steps taken, for spreading occasional per-agent checks over frames.</summary>
    internal int Frame => _frame;

    /// <summary>The grid as it stands, without building it; for calls made while a scene is still being built.</summary>
    internal NavGrid? GridNoRebuild => _grid;

    /// <summary>Builds the walk grid again from every surface in the scenes (inactive ones closed), now.</summary>
    public void Rebuild()
    {
        _dirty = false;
        _bakes++;
        for (var i = 0; i < _baked.Length; i++)
        {
            _baked[i].BakeIndex = -1;
            _baked[i].Host = null;
        }

        _surfaceScratch.Clear();
        _world.FindObjectsOfType(_surfaceScratch, includeInactive: true);
        _baked = _surfaceScratch.ToArray();
        _surfaceScratch.Clear();
        var bakes = new NavSurfaceBake[_baked.Length];
        for (var i = 0; i < _baked.Length; i++)
        {
            bakes[i] = _baked[i].ToBake();
            _baked[i].BakeIndex = i;
            _baked[i].Host = this;
        }

        _grid = NavGrid.Build(bakes);
        _finder.Attach(_grid);
        if (_grid is not null)
        {
            _corners.Prepare(_grid.CellCount);
        }
        if (_searchAgent is not null)
        {
            PushFront(_searchAgent);
            _searchAgent = null;
        }

        for (var i = 0; i < _obstacles.Count; i++)
        {
            _obstacles[i].Stamped = false;
            Stamp(_obstacles[i]);
        }

        _grid?.ClearChanges();
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            a.NeedsPlacement = true;
            if (a.HasDestination)
            {
                RequestPlan(a);
            }
        }
    }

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

    internal void Step(float deltaTime)
    {
        EnsureGrid();
        _frame++;
        var grid = _grid;
        UpdateMovedObstacles();

        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            a.SyncFromTransform();
            EnsurePlaced(a, grid);
            if (grid is not null && a.HasDestination)
            {
                Validate(a, grid);
            }
        }

        grid?.ClearChanges();
        RunSearches();

        if (deltaTime > 0f && float.IsFinite(deltaTime))
        {
            for (var i = 0; i < _agents.Count; i++)
            {
                _agents[i].Steer(this, grid, deltaTime);
            }

            Separate();
        }

        for (var i = 0; i < _agents.Count; i++)
        {
            _agents[i].Finish(this, deltaTime);
        }
    }

    internal void AddAgent(NavAgent agent)
    {
        if (agent.Slot >= 0)
        {
            return;
        }

        agent.Slot = _agents.Count;
        _agents.Add(agent);
        agent.Register();
    }

    internal void RemoveAgent(NavAgent agent)
    {
        var slot = agent.Slot;
        if (slot < 0 || slot >= _agents.Count || _agents[slot] != agent)
        {
            return;
        }

        var last = _agents.Count - 1;
        if (slot != last)
        {
            _agents[slot] = _agents[last];
            _agents[slot].Slot = slot;
        }

        _agents.RemoveAt(last);
        agent.Unregister();
        agent.Slot = -1;
    }

    internal void AddObstacle(NavObstacle obstacle)
    {
        if (obstacle.Slot >= 0)
        {
            return;
        }

        obstacle.Slot = _obstacles.Count;
        _obstacles.Add(obstacle);
        Stamp(obstacle);
    }

    internal void RemoveObstacle(NavObstacle obstacle)
    {
        var slot = obstacle.Slot;
        if (slot < 0 || slot >= _obstacles.Count || _obstacles[slot] != obstacle)
        {
            return;
        }

        Unstamp(obstacle);
        var last = _obstacles.Count - 1;
        if (slot != last)
        {
            _obstacles[slot] = _obstacles[last];
            _obstacles[slot].Slot = slot;
        }

        _obstacles.RemoveAt(last);
        obstacle.Slot = -1;
    }

    internal void RestampObstacle(NavObstacle obstacle)
    {
        Unstamp(obstacle);
        Stamp(obstacle);
    }

    internal void SurfaceSwitched(NavSurface surface, bool open)
    {
        if (!_dirty && surface.Host == this && surface.BakeIndex >= 0 && _grid is not null)
        {
            _grid.SetSurfaceOpen(surface.BakeIndex, open);
        }
        else if (open)
        {
            // Ground the grid has never seen: build again on next use.
            _dirty = true;
        }
    }

    internal void SurfaceChanged(NavSurface surface)
    {
        if (surface.Host == this)
        {
            _dirty = true;
        }
    }

    internal void RequestPlan(NavAgent agent)
    {
        if (agent.Queued || agent.Slot < 0)
        {
            return;
        }

        agent.Queued = true;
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
        if (agent.Queued)
        {
            agent.Queued = false;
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

    /// <summary>Builds the grid if needed, then brings the agent up to date, before one of its own calls.</summary>
    internal void PrepareForCall(NavAgent agent)
    {
        EnsureGrid();
        agent.SyncFromTransform();
        EnsurePlaced(agent, _grid);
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

    private void EnsureGrid()
    {
        if (_dirty)
        {
            Rebuild();
        }
    }

    /// <summary>Puts an agent that is new, was moved from outside, or stands on a closed cell onto the nearest ground.</summary>
    private void EnsurePlaced(NavAgent a, NavGrid? grid)
    {
        if (grid is null)
        {
            a.OnGrid = true;
            a.NeedsPlacement = false;
            return;
        }

        if (!a.NeedsPlacement && a.OnGrid && grid.IsWalkable(a.Pos.X, a.Pos.Y))
        {
            return;
        }

        if (!a.NeedsPlacement && !a.OnGrid && a.PlacementVersion == Version)
        {
            // Nothing changed since it last found no ground.
            return;
        }

        a.NeedsPlacement = false;
        a.PlacementVersion = Version;
        var wasOn = a.OnGrid;
        if (grid.FindNearestWalkable(a.Pos.X, a.Pos.Y, PlacementRings, out var p))
        {
            a.Pos = p;
            a.Y = grid.HeightAt(grid.IndexOf(p.X, p.Y));
            a.OnGrid = true;
            if ((!wasOn || a.Status == NavPathStatus.Invalid) && a.HasDestination)
            {
                RequestPlan(a);
            }
        }
        else
        {
            a.OnGrid = false;
        }
    }

    private void Validate(NavAgent a, NavGrid grid)
    {
        if (a.CheckedBlockVersion != grid.BlockVersion)
        {
            a.CheckedBlockVersion = grid.BlockVersion;
            if (a.Following && a.PathRect.Intersects(grid.BlockedSinceClear) && !a.PathClear(grid))
            {
                RequestPlan(a);
            }
        }

        if (a.CheckedOpenVersion != grid.OpenVersion)
        {
            a.CheckedOpenVersion = grid.OpenVersion;
            var detour = a.Following && a.CornerCount - a.CornerIndex > 1 && a.PathRect.Intersects(grid.OpenedSinceClear);
            if (a.Status == NavPathStatus.Partial || detour)
            {
                RequestPlan(a);
            }
        }

        // Pushes and slides can put a corner out of sight; look now and then rather than every frame.
        if (a.Following && ((_frame + a.Slot) & 15) == 0)
        {
            var c = a.Corners[a.CornerIndex];
            if (!grid.LineWalkable(a.Pos.X, a.Pos.Y, c.X, c.Z))
            {
                RequestPlan(a);
            }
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

            if (!next.Queued || next.Slot < 0)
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
        var destination = a.DestinationValue;
        var goal = new Vector2(destination.X, destination.Z);
        a.RequestedGoal = goal;
        var grid = _grid;
        if (grid is null)
        {
            _corners.Single(null, goal, destination.Y);
            a.AdoptPath(_corners.Corners, NavPathStatus.Complete, null);
            return;
        }

        if (!a.OnGrid || !grid.IsWalkable(a.Pos.X, a.Pos.Y))
        {
            a.SetInvalid();
            return;
        }

        var status = Plan(grid, a.Pos, goal, 0, out var searching);
        if (searching)
        {
            _searchAgent = a;
            return;
        }

        a.AdoptPath(_corners.Corners, status, grid);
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
        a.AdoptPath(_corners.Corners, status, grid);
        var goal = new Vector2(a.DestinationValue.X, a.DestinationValue.Z);
        var repath = RepathThreshold(Vector2.Distance(a.Pos, goal));
        if (Vector2.DistanceSquared(goal, a.RequestedGoal) > repath * repath)
        {
            // The destination ran away while we searched: walk this path and look again.
            RequestPlan(a);
        }
        else
        {
            a.CatchUpWithDestination(this);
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

    private void Separate()
    {
        var count = _agents.Count;
        if (count < 2)
        {
            if (count == 1)
            {
                _agents[0].TouchingSameGoal = false;
            }

            return;
        }

        if (_positions.Length < count)
        {
            _positions = new Vector2[Math.Max(count, _positions.Length * 2)];
            _push = new Vector2[_positions.Length];
            _radii = new float[_positions.Length];
        }

        var maxRadius = 0f;
        for (var i = 0; i < count; i++)
        {
            var a = _agents[i];
            _positions[i] = a.Pos;
            _radii[i] = a.Radius;
            _push[i] = Vector2.Zero;
            a.TouchingSameGoal = false;
            maxRadius = MathF.Max(maxRadius, a.Radius);
        }

        if (maxRadius <= 0f)
        {
            return;
        }

        // Buckets at least one neighbourhood wide, so the 3 by 3 around an agent hold all it can touch.
        _hash.Build(new ReadOnlySpan<Vector2>(_positions, 0, count), 2f * maxRadius);
        Span<int> seen = stackalloc int[9];
        var positions = _positions;
        var radii = _radii;
        for (var i = 0; i < count; i++)
        {
            var p = positions[i];
            var ri = radii[i];
            var cx = _hash.CellOf(p.X);
            var cz = _hash.CellOf(p.Y);
            var seenCount = 0;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var bucket = _hash.Bucket(cx + dx, cz + dz);
                    if (seen[..seenCount].Contains(bucket))
                    {
                        continue;
                    }

                    seen[seenCount++] = bucket;
                    foreach (var j in _hash.InBucket(bucket))
                    {
                        if (j <= i)
                        {
                            continue;
                        }

                        var reach = ri + radii[j];
                        if (Vector2.DistanceSquared(positions[j], p) < reach * reach)
                        {
                            Separate(_agents[i], i, _agents[j], j, reach);
                        }
                    }
                }
            }
        }

        for (var i = 0; i < count; i++)
        {
            if (_push[i] != Vector2.Zero)
            {
                _agents[i].Push(this, _push[i]);
            }
        }
    }

    /// <summary>Parts two agents that overlap (closer than <paramref name="reach"/>), half the overlap each.</summary>
    private void Separate(NavAgent a, int i, NavAgent b, int j, float reach)
    {
        var d = _positions[j] - _positions[i];
        var dist = d.Length();
        Vector2 normal;
        if (dist > 1e-4f)
        {
            normal = d / dist;
        }
        else
        {
            // Standing on the same spot: part them in a direction fixed by who they are.
            var angle = ((i * 0.618034f) + (j * 0.381966f)) * MathF.Tau;
            normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        var half = normal * ((reach - dist) * 0.5f);
        _push[i] -= half;
        _push[j] += half;
        if (a.HasDestination && b.HasDestination && SameGoal(a, b, reach))
        {
            a.TouchingSameGoal = true;
            b.TouchingSameGoal = true;
            CrowdArrive(a, b);
            CrowdArrive(b, a);
        }
    }

    private static bool SameGoal(NavAgent a, NavAgent b, float reach)
    {
        var same = reach * 0.5f;
        return Vector2.DistanceSquared(NavAgent.Flat(a.DestinationValue), NavAgent.Flat(b.DestinationValue)) <= same * same;
    }

    /// <summary>
    /// Many agents sent to one spot cannot all stand on it: one that touches an agent bound for (nearly)
    /// the same spot, already arrived and nearer to it, counts as arrived too.
    /// </summary>
    private static void CrowdArrive(NavAgent walker, NavAgent other)
    {
        if (!walker.WalkingLastStretch || !other.Arrived)
        {
            return;
        }

        var goal = NavAgent.Flat(walker.DestinationValue);
        if (Vector2.DistanceSquared(other.Pos, goal) < Vector2.DistanceSquared(walker.Pos, goal))
        {
            walker.ArriveInCrowd();
        }
    }

    private void UpdateMovedObstacles()
    {
        for (var i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            var version = o.Transform.Version;
            if (version == o.SeenVersion)
            {
                continue;
            }

            o.SeenVersion = version;
            if (!o.Stamped || !o.ComputeFootprint().NearlyEquals(o.StampedFootprint, o.MoveThreshold))
            {
                RestampObstacle(o);
            }
        }
    }

    private void Stamp(NavObstacle o)
    {
        var g = _grid;
        if (g is null || o.Stamped)
        {
            return;
        }

        var footprint = o.ComputeFootprint();
        g.StampObstacle(footprint, _agentRadius, 1);
        o.Stamped = true;
        o.StampedFootprint = footprint;
        o.StampedGrow = _agentRadius;
        o.SeenVersion = o.Transform.Version;
    }

    private void Unstamp(NavObstacle o)
    {
        if (!o.Stamped)
        {
            return;
        }

        o.Stamped = false;
        _grid?.StampObstacle(o.StampedFootprint, o.StampedGrow, -1);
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
        if (!agent.Queued)
        {
            agent.Queued = true;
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
