using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// Crowd separation, once per frame after every agent steered: agents closer than their two radii are
/// pushed apart through a spatial hash of their positions, two that walk into each other also step to
/// their right so they pass, and an agent pressed against others already standing on the spot it is
/// bound for counts as arrived. Each agent works out its own push from a snapshot of everyone taken
/// before any of them moves, so the agents can be handled in any order, or on several threads, and
/// end up exactly where one thread would put them.
/// </summary>
internal sealed class NavCrowd
{
    /// <summary>
    /// Overlaps one agent settles per frame, and neighbours it looks at to find them: more than the six that
    /// touch a disc in the closest packing, so a pile-up still spreads. A pile-up makes every bucket crowded;
    /// past these counts the others are parted by their own neighbours, so the cost per agent stays flat
    /// however dense the crowd.
    /// </summary>
    internal const int MaxContacts = 8;

    internal const int MaxCandidates = 32;

    private readonly List<NavAgent> _agents;
    private readonly NavAgentHash _hash = new();
    private Vector2[] _positions = new Vector2[64];

    // The rest of the snapshot, by slot: what a push reads of the agent it works for.
    private NavNeighbour[] _members = new NavNeighbour[64];

    private NavWorld? _nav;
    private float _dt;

    private const byte HasGoal = 1;
    private const byte HasArrived = 2;
    private const byte OnLastStretch = 4;

    /// <summary>Works on the navigation world's own list of agents, in its order.</summary>
    public NavCrowd(List<NavAgent> agents)
    {
        _agents = agents;
    }

    /// <summary>Starts a snapshot of <paramref name="count"/> agents, to be taken one by one with <see cref="Capture"/>.</summary>
    public void BeginCapture(int count) => Reserve(count);

    /// <summary>
    /// Takes agent <paramref name="i"/> into the snapshot. Its steering for the frame must be done: the
    /// world takes each agent right after it steered, while the agent is still at hand. It writes only
    /// agent <paramref name="i"/>'s places, so agents may be taken on several threads at once.
    /// </summary>
    public void Capture(int i, NavAgentSolver solver)
    {
        var v = solver.SteerVelocity;
        var speed = v.Length();
        var radius = solver.Radius;
        _positions[i] = solver.Pos;
        ref var m = ref _members[i];
        m.Position = solver.Pos;
        m.Radius = radius;
        m.Speed = speed;
        m.Heading = speed >= 1e-3f ? v / speed : Vector2.Zero;
        m.Goal = NavAgentSolver.Flat(solver.DestinationValue);
        m.Flags = (byte)((solver.HasDestination ? HasGoal : 0) | (solver.Arrived ? HasArrived : 0) | (solver.WalkingLastStretch ? OnLastStretch : 0));
        solver.TouchingSameGoal = false;
    }

    /// <summary>
    /// Sorts the captured agents into the hash once all are taken, in buckets sized by the widest agent's
    /// <paramref name="maxRadius"/>; false when there is nothing to part (fewer than two agents, or none with
    /// a body), and <see cref="SeparateOne(int, NavAgentSolver)"/> is not to be called.
    /// </summary>
    public bool Prepare(NavWorld nav, float dt, float maxRadius)
    {
        var count = _agents.Count;
        if (count < 2 || maxRadius <= 0f)
        {
            return false;
        }

        // Buckets at least one neighbourhood wide, so the 3 by 3 around an agent hold all it can touch.
        _hash.Build(new ReadOnlySpan<Vector2>(_positions, 0, count), 2f * maxRadius);

        _nav = nav;
        _dt = dt;
        return true;
    }

    /// <summary>Ends a step's separation begun by <see cref="Prepare"/>.</summary>
    public void End() => _nav = null;

    /// <summary>Room for a crowd of <paramref name="count"/>, and twice that once the buffers must grow.</summary>
    public void Reserve(int count)
    {
        if (_members.Length < count)
        {
            Allocate(Math.Max(2 * count, _members.Length * 2));
        }

        _hash.Reserve(count);
    }

    /// <summary>Gives back the arrays a big crowd grew.</summary>
    public void Trim()
    {
        var size = 64;
        while (size < _agents.Count)
        {
            size <<= 1;
        }

        if (_members.Length > size)
        {
            Allocate(size);
        }

        _hash.Trim();
    }

    /// <summary>Fresh per-agent arrays of <paramref name="size"/>; the snapshot is written anew every step.</summary>
    private void Allocate(int size)
    {
        _positions = new Vector2[size];
        _members = new NavNeighbour[size];
    }

