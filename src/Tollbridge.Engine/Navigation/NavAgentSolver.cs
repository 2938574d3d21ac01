using System;
using System.Numerics;
using Tollbridge.Engine.Maths;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// What the navigation world keeps for one agent while it walks, apart from what is authored on the
/// <see cref="NavAgent"/> itself: its place in the world's list, where it stands, its path and how far
/// along it is, its speed, and the book-keeping that tells it when it has arrived or is jammed. The
/// world steers, pushes and finishes agents through this; it reads speeds and sizes from the component.
/// </summary>
internal sealed class NavAgentSolver
{
    private const float ArriveEpsilon = 0.05f;
    private const float CornerReach = 0.3f;
    private const float LookAhead = 1.25f;
    private const float StallTime = 0.4f;

    /// <summary>Within this of the end of its path an agent keeps the end exactly on its destination.</summary>
    private const float NearEnd = 4f;

    /// <summary>How far an agent that reached its spot may be shoved before it walks back.</summary>
    private const float RestTolerance = 0.15f;

    internal Vector2 Pos;
    internal float Y;
    internal Vector2 SteerVelocity;
    internal Vector2 SteerDisplacement;
    internal Vector2 MoveDisplacement;
    internal int WrittenVersion;
    internal Vector3 LastWritten;
    internal bool NeedsPlacement;
    internal bool OnGrid;
    internal int PlacementVersion = int.MinValue;
    internal bool HasDestination;
    internal Vector3 DestinationValue;
    internal Vector2 RequestedGoal;
    internal Vector2 RetargetedGoal;
    internal bool HasPlanned;
    internal bool Queued;

    /// <summary>Steering found the path wants searching again; the world queues it once every agent has steered.</summary>
    internal bool PlanWanted;

    /// <summary>While queued: the hashed block of the destination it was counted under.</summary>
    internal int VoteKey;

    /// <summary>The shared flood it waits on while that floods, or -1.</summary>
    internal int ParkedOn = -1;

    /// <summary>The shared floods whose lines hold a place of this agent, one bit per flood.</summary>
    internal byte InParkLines;
    internal bool Following;
    internal bool Arrived;
    internal NavPathStatus Status;
    internal Vector3[] Corners = new Vector3[32];
    internal int CornerCount;
    internal int CornerIndex;
    internal NavCellRect PathRect = NavCellRect.Empty;

    /// <summary>Where the path ended when it was last searched for (later moves of its end do not count).</summary>
    internal Vector2 SearchedEnd;

    /// <summary>
    /// The path is partial because its destination lies off the ground or on ground no way joins: it
    /// ends at the nearest ground that can be reached, which only surfaces opening can change.
    /// </summary>
    internal bool GroundPartial;

    /// <summary>Queued only because the destination moved: the path may be kept if its end can follow.</summary>
    internal bool MayKeepPath;

    /// <summary>The grid's surface version when the path was adopted.</summary>
    internal int PathSurfaceVersion;
    internal int CheckedBlockVersion;
    internal int CheckedOpenVersion;

    /// <summary>How the agent moved last frame, by its path and by Move; pushes by others do not count.</summary>
    internal Vector3 Velocity;

    /// <summary>The navigation world while the agent is on; null before it was first switched on.</summary>
    internal NavWorld? Nav;

    /// <summary>Overlapped, in the last separation pass, another agent bound for the same spot.</summary>
    internal bool TouchingSameGoal;

    // The agent's settings live here, next to what the passes over every agent read, so steering and
    // separating an agent need not visit the component as well; NavAgent's properties read and write them.
    internal float Speed = 3.5f;
    internal float Acceleration = 16f;
    internal float AngularSpeed = 360f;
    internal float StoppingDistance;
    internal float Radius = 0.5f;
    internal bool AutoBraking = true;
    internal bool UpdateRotation = true;
    internal bool IsStopped;

    private readonly NavAgent _agent;

    // The agent's transform, kept from when it was first switched on (a component never changes object),
    // so the passes over every agent go straight to it.
    private Transform? _transform;
    private float _bestRemaining = float.MaxValue;
    private float _stalled;
    private Vector2 _restPoint;
    private float _restTolerance;
    private bool _steering;
    private bool _faced;
    private Vector2 _facedHeading;

