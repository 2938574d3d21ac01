/*
 * Checks the walk grid's nearest-point and line queries against brute force: the grid answers each
 * random query, a scan over all cells answers it again, and the two must agree. Ground supplies
 * the terrain for both tests, and the random seeds are fixed, so a failing query comes back on the
 * next run. The line test takes its expected answer from CrossesOnlyWalkable, which cuts the
 * segment down to each cell through Crosses and Clip.
 */
using System;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

/// <summary>The walk grid's point and segment queries against answers worked out cell by cell.</summary>
public sealed class GridQueryTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(8)]
    public void The_nearest_walkable_point_is_the_nearest_of_every_walkable_cell_within_the_rings(int rings)
    {
        var grid = Ground(3);
        var random = new Random(rings);
        for (var i = 0; i < 3000; i++)
        {
            // Over the ground, round its edges and well off the grid.
            var x = (float)((random.NextDouble() * 44.0) - 22.0);
            var z = (float)((random.NextDouble() * 44.0) - 22.0);
            var found = grid.FindNearestWalkable(x, z, rings, out var p);

            var cx = grid.CellX(x);
            var cz = grid.CellZ(z);
            var best = float.PositiveInfinity;
            for (var c = 0; c < grid.CellCount; c++)
            {
                int nx = c % grid.Width, nz = c / grid.Width;
                // Rings count the larger of the two cell offsets, so with 2 rings a cell two
                // across and two up is in reach and one three across is not. With 0 rings only the
                // point's own cell is left.
                if (grid.Walk[c] == 0 || Math.Max(Math.Abs(nx - cx), Math.Abs(nz - cz)) > rings)
                {
                    continue;
                }

                var minX = grid.OriginX + (nx * NavGrid.CellSize);
                var minZ = grid.OriginZ + (nz * NavGrid.CellSize);
                // The nearest point of a cell is the query point clamped to the cell's square. The
                // far sides are held 1e-3 short, because a point right on them would fall in the
                // neighbouring cell.
                var px = Math.Clamp(x, minX, minX + NavGrid.CellSize - 1e-3f);
                var pz = Math.Clamp(z, minZ, minZ + NavGrid.CellSize - 1e-3f);
                best = MathF.Min(best, ((px - x) * (px - x)) + ((pz - z) * (pz - z)));
            }

            // The best distance stays infinite when no walkable cell lies within the rings, and
            // then the query has to return false.
            Assert.Equal(!float.IsPositiveInfinity(best), found);
            if (found)
            {
                Assert.True(grid.IsWalkable(p.X, p.Y), $"({x}, {z}) answered ({p.X}, {p.Y}), not on walkable ground");
                // Squared distances are compared instead of points, since two cells can be equally
                // near and either answer is right.
                Assert.Equal(best, ((p.X - x) * (p.X - x)) + ((p.Y - z) * (p.Y - z)), 5);
            }
        }
    }

    [Fact]
    public void A_segment_is_walkable_exactly_when_every_cell_it_crosses_is()
    {
        var grid = Ground(4);
        var random = new Random(11);
        var open = 0;
        var blocked = 0;
        for (var i = 0; i < 3000; i++)
        {
            // Starts reach 17 m from the centre while the ground ends at 15, so some segments
            // begin off the ground.
            var x0 = (float)((random.NextDouble() * 34.0) - 17.0);
            var z0 = (float)((random.NextDouble() * 34.0) - 17.0);
            var length = random.NextDouble() * 8.0;
            var angle = random.NextDouble() * Math.PI * 2.0;
            var x1 = x0 + (float)(Math.Cos(angle) * length);
            var z1 = z0 + (float)(Math.Sin(angle) * length);

            var expected = CrossesOnlyWalkable(grid, x0, z0, x1, z1);
            Assert.Equal(expected, grid.LineWalkable(x0, z0, x1, z1));
            if (expected)
            {
                open++;
            }
            else
            {
                blocked++;
            }
        }

        // A sample that was nearly all open or all blocked would let a query with one constant
        // answer almost pass, so each side needs more than 300 of the 3000.
        Assert.True(open > 300 && blocked > 300, $"{open} open, {blocked} blocked: the ground tests too little");
    }

    /// <summary>A 30 m square with boxes on it, on a grid with its bare border.</summary>
    private static NavGrid Ground(int seed)
    {
        var random = new Random(seed);
        var grid = NavGrid.Build([new NavSurfaceBake(NavFootprint.Box(0f, 0f, 15f, 15f), NavArea.Island, 0f, true)])!;
        for (var i = 0; i < 30; i++)
        {
            // Boxes are given by half sizes from 0.3 to 1.8, so their sides run from 0.6 to 3.6 m,
            // and they may overlap.
            var x = (float)((random.NextDouble() * 28.0) - 14.0);
            var z = (float)((random.NextDouble() * 28.0) - 14.0);
            var box = NavFootprint.Box(x, z, 0.3f + (float)(random.NextDouble() * 1.5), 0.3f + (float)(random.NextDouble() * 1.5));
            grid.StampObstacle(box, 0f, 1);
        }

        return grid;
    }

    /// <summary>Every cell whose inside the segment passes through, found by clipping it to each cell in turn.</summary>
    private static bool CrossesOnlyWalkable(NavGrid grid, float x0, float z0, float x1, float z1)
    {
        for (var c = 0; c < grid.CellCount; c++)
        {
            int nx = c % grid.Width, nz = c / grid.Width;
            var minX = grid.OriginX + (nx * NavGrid.CellSize);
            var minZ = grid.OriginZ + (nz * NavGrid.CellSize);
            if (Crosses(x0, z0, x1, z1, minX, minZ, minX + NavGrid.CellSize, minZ + NavGrid.CellSize) && grid.Walk[c] == 0)
            {
                return false;
            }
        }

        // Ends off the grid count as blocked too.
        return grid.IsWalkable(x0, z0) && grid.IsWalkable(x1, z1);
    }

    /// <summary>
    /// Each Clip narrows t0..t1, the fraction of the segment still inside the cell. Going from x 0
    /// to 4 through a cell from 1 to 2, the first call raises t0 to 0.25 and the second lowers t1
    /// to 0.5. A segment that only touches a corner keeps no length above 1e-9 and does not count
    /// as crossing.
    /// </summary>
    private static bool Crosses(float x0, float z0, float x1, float z1, float minX, float minZ, float maxX, float maxZ)
    {
        double t0 = 0.0, t1 = 1.0;
        double dx = x1 - x0, dz = z1 - z0;
        return Clip(-dx, x0 - minX, ref t0, ref t1) && Clip(dx, maxX - x0, ref t0, ref t1)
            && Clip(-dz, z0 - minZ, ref t0, ref t1) && Clip(dz, maxZ - z0, ref t0, ref t1) && t1 - t0 > 1e-9;
    }

    private static bool Clip(double p, double q, ref double t0, ref double t1)
    {
        // The segment runs parallel to this side, so it is inside only if it starts strictly
        // within. One running exactly along a border therefore crosses neither cell.
        if (p == 0.0)
        {
            return q > 0.0;
        }

        var t = q / p;
        // A negative p means the segment is entering across this side, which can only raise t0; a
        // positive p means it is leaving, which can only lower t1.
        if (p < 0.0)
        {
            t0 = Math.Max(t0, t);
        }
        else
        {
            t1 = Math.Min(t1, t);
        }

        return t0 < t1;
    }
}