    /// <summary>
    /// One agent's push, sidestep and crowd arrival, from the snapshot; it changes only that agent, so the
    /// world may finish the agent's frame right after.
    /// </summary>
    public void SeparateOne(int i, NavAgentSolver solver)
    {
        var members = _members;
        var entries = _hash.Entries;
        ref readonly var self = ref _members[i];
        var p = self.Position;
        var ri = self.Radius;
        var dt = _dt;
        var hash = _hash;
        var cx = hash.CellOf(p.X);
        var cz = hash.CellOf(p.Y);
        Span<int> seen = stackalloc int[9];
        var seenCount = 0;
        var contacts = 0;
        var candidates = 0;
        var push = Vector2.Zero;
        var touching = false;
        var arrive = false;
        for (var dz = -1; dz <= 1 && contacts < MaxContacts && candidates < MaxCandidates; dz++)
        {
            for (var dx = -1; dx <= 1 && contacts < MaxContacts && candidates < MaxCandidates; dx++)
            {
                var bucket = hash.Bucket(cx + dx, cz + dz);
                if (Seen(seen, seenCount, bucket))
                {
                    continue;
                }

                seen[seenCount++] = bucket;
                var end = hash.Start(bucket + 1);
                for (var k = hash.Start(bucket); k < end; k++)
                {
                    var j = entries[k];
                    if (j == i)
                    {
                        continue;
                    }

                    ref readonly var n = ref members[j];

                    // The squared distance written out: the same sum, without a dot product's longer wait.
                    var reach = ri + n.Radius;
                    var ox = n.Position.X - p.X;
                    var oz = n.Position.Y - p.Y;
                    if ((ox * ox) + (oz * oz) < reach * reach)
                    {
                        push += PushFrom(i, in self, j, in n, reach, dt, ref touching, ref arrive);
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

        solver.TouchingSameGoal = touching;
        if (arrive)
        {
            solver.ArriveInCrowd();
        }

        if (push != Vector2.Zero)
        {
            solver.Push(_nav!, push);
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

    /// <summary>
    /// What agent <paramref name="i"/> (<paramref name="self"/>) takes of parting from agent <paramref name="j"/>
    /// (<paramref name="other"/>), closer than <paramref name="reach"/>: half the overlap, and a step to its
    /// right when both walk into each other.
    /// </summary>
    private static Vector2 PushFrom(int i, in NavNeighbour self, int j, in NavNeighbour other, float reach, float dt, ref bool touching, ref bool arrive)
    {
        var d = other.Position - self.Position;
        var dist = d.Length();
        Vector2 normal;
        if (dist > 1e-4f)
        {
            normal = d / dist;
        }
        else
        {
            // Standing on the same spot: part them in a direction fixed by who they are, the same for both.
            var lo = Math.Min(i, j);
            var hi = Math.Max(i, j);
            var angle = ((lo * 0.618034f) + (hi * 0.381966f)) * MathF.Tau;
            normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            if (i > j)
            {
                normal = -normal;
            }
        }

        var push = -normal * ((reach - dist) * 0.5f);

        // Pushing along the line between centres never parts two agents that walk straight into each
        // other: when both walk into the other, each also steps to its own right, as far as it walks in
        // a frame and the more the squarer they meet, so they pass side by side. One that stands (no
        // heading) is only shoved, and walks back to its spot afterwards.
        var squarely = Vector2.Dot(self.Heading, normal);
        if (squarely > 0f && Vector2.Dot(other.Heading, normal) < 0f)
        {
            push += new Vector2(self.Heading.Y, -self.Heading.X) * (self.Speed * dt * squarely);
        }

        var fi = self.Flags;
        var fj = other.Flags;
        if ((fi & fj & HasGoal) != 0 && SameGoal(self.Goal, other.Goal, reach))
        {
            touching = true;

            // Many agents sent to one spot cannot all stand on it: one that touches an agent bound for
            // (nearly) the same spot, already arrived and nearer to it, counts as arrived too.
            if ((fi & OnLastStretch) != 0 && (fj & HasArrived) != 0
                && Vector2.DistanceSquared(other.Position, self.Goal) < Vector2.DistanceSquared(self.Position, self.Goal))
            {
                arrive = true;
            }
        }

        return push;
    }

    private static bool SameGoal(Vector2 a, Vector2 b, float reach)
    {
        var same = reach * 0.5f;
        return Vector2.DistanceSquared(a, b) <= same * same;
    }
}