    // The cell the agent last stood on, whether it was walkable and its height, on the ground of
    // _groundStamp (NavWorld.GroundStamp): an agent that stays on its cell, as it does most frames even
    // while it walks, needs no look at the grid for them.
    private int _groundCell = -1;
    private int _groundStamp;
    private bool _groundWalk;
    private bool _groundHeightKnown;
    private float _groundHeight;

    public NavAgentSolver(NavAgent agent) => _agent = agent;

    internal NavAgent Agent => _agent;

    /// <summary>Place in the world's list of agents; -1 while the agent is off.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>The agent's transform; reads before the agent was first switched on ask the component.</summary>
    internal Transform AgentTransform => _transform ?? _agent.Transform;

    /// <summary>Left for the navigation world's own thread to finish, after the crowd's threads are done.</summary>
    internal bool FinishLater { get; set; }

    internal void Register()
    {
        _transform ??= _agent.Transform;
        var p = _transform.Position;
        Pos = new Vector2(p.X, p.Z);
        Y = p.Y;
        LastWritten = p;
        WrittenVersion = _transform.Version;
        NeedsPlacement = true;
        OnGrid = false;
        PlacementVersion = int.MinValue;
        SteerVelocity = Vector2.Zero;
        SteerDisplacement = Vector2.Zero;
        MoveDisplacement = Vector2.Zero;
        Velocity = Vector3.Zero;
        ClearPath();
    }

    internal void Unregister()
    {
        ClearPath();
        SteerVelocity = Vector2.Zero;
        Velocity = Vector3.Zero;
    }

    /// <summary>Is the cell under the agent walkable, on the ground of <paramref name="stamp"/> (not 0)?</summary>
    internal bool StandsOnWalkable(NavGrid grid, int stamp)
    {
        LookAtGround(grid, stamp);
        return _groundWalk;
    }

    private void LookAtGround(NavGrid grid, int stamp)
    {
        var i = grid.IndexOf(Pos.X, Pos.Y);
        if (i == _groundCell && stamp == _groundStamp)
        {
            return;
        }

        _groundCell = i;
        _groundStamp = stamp;
        _groundWalk = i >= 0 && grid.Walk[i] != 0;
        _groundHeightKnown = false;
    }

    /// <summary>Someone else moved the transform: treat it as a warp to the ground nearest to where it now is.</summary>
    internal void SyncFromTransform()
    {
        var transform = AgentTransform;
        if (transform.Version == WrittenVersion)
        {
            return;
        }

        WrittenVersion = transform.Version;
        _faced = false;
        var p = transform.Position;
        if (MathF.Abs(p.X - LastWritten.X) > 1e-4f || MathF.Abs(p.Z - LastWritten.Z) > 1e-4f || MathF.Abs(p.Y - LastWritten.Y) > 1e-4f)
        {
            Pos = new Vector2(p.X, p.Z);
            Y = p.Y;
            LastWritten = p;
            NeedsPlacement = true;
            SteerVelocity = Vector2.Zero;
            if (Following && Nav is not null)
            {
                Nav.RequestPlan(_agent);
            }
        }
    }

    internal void AdoptPath(ReadOnlySpan<Vector3> corners, NavPathStatus status, NavGrid? grid)
    {
        if (Corners.Length < corners.Length)
        {
            // Twice the longest path yet, so an agent's next long path rarely has to grow it again.
            Corners = new Vector3[Math.Max(2 * corners.Length, Corners.Length * 2)];
        }

        corners.CopyTo(Corners);
        CornerCount = corners.Length;
        CornerIndex = 0;
        Status = status;
        HasPlanned = true;
        Following = CornerCount > 0;
        Arrived = false;
        RetargetedGoal = RequestedGoal;
        _bestRemaining = float.MaxValue;
        _stalled = 0f;
        PathRect = NavCellRect.Empty;
        GroundPartial = false;
        SearchedEnd = CornerCount > 0 ? Flat(Corners[CornerCount - 1]) : Pos;
        if (grid is not null)
        {
            PathSurfaceVersion = grid.SurfaceVersion;
            PathRect.Include(grid.CellX(Pos.X), grid.CellZ(Pos.Y));
            for (var i = 0; i < CornerCount; i++)
            {
                PathRect.Include(grid.CellX(Corners[i].X), grid.CellZ(Corners[i].Z));
            }

            CheckedBlockVersion = grid.BlockVersion;
            CheckedOpenVersion = grid.OpenVersion;
        }
    }

