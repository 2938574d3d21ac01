using System;
using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// A character that walks on the walk grid. It is moved either directly by an offset (<see cref="Move"/>,
/// the joystick's way: it slides along edges and never searches) or along a path to a destination
/// (<see cref="SetDestination"/>). Once per frame, after Update, the world steers every agent, keeps it
/// apart from its neighbours and on walkable cells, and writes its position (and, if asked, its heading)
/// to the transform. Moving the transform from outside counts as a warp to the nearest ground there.
/// An agent that is switched off neither moves nor blocks others, and forgets its path.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private const float ArriveEpsilon = 0.05f;
    private const float CornerReach = 0.3f;
    private const float LookAhead = 1.25f;
    private const float StallTime = 0.4f;

    /// <summary>Within this of the end of its path an agent keeps the end exactly on its destination.</summary>
    private const float NearEnd = 4f;

    /// <summary>How far an agent that reached its spot may be shoved before it walks back.</summary>
    private const float RestTolerance = 0.15f;

    private float _speed = 3.5f;
    private float _acceleration = 16f;
    private float _angularSpeed = 360f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private Vector3 _velocity;
    private Vector3 _lastWritten;
    private NavWorld? _nav;
    private float _bestRemaining = float.MaxValue;
    private float _stalled;
    private Vector2 _restPoint;
    private float _restTolerance;
    private Vector2 _retargetedGoal;
    private bool _faced;
    private Vector2 _facedHeading;

    internal int Slot { get; set; } = -1;

    internal Vector2 Pos;
    internal float Y;
    internal Vector2 SteerVelocity;
    internal Vector2 SteerDisplacement;
    internal Vector2 MoveDisplacement;
    internal int WrittenVersion;
    internal bool NeedsPlacement;
    internal bool OnGrid;
    internal int PlacementVersion = int.MinValue;

    internal bool HasDestination;
    internal Vector3 DestinationValue;
    internal Vector2 RequestedGoal;
    internal bool HasPlanned;
    internal bool Queued;
    internal bool Following;
    internal bool Arrived;
    internal NavPathStatus Status;
    internal Vector3[] Corners = new Vector3[32];
    internal int CornerCount;
    internal int CornerIndex;
    internal NavCellRect PathRect = NavCellRect.Empty;
    internal int CheckedBlockVersion;
    internal int CheckedOpenVersion;

    /// <summary>Overlapped, in the last separation pass, another agent bound for the same spot.</summary>
    internal bool TouchingSameGoal;

    /// <summary>Top walking speed in metres per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NavValues.NonNegative(value);
    }

    /// <summary>How fast the walking speed may change, in metres per second squared.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NavValues.NonNegative(value);
    }

    /// <summary>How fast the body turns towards its walking direction, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NavValues.NonNegative(value);
    }

    /// <summary>The agent stops this far short of its destination.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NavValues.NonNegative(value);
    }

    /// <summary>Size of the body for keeping agents apart.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = NavValues.NonNegative(value);
    }

    /// <summary>Slow down on the last stretch so the agent stops at the destination instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the transform to face the way the agent walks along its path.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>While set the agent keeps its path but brakes to a stand.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where the agent stands (on the ground, at the ground's height).</summary>
    public Vector3 Position => Slot >= 0 ? new Vector3(Pos.X, Y, Pos.Y) : Transform.Position;

    /// <summary>How the agent moved last frame, by its path and by <see cref="Move"/>; being pushed by others does not count.</summary>
    public Vector3 Velocity => _velocity;

    public Vector3 Destination => HasDestination ? DestinationValue : Position;

    /// <summary>The agent is walking a path (it has not arrived, and the path was not reset).</summary>
    public bool HasPath => Following && CornerCount > 0;

    /// <summary>A path was asked for and is still being searched for.</summary>
    public bool PathPending => Queued || (_nav is not null && _nav.IsSearchingFor(this));

    public NavPathStatus PathStatus => Status;

    /// <summary>The agent stands on walkable ground (false when it was put somewhere with no ground near).</summary>
    public bool IsOnGrid => Slot >= 0 && OnGrid;

    /// <summary>The corners of the current path, the last one being where it ends.</summary>
    public ReadOnlySpan<Vector3> PathCorners => new(Corners, 0, CornerCount);

    /// <summary>The corner the agent is walking towards now.</summary>
    public Vector3 SteeringTarget => HasPath ? Corners[CornerIndex] : Position;

    /// <summary>Distance left along the path; infinite while the first path is still being searched for.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return PathPending && CornerCount == 0 ? float.PositiveInfinity : 0f;
            }

            var total = Vector2.Distance(Pos, Flat(Corners[CornerIndex]));
            for (var i = CornerIndex + 1; i < CornerCount; i++)
            {
                total += Vector2.Distance(Flat(Corners[i - 1]), Flat(Corners[i]));
            }

            return total;
        }
    }

    /// <summary>
    /// Walks to <paramref name="point"/>. The path is searched for again only when the point moved more
    /// than the world's re-plan distance since the last search (<see cref="NavWorld.RepathDistance"/>,
    /// more for far destinations), or when the ground changed under the path; smaller moves just shift
    /// the path's end. False when the agent is off or not on the ground.
    /// </summary>
    public bool SetDestination(Vector3 point)
    {
        var nav = _nav;
        if (Slot < 0 || nav is null || !NavValues.IsFinite(point))
        {
            return false;
        }

        nav.PrepareForCall(this);
        var had = HasDestination;
        DestinationValue = point;
        HasDestination = true;
        if (!OnGrid)
        {
            Status = NavPathStatus.Invalid;
            return false;
        }

        var goal = Flat(point);
        if (!had || !HasPlanned || Status == NavPathStatus.None || Status == NavPathStatus.Invalid)
        {
            nav.RequestPlan(this);
            return true;
        }

        var repath = nav.RepathThreshold(Vector2.Distance(Pos, goal));
        var farMove = Vector2.DistanceSquared(goal, RequestedGoal) > repath * repath;
        if (farMove)
        {
            nav.RequestPlan(this);
        }

        if (Vector2.DistanceSquared(goal, _retargetedGoal) > 1e-8f && (NearPathEnd || ((nav.Frame + Slot) & 3) == 0))
        {
            // A follower hands in its target every frame; far from the end of the path a few frames' lag
            // in moving that end goes unseen, so the line-of-sight checks are spread out.
            Retarget(nav, goal, !farMove);
        }

        return true;
    }

    /// <summary>Moves by an offset on the ground, sliding along edges; no path search. Used for joystick control.</summary>
    public void Move(Vector3 offset)
    {
        var nav = _nav;
        if (Slot < 0 || nav is null || !NavValues.IsFinite(offset))
        {
            return;
        }

        nav.PrepareForCall(this);
        if (!OnGrid)
        {
            return;
        }

        var moved = nav.MoveOnGround(Pos, new Vector2(offset.X, offset.Z));
        MoveDisplacement += moved - Pos;
        Pos = moved;
        Y = nav.HeightAt(Pos, Y);
        WriteTransform();
    }

    /// <summary>
    /// Puts the agent at the ground nearest to <paramref name="point"/> at once, dropping its path and
    /// speed. False (and nothing moves) when there is no ground near the point.
    /// </summary>
    public bool Warp(Vector3 point)
    {
        if (!NavValues.IsFinite(point))
        {
            return false;
        }

        var nav = _nav;
        if (Slot < 0 || nav is null)
        {
            // Switched off: it is placed properly when it is switched on again.
            Transform.Position = point;
            return true;
        }

        if (!nav.TryPlace(new Vector2(point.X, point.Z), point.Y, out var placed, out var height))
        {
            return false;
        }

        Pos = placed;
        Y = height;
        OnGrid = true;
        NeedsPlacement = false;
        ClearPath();
        SteerVelocity = Vector2.Zero;
        _velocity = Vector3.Zero;
        WriteTransform();
        return true;
    }

    /// <summary>Forgets the destination and the path; the agent brakes where it is.</summary>
    public void ResetPath() => ClearPath();

    protected internal override void OnEnable()
    {
        _nav = World.Navigation;
        _nav.AddAgent(this);
    }

    protected internal override void OnDisable() => _nav?.RemoveAgent(this);

    internal void Register()
    {
        var p = Transform.Position;
        Pos = new Vector2(p.X, p.Z);
        Y = p.Y;
        _lastWritten = p;
        WrittenVersion = Transform.Version;
        NeedsPlacement = true;
        OnGrid = false;
        PlacementVersion = int.MinValue;
        SteerVelocity = Vector2.Zero;
        SteerDisplacement = Vector2.Zero;
        MoveDisplacement = Vector2.Zero;
        _velocity = Vector3.Zero;
        ClearPath();
    }

    internal void Unregister()
    {
        ClearPath();
        SteerVelocity = Vector2.Zero;
        _velocity = Vector3.Zero;
    }

    /// <summary>Someone else moved the transform: treat it as a warp to the ground nearest to where it now is.</summary>
    internal void SyncFromTransform()
    {
        var transform = Transform;
        if (transform.Version == WrittenVersion)
        {
            return;
        }

        WrittenVersion = transform.Version;
        _faced = false;
        var p = transform.Position;
        if (MathF.Abs(p.X - _lastWritten.X) > 1e-4f || MathF.Abs(p.Z - _lastWritten.Z) > 1e-4f || MathF.Abs(p.Y - _lastWritten.Y) > 1e-4f)
        {
            Pos = new Vector2(p.X, p.Z);
            Y = p.Y;
            _lastWritten = p;
            NeedsPlacement = true;
            SteerVelocity = Vector2.Zero;
            if (Following && _nav is not null)
            {
                _nav.RequestPlan(this);
            }
        }
    }

    internal void AdoptPath(ReadOnlySpan<Vector3> corners, NavPathStatus status, NavGrid? grid)
    {
        if (Corners.Length < corners.Length)
        {
            Corners = new Vector3[Math.Max(corners.Length, Corners.Length * 2)];
        }

        corners.CopyTo(Corners);
        CornerCount = corners.Length;
        CornerIndex = 0;
        Status = status;
        HasPlanned = true;
        Following = CornerCount > 0;
        Arrived = false;
        _retargetedGoal = RequestedGoal;
        _bestRemaining = float.MaxValue;
        _stalled = 0f;
        PathRect = NavCellRect.Empty;
        if (grid is not null)
        {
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

    internal void Steer(NavWorld nav, NavGrid? grid, float dt)
    {
        SteerDisplacement = Vector2.Zero;
        if (!OnGrid)
        {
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
            if (last && distance < NearEnd && Vector2.DistanceSquared(Flat(DestinationValue), _retargetedGoal) > 1e-8f)
            {
                Retarget(nav, Flat(DestinationValue), true);
                toTarget = Flat(Corners[CornerIndex]) - Pos;
                distance = toTarget.Length();
            }

            if (last)
            {
                remaining = distance - _stoppingDistance;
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
                var speed = _speed;
                if (last && AutoBraking)
                {
                    speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(_acceleration, 0.01f) * remaining));
                }

                desired = toTarget / distance * speed;
            }
        }

        SteerVelocity = MoveTowards(SteerVelocity, desired, _acceleration * dt);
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
        var limit = MathF.Max(_radius, 0.05f);
        if (length > limit)
        {
            push *= limit / length;
        }

        Pos = nav.MoveOnGround(Pos, push);
    }

    /// <summary>Gives up walking: others bound for the same spot already stand on it.</summary>
    internal void ArriveInCrowd() => Arrive(MathF.Max(_radius, RestTolerance));

    private bool NearPathEnd => CornerCount > 0 && Vector2.DistanceSquared(Pos, Flat(Corners[CornerCount - 1])) < NearEnd * NearEnd;

    internal bool WalkingLastStretch => Following && !IsStopped && CornerIndex == CornerCount - 1;

    internal void Finish(NavWorld nav, float dt)
    {
        if (dt > 0f)
        {
            var v = (SteerDisplacement + MoveDisplacement) / dt;
            _velocity = new Vector3(v.X, 0f, v.Y);
        }

        if (OnGrid)
        {
            Y = nav.HeightAt(Pos, Y);
        }

        WriteTransform();
        if (UpdateRotation && dt > 0f && SteerDisplacement.LengthSquared() > 1e-8f)
        {
            Turn(Vector2.Normalize(SteerDisplacement), dt);
        }

        SteerDisplacement = Vector2.Zero;
        MoveDisplacement = Vector2.Zero;
    }

    /// <summary>Turns the body towards the heading; walking straight on, there is nothing to work out.</summary>
    private void Turn(Vector2 heading, float dt)
    {
        var transform = Transform;
        if (_faced && transform.Version == WrittenVersion && Vector2.Dot(heading, _facedHeading) > 0.99999f)
        {
            return;
        }

        var target = MathUtil.LookRotation(new Vector3(heading.X, 0f, heading.Y));
        var current = transform.Rotation;
        var angle = MathUtil.Angle(current, target);
        var step = _angularSpeed * dt;
        _faced = angle <= step;
        _facedHeading = heading;
        transform.Rotation = _faced ? target : Quaternion.Slerp(current, target, step / angle);
        WrittenVersion = transform.Version;
    }

    internal void WriteTransform()
    {
        var transform = Transform;
        var p = new Vector3(Pos.X, Y, Pos.Y);
        if (p != _lastWritten || transform.Version != WrittenVersion)
        {
            transform.Position = p;
            _lastWritten = p;
        }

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
        if (_nav is not null)
        {
            _nav.Unqueue(this);
            _nav.ForgetSearch(this);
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

    /// <summary>Moves the end of the path to the new goal when the last corner sees it; else asks for a search if <paramref name="orSearch"/>.</summary>
    private void Retarget(NavWorld nav, Vector2 goal, bool orSearch)
    {
        if (Status != NavPathStatus.Complete || CornerCount == 0)
        {
            return;
        }

        _retargetedGoal = goal;

        var grid = nav.GridNoRebuild;
        var end = goal;
        if (grid is not null && !grid.IsWalkable(end.X, end.Y) && !grid.FindNearestWalkable(end.X, end.Y, NavWorld.GoalRings, out end))
        {
            if (orSearch)
            {
                nav.RequestPlan(this);
            }

            return;
        }

        var onLast = !Following || CornerIndex >= CornerCount - 1;
        var from = onLast ? Pos : Flat(Corners[CornerCount - 2]);
        if (grid is not null && !grid.LineWalkable(from.X, from.Y, end.X, end.Y))
        {
            if (orSearch)
            {
                nav.RequestPlan(this);
            }

            return;
        }

        Corners[CornerCount - 1] = new Vector3(end.X, nav.HeightAt(end, Corners[CornerCount - 1].Y), end.Y);
        if (grid is not null)
        {
            PathRect.Include(grid.CellX(end.X), grid.CellZ(end.Y));
        }

        if (!Following && Vector2.Distance(Pos, end) > _stoppingDistance + (ArriveEpsilon * 2f))
        {
            CornerIndex = CornerCount - 1;
            Following = true;
            Arrived = false;
            _bestRemaining = float.MaxValue;
            _stalled = 0f;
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
        return _stalled >= StallTime && TouchingSameGoal && remaining < 4f * _radius;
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
