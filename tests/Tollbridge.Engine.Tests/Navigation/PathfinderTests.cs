using System;
using System.Collections.Generic;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

/// <summary>
/// The grid search against a plain Dijkstra over the same moves (eight directions, no cutting corners)
/// on ground strewn with boxes, some of them closing pockets a goal cannot be reached in.
/// </summary>
public sealed class PathfinderTests
{
    private const float Diagonal = 1.41421356f;

    /// <summary>
    /// Seed of the ground, the budget each call of the search gets (a search goes on over many calls) and
    /// whether it is kept to a corridor (the west half of the ground and a strip of the east half).
    /// </summary>
    public static TheoryData<int, int, bool> Searches => new()
    {
        { 1, int.MaxValue, false }, { 2, 1, false }, { 3, 7, false }, { 4, 100, true }, { 5, 3, true },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void A_search_finds_a_shortest_way_or_ends_at_the_reachable_cell_nearest_the_goal(int seed, int slice, bool corridor)
    {
        var grid = Ground(seed, out var random);
        var w = grid.Width;

        // Three regions: west, a strip down the middle of the east half, the rest; the rest is shut.
        var regionOf = new int[grid.CellCount];
        for (var c = 0; c < regionOf.Length; c++)
        {
            regionOf[c] = (c % w) < w / 2 ? 0 : Math.Abs((c / w) - (grid.Height / 2)) < 4 ? 1 : 2;
        }

        byte[] allowed = [1, 1, 0];
        Func<int, bool> inside = c => !corridor || allowed[regionOf[c]] != 0;
        var finder = new NavPathfinder();
        finder.Attach(grid);
        var whole = new NavPathfinder();
        whole.Attach(grid);
        var path = new int[16];
        var reachedSome = 0;
        var missedSome = 0;
        for (var pair = 0; pair < 60; pair++)
        {
            var start = RandomWalkable(grid, random, inside);
            var goal = random.Next(grid.CellCount);
            var distance = Dijkstra(grid, start, inside);

            finder.Begin(start, goal, corridor ? regionOf : null, corridor ? allowed : null);
            Run(finder, slice);
            var count = finder.CopyPath(ref path);
            var cost = PathCost(grid, path, count);

            Assert.Equal(start, path[0]);
            Assert.Equal(finder.EndCell, path[count - 1]);
            if (!float.IsPositiveInfinity(distance[goal]))
            {
                reachedSome++;
                Assert.True(finder.ReachedGoal, $"pair {pair}: goal {goal} can be reached");
                Assert.Equal(goal, finder.EndCell);

                // The heuristic leans a hair towards the goal: a way may be that much longer than the shortest.
                Assert.InRange(cost, distance[goal] - 1e-3f, (distance[goal] * 1.0001f) + 1e-3f);
            }
            else
            {
                missedSome++;
                Assert.False(finder.ReachedGoal);
                Assert.Equal(NearestReached(grid, distance, goal), Octile(grid, finder.EndCell, goal), 4);
            }

            // However the budget cut it up, the search expanded the same cells as one that ran in one go.
            whole.Begin(start, goal, corridor ? regionOf : null, corridor ? allowed : null);
            Assert.Equal(1, Run(whole, int.MaxValue));
            Assert.Equal(whole.Expanded, finder.Expanded);
            Assert.Equal(whole.EndCell, finder.EndCell);
            Assert.Equal(whole.Explored, finder.Explored);
        }

        Assert.True(reachedSome > 10 && missedSome > 3, $"{reachedSome} pairs reached, {missedSome} missed: the ground tests too little");
    }

    [Theory]
    [InlineData(10.5f, 5)]
    [InlineData(float.PositiveInfinity, 64)]
    public void A_flood_reaches_every_cell_within_its_limit_and_reads_a_shortest_way_back(float limit, int slice)
    {
        var grid = Ground(9, out var random);
        var flood = new NavPathfinder { MaxExpansions = int.MaxValue };
        flood.Attach(grid);
        var path = new int[16];
        for (var round = 0; round < 4; round++)
        {
            var start = RandomWalkable(grid, random, _ => true);
            var distance = Dijkstra(grid, start, _ => true);
            flood.Begin(start, -1);
            flood.CostLimit = limit;
            Run(flood, slice);

            var reached = 0;
            for (var c = 0; c < grid.CellCount; c++)
            {
                if (MathF.Abs(distance[c] - limit) < 1e-3f)
                {
                    continue;
                }

                Assert.Equal(!float.IsPositiveInfinity(distance[c]) && distance[c] <= limit, flood.HasReached(c));
                if (!flood.HasReached(c))
                {
                    continue;
                }

                reached++;
                var count = flood.CopyPathToStart(c, ref path);
                Array.Reverse(path, 0, count);
                Assert.Equal(start, path[0]);
                Assert.Equal(distance[c], PathCost(grid, path, count), 3);
            }

            Assert.True(reached > 50, $"only {reached} cells reached");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(1 << 30)]
    public void A_search_does_not_start_on_the_border_ring_or_off_the_grid(int start)
    {
        var grid = Ground(1, out _);
        var finder = new NavPathfinder();
        finder.Attach(grid);

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => finder.Begin(start, grid.CellCount / 2));
        Assert.Contains("border", e.Message);
        Assert.False(finder.IsRunning);
    }

    /// <summary>A 30 m square with two dozen boxes, three of them hollow (a closed ring of walls round a pocket).</summary>
    private static NavGrid Ground(int seed, out Random random)
    {
        random = new Random(seed);
        var grid = NavGrid.Build([new NavSurfaceBake(NavFootprint.Box(0f, 0f, 15f, 15f), NavArea.Island, 0f, true)])!;
        for (var i = 0; i < 24; i++)
        {
            var x = (float)((random.NextDouble() * 26.0) - 13.0);
            var z = (float)((random.NextDouble() * 26.0) - 13.0);
            var hx = 0.3f + (float)(random.NextDouble() * 2.0);
            var hz = 0.3f + (float)(random.NextDouble() * 2.0);
            if (i < 3)
            {
                Stamp(grid, x, z + hz, hx, 0.3f);
                Stamp(grid, x, z - hz, hx, 0.3f);
                Stamp(grid, x + hx, z, 0.3f, hz);
                Stamp(grid, x - hx, z, 0.3f, hz);
            }
            else
            {
                Stamp(grid, x, z, hx, hz);
            }
        }

        return grid;
    }

    private static void Stamp(NavGrid grid, float x, float z, float hx, float hz) => grid.StampObstacle(NavFootprint.Box(x, z, hx, hz), 0f, 1);

    private static int Run(NavPathfinder finder, int slice)
    {
        var calls = 0;
        while (true)
        {
            calls++;
            var budget = slice;
            var done = finder.Run(ref budget);
            Assert.InRange(budget, 0, slice);
            if (done)
            {
                return calls;
            }

            Assert.Equal(0, budget);
        }
    }

    private static int RandomWalkable(NavGrid grid, Random random, Func<int, bool> inside)
    {
        while (true)
        {
            var c = random.Next(grid.CellCount);
            if (grid.Walk[c] != 0 && inside(c))
            {
                return c;
            }
        }
    }

    /// <summary>Shortest costs from <paramref name="start"/> to every cell over cells <paramref name="inside"/>; infinity where none leads.</summary>
    private static float[] Dijkstra(NavGrid grid, int start, Func<int, bool> inside)
    {
        var w = grid.Width;
        var distance = new float[grid.CellCount];
        Array.Fill(distance, float.PositiveInfinity);
        distance[start] = 0f;
        var open = new PriorityQueue<int, float>();
        open.Enqueue(start, 0f);
        while (open.TryDequeue(out var c, out var d))
        {
            if (d > distance[c])
            {
                continue;
            }

            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var n = c + dx + (dz * w);
                    if ((dx == 0 && dz == 0) || !CanStep(grid, c, n) || !inside(n))
                    {
                        continue;
                    }

                    var nd = d + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (nd < distance[n])
                    {
                        distance[n] = nd;
                        open.Enqueue(n, nd);
                    }
                }
            }
        }