    internal void SetInvalid()
    {
        CornerCount = 0;
        CornerIndex = 0;
        Following = false;
        Arrived = false;
        HasPlanned = true;
        Status = NavPathStatus.Invalid;
    }

    /// <summary>Is the rest of the path (from where the agent stands) still walkable?</summary>
    internal bool PathClear(NavGrid grid)
    {
        var from = Pos;
        for (var i = CornerIndex; i < CornerCount; i++)
        {
            var to = Flat(Corners[i]);
            if (!grid.LineWalkable(from.X, from.Y, to.X, to.Y))
            {
                return false;
            }

            from = to;
        }

        return true;
    }

    /// <summary>
    /// Walks the agent a frame along its path. It touches nothing but this agent (a new search it needs is
    /// only noted in <see cref="PlanWanted"/>), so agents can steer on several threads at once.
    /// </summary>
    internal void Steer(NavWorld nav, NavGrid? grid, float dt)
    {
        _steering = true;
        SteerAlone(nav, grid, dt);
        _steering = false;
    }

    private void SteerAlone(NavWorld nav, NavGrid? grid, float dt)
    {
        SteerDisplacement = Vector2.Zero;
        if (!OnGrid || (!HasDestination && !Following && SteerVelocity == Vector2.Zero))
        {
            // Off the ground, or standing with nowhere to go: nothing to steer.
            SteerVelocity = Vector2.Zero;
            return;
        }

        if (Arrived && HasDestination && CornerCount > 0 && Vector2.DistanceSquared(Pos, _restPoint) > _restTolerance * _restTolerance)
        {
            // Shoved off the spot it had reached: walk back.
            CornerIndex = CornerCount - 1;
            Following = true;
            Arrived = false;
            _bestRemaining = float.MaxValue;
            _stalled = 0f;
        }

        var desired = Vector2.Zero;
        var last = false;
        var remaining = 0f;
        var toTarget = Vector2.Zero;
        if (Following && CornerCount > 0)
        {
            AdvanceCorners(grid);
            toTarget = Flat(Corners[CornerIndex]) - Pos;
            var distance = toTarget.Length();
            last = CornerIndex == CornerCount - 1;
            if (last && distance < NearEnd && Vector2.DistanceSquared(Flat(DestinationValue), RetargetedGoal) > 1e-8f)
            {
                Retarget(nav, Flat(DestinationValue), true);
                toTarget = Flat(Corners[CornerIndex]) - Pos;
                distance = toTarget.Length();
            }

            if (last)
            {
                remaining = distance - StoppingDistance;
                if (remaining <= ArriveEpsilon)
                {
                    Arrive(RestTolerance);
                    return;
                }

                if (Jammed(remaining, dt))
                {
                    ArriveInCrowd();
                    return;
                }
            }

            if (!IsStopped && distance > 1e-6f)
            {
                var speed = Speed;
                if (last && AutoBraking)
                {
                    speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * remaining));
                }

                desired = toTarget / distance * speed;
            }
        }
        else if (HasDestination && CornerCount == 0 && Status == NavPathStatus.None && !IsStopped)
        {
            // Still waiting for its first path in a busy frame: head straight for the destination meanwhile.
            toTarget = Flat(DestinationValue) - Pos;
            var distance = toTarget.Length();
            var ahead = distance - StoppingDistance;
            if (ahead > ArriveEpsilon)
            {
                var speed = MathF.Min(Speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * ahead));
                desired = toTarget / distance * speed;
            }
        }

        SteerVelocity = MoveTowards(SteerVelocity, desired, Acceleration * dt);
        if (SteerVelocity.LengthSquared() < 1e-10f)
        {
            SteerVelocity = Vector2.Zero;
            return;
        }

        var step = SteerVelocity * dt;
        if (last && step.LengthSquared() > remaining * remaining)
        {
            // Land on the stopping point rather than beyond it.
            step = step * (remaining / step.Length());
        }

        var moved = nav.MoveOnGround(Pos, step);
        SteerDisplacement = moved - Pos;
        Pos = moved;
        SteerVelocity = SteerDisplacement / dt;
    }

    /// <summary>Pushes from neighbours: they move the agent but are not walking, so they stay out of the velocity.</summary>
    internal void Push(NavWorld nav, Vector2 push)
    {
        if (!OnGrid)
        {
            return;
        }

        var length = push.Length();
        var limit = MathF.Max(Radius, 0.05f);
        if (length > limit)
        {
            push *= limit / length;
        }

        Pos = nav.MoveOnGround(Pos, push);
    }

    /// <summary>Gives up walking: others bound for the same spot already stand on it.</summary>
    internal void ArriveInCrowd() => Arrive(MathF.Max(Radius, RestTolerance));

    /// <summary>Walking the last leg of its path, or standing at its end: the end is all there is to move.</summary>
    internal bool OnLastLeg => CornerCount > 0 && (!Following || CornerIndex >= CornerCount - 1);

    internal bool NearPathEnd => CornerCount > 0 && Vector2.DistanceSquared(Pos, Flat(Corners[CornerCount - 1])) < NearEnd * NearEnd;
    internal bool WalkingLastStretch => Following && !IsStopped && CornerIndex == CornerCount - 1;

    internal void Finish(NavWorld nav, float dt)
    {
        if (dt > 0f)
        {
            var v = (SteerDisplacement + MoveDisplacement) / dt;
            Velocity = new Vector3(v.X, 0f, v.Y);
        }

        if (OnGrid)
        {
            // The ground's height where there is ground; off it the agent keeps its height.
            var grid = nav.GridNoRebuild;
            var stamp = nav.GroundStamp;
            if (grid is not null && stamp != 0)
            {
                LookAtGround(grid, stamp);
                if (_groundWalk)
                {
                    if (!_groundHeightKnown)
                    {
                        _groundHeight = grid.HeightAt(_groundCell);
                        _groundHeightKnown = true;
                    }

                    Y = _groundHeight;
                }
            }
            else
            {
                Y = nav.HeightAt(Pos, Y);
            }
        }

        if (UpdateRotation && dt > 0f && SteerDisplacement.LengthSquared() > 1e-8f
            && Turn(Vector2.Normalize(SteerDisplacement), dt, out var rotation))
        {
            WriteTransform(rotation);
        }
        else
        {
            WriteTransform();
        }

        SteerDisplacement = Vector2.Zero;
        MoveDisplacement = Vector2.Zero;
    }

    /// <summary>
    /// The body's new facing, turned towards the heading; false when it needs no turn (walking straight
    /// on, there is nothing to work out).
    /// </summary>
    private bool Turn(Vector2 heading, float dt, out Quaternion rotation)
    {
        var transform = AgentTransform;
        if (_faced && transform.Version == WrittenVersion && Vector2.Dot(heading, _facedHeading) > 0.99999f)
        {
            rotation = default;
            return false;
        }

        var target = MathUtil.LookRotation(new Vector3(heading.X, 0f, heading.Y));
        var current = transform.Rotation;
        var angle = MathUtil.Angle(current, target);
        var step = AngularSpeed * dt;
        _faced = angle <= step;
        _facedHeading = heading;
        rotation = _faced ? target : Quaternion.Slerp(current, target, step / angle);
        return true;
    }

    internal void WriteTransform()
    {
        var transform = AgentTransform;
        var p = new Vector3(Pos.X, Y, Pos.Y);
        if (p == LastWritten)
        {
            // Standing where it was written last: the version read once tells whether anyone moved it since.
            var version = transform.Version;
            if (version == WrittenVersion)
            {
                return;
            }
        }

        transform.Position = p;
        LastWritten = p;
        WrittenVersion = transform.Version;
    }

    /// <summary>Position and facing in one write, so everything the agent carries is told once that it moved.</summary>
    private void WriteTransform(Quaternion rotation)
    {
        var transform = AgentTransform;
        var p = new Vector3(Pos.X, Y, Pos.Y);
        transform.SetPositionAndRotation(p, rotation);
        LastWritten = p;
        WrittenVersion = transform.Version;
    }

    internal void ClearPath()
    {
        HasDestination = false;
        HasPlanned = false;
        Following = false;
        Arrived = false;
        CornerCount = 0;
        CornerIndex = 0;
        Status = NavPathStatus.None;
        if (Nav is not null)
        {
            Nav.Unqueue(_agent);
            Nav.ForgetSearch(_agent);
        }
        else
        {
            Queued = false;
        }
    }

    /// <summary>A path searched for an older destination: shift its end to the current one if it can be seen.</summary>
    internal void CatchUpWithDestination(NavWorld nav)
    {
        var goal = Flat(DestinationValue);
        if (Vector2.DistanceSquared(goal, RequestedGoal) > 1e-8f)
        {
            Retarget(nav, goal, false);
        }
    }

    /// <summary>
    /// Moves the end of the path to the new goal when the last corner sees it (true); else asks for a
    /// search if <paramref name="orSearch"/>.
    /// </summary>
    internal bool Retarget(NavWorld nav, Vector2 goal, bool orSearch)
    {
        if (Status != NavPathStatus.Complete || CornerCount == 0)
        {
            return false;
        }

        RetargetedGoal = goal;

        var grid = nav.GridNoRebuild;
        var end = goal;
        if (grid is not null && !grid.IsWalkable(end.X, end.Y) && !grid.FindNearestWalkable(end.X, end.Y, NavWorld.GoalRings, out end))
        {
            if (orSearch)
            {
                AskForPlan(nav);
            }

            return false;
        }

        var onLast = !Following || CornerIndex >= CornerCount - 1;
        var from = onLast ? Pos : Flat(Corners[CornerCount - 2]);
        if (grid is not null && !grid.LineWalkable(from.X, from.Y, end.X, end.Y))
        {
            if (orSearch)
            {
                AskForPlan(nav);
            }

            return false;
        }

        Corners[CornerCount - 1] = new Vector3(end.X, nav.HeightAt(end, Corners[CornerCount - 1].Y), end.Y);
        if (grid is not null)
        {
            PathRect.Include(grid.CellX(end.X), grid.CellZ(end.Y));
        }

        if (!Following && Vector2.Distance(Pos, end) > StoppingDistance + (ArriveEpsilon * 2f))
        {
            CornerIndex = CornerCount - 1;
            Following = true;
            Arrived = false;
            _bestRemaining = float.MaxValue;
            _stalled = 0f;
        }

        return true;
    }

    /// <summary>Puts the path's last corner on <paramref name="end"/>, which the leg before it can walk to.</summary>
    internal void MoveEnd(NavGrid grid, Vector2 end, float height)
    {
        Corners[CornerCount - 1] = new Vector3(end.X, height, end.Y);
        PathRect.Include(grid.CellX(end.X), grid.CellZ(end.Y));
        RetargetedGoal = RequestedGoal;
    }

    private void AskForPlan(NavWorld nav)
    {
        if (_steering)
        {
            PlanWanted = true;
        }
        else
        {
            nav.RequestPlan(_agent);
        }
    }

    /// <summary>
    /// Close to the destination, pressed against others bound for it and no nearer for a while: the crowd
    /// stands on the spot, and pushing on would only shove it about.
    /// </summary>
    private bool Jammed(float remaining, float dt)
    {
        if (remaining < _bestRemaining - ArriveEpsilon)
        {
            _bestRemaining = remaining;
            _stalled = 0f;
            return false;
        }

        _stalled += dt;
        return _stalled >= StallTime && TouchingSameGoal && remaining < 4f * Radius;
    }

    private void AdvanceCorners(NavGrid? grid)
    {
        while (CornerIndex < CornerCount - 1)
        {
            var distance = Vector2.Distance(Pos, Flat(Corners[CornerIndex]));
            if (distance <= CornerReach)
            {
                CornerIndex++;
                continue;
            }

            var next = Flat(Corners[CornerIndex + 1]);
            if (distance <= LookAhead && (grid is null || grid.LineWalkable(Pos.X, Pos.Y, next.X, next.Y)))
            {
                CornerIndex++;
                continue;
            }

            break;
        }
    }

    /// <summary>Stops here; shoved more than <paramref name="tolerance"/> away, the agent walks back.</summary>
    private void Arrive(float tolerance)
    {
        Following = false;
        Arrived = true;
        _restPoint = Pos;
        _restTolerance = tolerance;
        SteerVelocity = Vector2.Zero;
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var delta = target - current;
        var length = delta.Length();
        if (length <= maxDelta || length < 1e-9f)
        {
            return target;
        }

        return current + (delta / length * maxDelta);
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
