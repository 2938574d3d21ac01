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
    public NavAgent() => Solver = new NavAgentSolver(this);

    /// <summary>What the navigation world keeps for this agent while it walks.</summary>
    internal NavAgentSolver Solver { get; }

    /// <summary>Top walking speed in metres per second.</summary>
    public float Speed
    {
        get => Solver.Speed;
        set => Solver.Speed = NavValues.NonNegative(value);
    }

    /// <summary>How fast the walking speed may change, in metres per second squared.</summary>
    public float Acceleration
    {
        get => Solver.Acceleration;
        set => Solver.Acceleration = NavValues.NonNegative(value);
    }

    /// <summary>How fast the body turns towards its walking direction, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => Solver.AngularSpeed;
        set => Solver.AngularSpeed = NavValues.NonNegative(value);
    }

    /// <summary>The agent stops this far short of its destination.</summary>
    public float StoppingDistance
    {
        get => Solver.StoppingDistance;
        set => Solver.StoppingDistance = NavValues.NonNegative(value);
    }

    /// <summary>Size of the body for keeping agents apart.</summary>
    public float Radius
    {
        get => Solver.Radius;
        set => Solver.Radius = NavValues.NonNegative(value);
    }

    /// <summary>Slow down on the last stretch so the agent stops at the destination instead of overshooting.</summary>
    public bool AutoBraking
    {
        get => Solver.AutoBraking;
        set => Solver.AutoBraking = value;
    }

    /// <summary>Turn the transform to face the way the agent walks along its path.</summary>
    public bool UpdateRotation
    {
        get => Solver.UpdateRotation;
        set => Solver.UpdateRotation = value;
    }

    /// <summary>While set the agent keeps its path but brakes to a stand.</summary>
    public bool IsStopped
    {
        get => Solver.IsStopped;
        set => Solver.IsStopped = value;
    }

    /// <summary>Where the agent stands (on the ground, at the ground's height).</summary>
    public Vector3 Position => Solver.Slot >= 0 ? new Vector3(Solver.Pos.X, Solver.Y, Solver.Pos.Y) : Transform.Position;

    /// <summary>How the agent moved last frame, by its path and by <see cref="Move"/>; being pushed by others does not count.</summary>
    public Vector3 Velocity => Solver.Velocity;
    public Vector3 Destination => Solver.HasDestination ? Solver.DestinationValue : Position;

    /// <summary>The agent is walking a path (it has not arrived, and the path was not reset).</summary>
    public bool HasPath => Solver.Following && Solver.CornerCount > 0;

    /// <summary>A path was asked for and is still being searched for.</summary>
    public bool PathPending => Solver.Queued || (Solver.Nav is not null && Solver.Nav.IsSearchingFor(this));
    public NavPathStatus PathStatus => Solver.Status;

    /// <summary>The agent stands on walkable ground (false when it was put somewhere with no ground near).</summary>
    public bool IsOnGrid => Solver.Slot >= 0 && Solver.OnGrid;

    /// <summary>The corners of the current path, the last one being where it ends.</summary>
    public ReadOnlySpan<Vector3> PathCorners => new(Solver.Corners, 0, Solver.CornerCount);

    /// <summary>The corner the agent is walking towards now.</summary>
    public Vector3 SteeringTarget => HasPath ? Solver.Corners[Solver.CornerIndex] : Position;

    /// <summary>Distance left along the path; infinite while the first path is still being searched for.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return PathPending && Solver.CornerCount == 0 ? float.PositiveInfinity : 0f;
            }

            var total = Vector2.Distance(Solver.Pos, NavAgentSolver.Flat(Solver.Corners[Solver.CornerIndex]));
            for (var i = Solver.CornerIndex + 1; i < Solver.CornerCount; i++)
            {
                total += Vector2.Distance(NavAgentSolver.Flat(Solver.Corners[i - 1]), NavAgentSolver.Flat(Solver.Corners[i]));
            }

            return total;
        }
    }

    /// <summary>
    /// Walks to <paramref name="point"/>. The path is searched for again only when the point moved more
    /// than the world's re-plan distance since the last search (<see cref="NavWorld.RepathDistance"/>,
    /// more for far destinations), or when the ground changed under the path; smaller moves just shift
    /// the path's end. Bigger moves shift it too while the new point can be walked to straight from the
    /// last corner on the same island or deck, and not too far from where the path was searched for.
    /// False when the agent is off or not on the ground.
    /// </summary>
    public bool SetDestination(Vector3 point)
    {
        var nav = Solver.Nav;
        if (Solver.Slot < 0 || nav is null || !NavValues.IsFinite(point))
        {
            return false;
        }

        nav.PrepareForCall(this);
        var had = Solver.HasDestination;
        Solver.DestinationValue = point;
        Solver.HasDestination = true;
        if (!Solver.OnGrid)
        {
            Solver.Status = NavPathStatus.Invalid;
            return false;
        }

        var goal = NavAgentSolver.Flat(point);
        if (!had || !Solver.HasPlanned || Solver.Status == NavPathStatus.None || Solver.Status == NavPathStatus.Invalid)
        {
            nav.RequestPlan(this);
            return true;
        }

        // Within the least re-plan distance the threshold, which is never less, need not be worked out.
        var moved = Vector2.DistanceSquared(goal, Solver.RequestedGoal);
        var least = nav.RepathDistance;
        var farMove = false;
        if (!(least >= 0f && moved <= least * least))
        {
            var repath = nav.RepathThreshold(Vector2.Distance(Solver.Pos, goal));
            farMove = moved > repath * repath;
        }

        if (farMove && Solver.OnLastLeg && Solver.Retarget(nav, goal, false))
        {
            // Walking straight for it, and it can still be walked to straight: a search would answer the
            // same line, so the line is the answer, at once.
            Solver.RequestedGoal = goal;
            farMove = false;
            if (Solver.MayKeepPath)
            {
                // It waited only because its destination had moved before.
                nav.Unqueue(this);
            }
        }
        else if (farMove)
        {
            nav.RequestPlanForMove(this);
        }

        if (Vector2.DistanceSquared(goal, Solver.RetargetedGoal) > 1e-8f && (((nav.Frame + Solver.Slot) & 3) == 0 || Solver.NearPathEnd))
        {
            // A follower hands in its target every frame; far from the end of the path a few frames' lag
            // in moving that end goes unseen, so the line-of-sight checks are spread out.
            Solver.Retarget(nav, goal, !farMove);
        }

        return true;
    }

    /// <summary>Moves by an offset on the ground, sliding along edges; no path search. Used for joystick control.</summary>
    public void Move(Vector3 offset)
    {
        var nav = Solver.Nav;
        if (Solver.Slot < 0 || nav is null || !NavValues.IsFinite(offset))
        {
            return;
        }

        nav.PrepareForCall(this);
        if (!Solver.OnGrid)
        {
            return;
        }

        var moved = nav.MoveOnGround(Solver.Pos, new Vector2(offset.X, offset.Z));
        Solver.MoveDisplacement += moved - Solver.Pos;
        Solver.Pos = moved;
        Solver.Y = nav.HeightAt(Solver.Pos, Solver.Y);
        Solver.WriteTransform();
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

        var nav = Solver.Nav;
        if (Solver.Slot < 0 || nav is null)
        {
            // Switched off: it is placed properly when it is switched on again.
            Transform.Position = point;
            return true;
        }

        if (!nav.TryPlace(new Vector2(point.X, point.Z), point.Y, out var placed, out var height))
        {
            return false;
        }

        Solver.Pos = placed;
        Solver.Y = height;
        Solver.OnGrid = true;
        Solver.NeedsPlacement = false;
        Solver.ClearPath();
        Solver.SteerVelocity = Vector2.Zero;
        Solver.Velocity = Vector3.Zero;
        Solver.WriteTransform();
        return true;
    }

    /// <summary>Forgets the destination and the path; the agent brakes where it is.</summary>
    public void ResetPath() => Solver.ClearPath();

    /// <summary>Agents are made with their pools, long before they walk: the navigation makes room for them then.</summary>
    protected internal override void OnAttached()
    {
        base.OnAttached();
        World.Navigation.AgentMade();
    }

    internal override void HandleDestroyed()
    {
        base.HandleDestroyed();
        World.Navigation.AgentGone();
    }

    protected internal override void OnEnable()
    {
        Solver.Nav = World.Navigation;
        Solver.Nav.AddAgent(this);
    }

    protected internal override void OnDisable() => Solver.Nav?.RemoveAgent(this);
}