        return distance;
    }

    /// <summary>A step to a neighbour onto walkable ground; a diagonal one needs both cells beside it walkable too.</summary>
    private static bool CanStep(NavGrid grid, int from, int to)
    {
        var w = grid.Width;
        int fx = from % w, fz = from / w, tx = to % w, tz = to / w;
        if (Math.Abs(tx - fx) > 1 || Math.Abs(tz - fz) > 1 || !grid.IsWalkableCell(tx, tz))
        {
            return false;
        }

        return (tx == fx || tz == fz) || (grid.IsWalkableCell(tx, fz) && grid.IsWalkableCell(fx, tz));
    }

    /// <summary>The cost of a chain of cells, each a legal step from the one before.</summary>
    private static float PathCost(NavGrid grid, int[] path, int count)
    {
        var w = grid.Width;
        var cost = 0f;
        for (var i = 1; i < count; i++)
        {
            Assert.True(CanStep(grid, path[i - 1], path[i]), $"step {i} from {path[i - 1]} to {path[i]} is not a legal move");
            cost += (path[i] % w) != (path[i - 1] % w) && (path[i] / w) != (path[i - 1] / w) ? Diagonal : 1f;
        }

        return cost;
    }

    private static float NearestReached(NavGrid grid, float[] distance, int goal)
    {
        var best = float.PositiveInfinity;
        for (var c = 0; c < grid.CellCount; c++)
        {
            if (!float.IsPositiveInfinity(distance[c]))
            {
                best = MathF.Min(best, Octile(grid, c, goal));
            }
        }

        return best;
    }

    private static float Octile(NavGrid grid, int a, int b)
    {
        var dx = Math.Abs((a % grid.Width) - (b % grid.Width));
        var dz = Math.Abs((a / grid.Width) - (b / grid.Width));
        return dx > dz ? dx + ((Diagonal - 1f) * dz) : dz + ((Diagonal - 1f) * dx);
    }
}
