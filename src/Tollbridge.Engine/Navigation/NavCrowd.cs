using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// Crowd separation, once per frame after every agent steered: agents closer than their two radii are
/// pushed apart through a spatial hash of their positions, two that walk into each other also step to
/// their right so they pass, and an agent pressed against others already standing on the spot it is
/// bound for counts as arrived.
/// </summary>
internal sealed class NavCrowd
{
    /// <summary>
    /// Pairs one agent settles per frame, and neighbours it looks at to find them: more than the six that
    /// touch a disc in the closest packing, so a pile-up still spreads. A pile-up makes every bucket crowded;
    /// past these counts the others are parted by their own neighbours, so the cost per agent stays flat
    /// however dense the crowd.
    /// </summary>
    internal const int MaxContacts = 8;

    internal const int MaxCandidates = 32;

    private readonly List<NavAgent> _agents;
    private readonly NavAgentHash _hash = new();
    private Vector2[] _positions = new Vector2[64];
    private Vector2[] _push = new Vector2[64];
    private float[] _radii = new float[64];

    /// <summary>Works on the navigation world's own list of agents, in its order.</summary>
    public NavCrowd(List<NavAgent> agents) => _agents = agents;

    /// <summary>Keeps the agents apart once they have steered, and lets crowds bound for one spot arrive.</summary>
    public void Separate(NavWorld nav, float dt)
    {
        var count = _agents.Count;
        if (count < 2)
        {
            if (count == 1)
            {
                _agents[0].Solver.TouchingSameGoal = false;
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
            _positions[i] = a.Solver.Pos;
            _radii[i] = a.Radius;
            _push[i] = Vector2.Zero;
            a.Solver.TouchingSameGoal = false;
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
            var contacts = 0;
            var candidates = 0;
            for (var dz = -1; dz <= 1 && contacts < MaxContacts && candidates < MaxCandidates; dz++)
            {
                for (var dx = -1; dx <= 1 && contacts < MaxContacts && candidates < MaxCandidates; dx++)
                {
                    var bucket = _hash.Bucket(cx + dx, cz + dz);
                    if (Seen(seen, seenCount, bucket))
                    {
                        continue;
                    }

                    seen[seenCount++] = bucket;
                    // A bucket lists its agents in ascending order, and each pair is settled by its lower
                    // index, so the walk runs down from the top and stops at this agent instead of
                    // walking everyone before it.
                    var inBucket = _hash.InBucket(bucket);
                    for (var k = inBucket.Length - 1; k >= 0; k--)
                    {
                        var j = inBucket[k];
                        if (j <= i)
                        {
                            break;
                        }

                        var reach = ri + radii[j];
                        if (Vector2.DistanceSquared(positions[j], p) < reach * reach)
                        {
                            Separate(_agents[i], i, _agents[j], j, reach, dt);
                            if (++contacts == MaxContacts)
                            {
                                break;
                            }
                        }

                        if (++candidates == MaxCandidates)
                        {
                            break;
                        }
                    }
                }
            }
        }

        for (var i = 0; i < count; i++)
        {
            if (_push[i] != Vector2.Zero)
            {
                _agents[i].Solver.Push(nav, _push[i]);
            }
        }
    }

    private static bool Seen(Span<int> seen, int count, int bucket)
    {
        for (var k = 0; k < count; k++)
        {
            if (seen[k] == bucket)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Parts two agents that overlap (closer than <paramref name="reach"/>), half the overlap each.</summary>
    private void Separate(NavAgent a, int i, NavAgent b, int j, float reach, float dt)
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

        // Pushing along the line between centres never parts two agents that walk straight into each
        // other: when both walk into the other, each also steps to its own right, so they pass side by
        // side. One that stands is only shoved, and walks back to its spot afterwards.
        var sideA = Sidestep(a.Solver.SteerVelocity, normal, dt);
        var sideB = Sidestep(b.Solver.SteerVelocity, -normal, dt);
        if (sideA != Vector2.Zero && sideB != Vector2.Zero)
        {
            _push[i] += sideA;
            _push[j] += sideB;
        }
        if (a.Solver.HasDestination && b.Solver.HasDestination && SameGoal(a, b, reach))
        {
            a.Solver.TouchingSameGoal = true;
            b.Solver.TouchingSameGoal = true;
            CrowdArrive(a, b);
            CrowdArrive(b, a);
        }
    }

    /// <summary>
    /// The sideways step of an agent walking at <paramref name="velocity"/> into a neighbour that lies
    /// along <paramref name="towardsOther"/>: to its right, as far as it walks in a frame, scaled by how
    /// squarely it meets the neighbour. The same rule for both sides makes them pass on opposite sides.
    /// </summary>
    private static Vector2 Sidestep(Vector2 velocity, Vector2 towardsOther, float dt)
    {
        var speed = velocity.Length();
        if (speed < 1e-3f)
        {
            return Vector2.Zero;
        }

        var heading = velocity / speed;
        var squarely = Vector2.Dot(heading, towardsOther);
        if (squarely <= 0f)
        {
            return Vector2.Zero;
        }

        var right = new Vector2(heading.Y, -heading.X);
        return right * (speed * dt * squarely);
    }

    private static bool SameGoal(NavAgent a, NavAgent b, float reach)
    {
        var same = reach * 0.5f;
        return Vector2.DistanceSquared(NavAgentSolver.Flat(a.Solver.DestinationValue), NavAgentSolver.Flat(b.Solver.DestinationValue)) <= same * same;
    }

    /// <summary>
    /// Many agents sent to one spot cannot all stand on it: one that touches an agent bound for (nearly)
    /// the same spot, already arrived and nearer to it, counts as arrived too.
    /// </summary>
    private static void CrowdArrive(NavAgent walker, NavAgent other)
    {
        if (!walker.Solver.WalkingLastStretch || !other.Solver.Arrived)
        {
            return;
        }

        var goal = NavAgentSolver.Flat(walker.Solver.DestinationValue);
        if (Vector2.DistanceSquared(other.Solver.Pos, goal) < Vector2.DistanceSquared(walker.Solver.Pos, goal))
        {
            walker.Solver.ArriveInCrowd();
        }
    }
}
