using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tollbridge.Engine.Navigation;

/// <summary>
/// The walk grid: 0.5 m cells over the level's ground. A cell is walkable when one of the surfaces that
/// cover it is open and no obstacle stands on it. Cells covered by the same set of surfaces share a
/// "cover", so opening a bridge only flips the flags of a few covers instead of repainting its cells.
/// The outermost ring of cells is never walkable, so a neighbour step never needs a bounds check.
/// </summary>
internal sealed class NavGrid
{
    public const float CellSize = 0.5f;
    public const float InverseCellSize = 1f / CellSize;

    /// <summary>Larger levels are cropped around their middle rather than eating the memory of the machine.</summary>
    public const int MaxSide = 1024;

    private const float EdgeInset = 1e-3f;

    private readonly ushort[] _cover;
    private readonly ushort[] _obstacles;
    private readonly int[][] _coverSurfaces;
    private readonly bool[] _coverOpen;
    private readonly NavArea[] _coverArea;
    private readonly int[] _coverOwner;
    private readonly float[] _coverHeight;
    private readonly bool[] _coverTouched;
    private readonly NavSurfaceBake[] _surfaces;
    private readonly bool[] _surfaceOpen;
    private readonly int[][] _surfaceCovers;
    private NavCellRect _blocked = NavCellRect.Empty;
    private NavCellRect _opened = NavCellRect.Empty;
    private bool _blockedNow;
    private bool _openedNow;

    private NavGrid(int width, int height, float originX, float originZ, NavSurfaceBake[] surfaces)
    {
        Width = width;
        Height = height;
        RowScale = (ulong)(((1L << 32) + width - 1) / width);
        OriginX = originX;
        OriginZ = originZ;
        var cells = width * height;
        Walk = new byte[cells];
        _cover = new ushort[cells];
        _obstacles = new ushort[cells];
        _surfaces = surfaces;
        _surfaceOpen = new bool[surfaces.Length];

        var sets = new List<int[]> { Array.Empty<int>() };
        var extend = new Dictionary<long, ushort>();
        for (var s = 0; s < surfaces.Length; s++)
        {
            _surfaceOpen[s] = surfaces[s].Open;
            PaintSurface(s, surfaces[s].Footprint, sets, extend);
        }

        var coverCount = sets.Count;
        _coverSurfaces = sets.ToArray();
        _coverOpen = new bool[coverCount];
        _coverArea = new NavArea[coverCount];
        _coverOwner = new int[coverCount];
        _coverHeight = new float[coverCount];
        _coverTouched = new bool[coverCount];
        var perSurface = new List<int>[surfaces.Length];
        for (var s = 0; s < surfaces.Length; s++)
        {
            perSurface[s] = new List<int>();
        }

        for (var k = 1; k < coverCount; k++)
        {
            foreach (var s in _coverSurfaces[k])
            {
                perSurface[s].Add(k);
            }

            RefreshCover(k);
        }

        _surfaceCovers = new int[surfaces.Length][];
        for (var s = 0; s < surfaces.Length; s++)
        {
            _surfaceCovers[s] = perSurface[s].ToArray();
        }

        for (var i = 0; i < cells; i++)
        {
            Walk[i] = _coverOpen[_cover[i]] ? (byte)1 : (byte)0;
        }
    }

    public int Width { get; }

    /// <summary>
    /// 2^32 over the width, rounded up: a cell's row is its index times this, shifted down 32 bits. Exact
    /// while index times width stays below 2^32, which sides of at most <see cref="MaxSide"/> cells keep.
    /// </summary>
    public ulong RowScale { get; }

    public int Height { get; }

    public float OriginX { get; }

    public float OriginZ { get; }

    public int CellCount => Walk.Length;

    /// <summary>1 where an agent may stand. Read directly by the path search.</summary>
    public byte[] Walk { get; }

    /// <summary>Grows with every change of any cell, so a suspended search knows its work is stale.</summary>
    public int Version { get; private set; }

    /// <summary>Grows whenever some cell stops being walkable.</summary>
    public int BlockVersion { get; private set; }

    /// <summary>Grows whenever some cell becomes walkable.</summary>
    public int OpenVersion { get; private set; }

    /// <summary>Cells that stopped being walkable since <see cref="ClearChanges"/>.</summary>
    public NavCellRect BlockedSinceClear => _blocked;

    /// <summary>Cells that became walkable since <see cref="ClearChanges"/>.</summary>
    public NavCellRect OpenedSinceClear => _opened;

    public int SurfaceCount => _surfaces.Length;

    /// <summary>Grows whenever a surface opens or closes some ground (obstacles do not count).</summary>
    public int SurfaceVersion { get; private set; }

    /// <summary>
    /// Grows with every change of a cell's walkability or height: a surface opening or closing may move
    /// the height of ground another open surface covers too, without any cell opening or closing.
    /// </summary>
    public int GroundVersion { get; private set; }

    /// <summary>Builds the grid over every surface; null when there is no ground at all.</summary>
    public static NavGrid? Build(NavSurfaceBake[] surfaces)
    {
        var minX = float.MaxValue;
        var minZ = float.MaxValue;
        var maxX = float.MinValue;
        var maxZ = float.MinValue;
        for (var s = 0; s < surfaces.Length; s++)
        {
            surfaces[s].Footprint.GetBounds(0f, out var x0, out var z0, out var x1, out var z1);
            minX = MathF.Min(minX, x0);
            minZ = MathF.Min(minZ, z0);
            maxX = MathF.Max(maxX, x1);
            maxZ = MathF.Max(maxZ, z1);
        }

        if (surfaces.Length == 0 || !(maxX >= minX) || !(maxZ >= minZ))
        {
            return null;
        }

        var limit = (MaxSide - 4) * CellSize;
        Crop(ref minX, ref maxX, limit);
        Crop(ref minZ, ref maxZ, limit);

        // One cell of margin and one of border on every side.
        var originX = (MathF.Floor(minX * InverseCellSize) - 2f) * CellSize;
        var originZ = (MathF.Floor(minZ * InverseCellSize) - 2f) * CellSize;
        var width = Math.Min(MaxSide, (int)MathF.Ceiling((maxX - originX) * InverseCellSize) + 2);
        var height = Math.Min(MaxSide, (int)MathF.Ceiling((maxZ - originZ) * InverseCellSize) + 2);
        return new NavGrid(Math.Max(width, 3), Math.Max(height, 3), originX, originZ, surfaces);
    }

    /// <summary>The row of a cell, without a division.</summary>
    public int RowOf(int index) => (int)(((ulong)(uint)index * RowScale) >> 32);

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) * InverseCellSize);

    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) * InverseCellSize);

    /// <summary>The cell under a point, or -1 outside the grid.</summary>
    public int IndexOf(float x, float z)
    {
        var fx = (x - OriginX) * InverseCellSize;
        var fz = (z - OriginZ) * InverseCellSize;
        if (!(fx >= 0f && fz >= 0f && fx < Width && fz < Height))
        {
            return -1;
        }

        return ((int)fz * Width) + (int)fx;
    }

    public bool IsWalkable(float x, float z)
    {
        var i = IndexOf(x, z);
        return i >= 0 && Walk[i] != 0;
    }

    public bool IsWalkableCell(int cx, int cz) => (uint)cx < (uint)Width && (uint)cz < (uint)Height && Walk[(cz * Width) + cx] != 0;

    public Vector2 CellCenter(int index) =>
        new(OriginX + (((index % Width) + 0.5f) * CellSize), OriginZ + (((index / Width) + 0.5f) * CellSize));

    /// <summary>Ground height of the cell: the height of the first open surface that covers it.</summary>
    public float HeightAt(int index) => index < 0 ? 0f : _coverHeight[_cover[index]];

    /// <summary>The open ground under a cell (an obstacle standing on it does not change its area).</summary>
    public NavArea AreaAt(int index) => index >= 0 && _coverOpen[_cover[index]] ? _coverArea[_cover[index]] : NavArea.None;

    /// <summary>The open surface a cell's ground belongs to (obstacles aside), or -1 where no surface is open.</summary>
    public int GroundOwnerAt(int index) => _coverOpen[_cover[index]] ? _coverOwner[_cover[index]] : -1;

    public int ObstacleCountAt(int index) => index < 0 ? 0 : _obstacles[index];

    public bool IsSurfaceOpen(int surface) => _surfaceOpen[surface];

    /// <summary>Opens or closes every cell of one surface that no other open surface covers.</summary>
    public void SetSurfaceOpen(int surface, bool open)
    {
        if ((uint)surface >= (uint)_surfaces.Length || _surfaceOpen[surface] == open)
        {
            return;
        }

        _surfaceOpen[surface] = open;
        GroundVersion++;
        var covers = _surfaceCovers[surface];
        var any = false;
        foreach (var k in covers)
        {
            var was = _coverOpen[k];
            RefreshCover(k);
            _coverTouched[k] = was != _coverOpen[k];
            any |= _coverTouched[k];
        }

        if (any)
        {
            SurfaceVersion++;
            for (var i = 0; i < Walk.Length; i++)
            {
                if (_coverTouched[_cover[i]])
                {
                    UpdateWalk(i);
                }
            }

            foreach (var k in covers)
            {
                _coverTouched[k] = false;
            }
        }

        EndChange();
    }

    /// <summary>Adds (<paramref name="delta"/> 1) or removes (-1) one obstacle's footprint grown by <paramref name="grow"/>.</summary>
    public void StampObstacle(in NavFootprint footprint, float grow, int delta)
    {
        footprint.GetBounds(grow, out var x0, out var z0, out var x1, out var z1);
        var cx0 = Math.Max(0, CellX(x0));
        var cz0 = Math.Max(0, CellZ(z0));
        var cx1 = Math.Min(Width - 1, CellX(x1));
        var cz1 = Math.Min(Height - 1, CellZ(z1));
        for (var cz = cz0; cz <= cz1; cz++)
        {
            var z = OriginZ + ((cz + 0.5f) * CellSize);
            var row = cz * Width;
            for (var cx = cx0; cx <= cx1; cx++)
            {
                var x = OriginX + ((cx + 0.5f) * CellSize);
                if (!footprint.Contains(x, z, grow))
                {
                    continue;
                }

                var i = row + cx;
                var count = _obstacles[i] + delta;
                _obstacles[i] = (ushort)Math.Clamp(count, 0, ushort.MaxValue);
                UpdateWalk(i);
            }
        }

        EndChange();
    }

    /// <summary>Forgets the change rectangles once every agent has looked at them.</summary>
    public void ClearChanges()
    {
        _blocked = NavCellRect.Empty;
        _opened = NavCellRect.Empty;
    }

    /// <summary>
    /// Is every cell the segment touches walkable? A segment through a cell corner touches both cells
    /// beside it, which matches the search's rule that a diagonal step needs both of them free.
    /// </summary>
    public bool LineWalkable(float x0, float z0, float x1, float z1)
    {
        var fx0 = (x0 - OriginX) * InverseCellSize;
        var fz0 = (z0 - OriginZ) * InverseCellSize;
        var fx1 = (x1 - OriginX) * InverseCellSize;
        var fz1 = (z1 - OriginZ) * InverseCellSize;
        if (!(float.IsFinite(fx0) && float.IsFinite(fz0) && float.IsFinite(fx1) && float.IsFinite(fz1)))
        {
            return false;
        }

        var cx = (int)MathF.Floor(fx0);
        var cz = (int)MathF.Floor(fz0);
        var ex = (int)MathF.Floor(fx1);
        var ez = (int)MathF.Floor(fz1);
        if (!IsWalkableCell(cx, cz) || !IsWalkableCell(ex, ez))
        {
            return false;
        }

        var dx = fx1 - fx0;
        var dz = fz1 - fz0;
        var stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        var stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        var deltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var deltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var maxX = stepX > 0 ? (cx + 1 - fx0) * deltaX : stepX < 0 ? (fx0 - cx) * deltaX : float.PositiveInfinity;
        var maxZ = stepZ > 0 ? (cz + 1 - fz0) * deltaZ : stepZ < 0 ? (fz0 - cz) * deltaZ : float.PositiveInfinity;
        var steps = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;

        // Walked by index: every cell the walk steps from is walkable, so not on the bare border, and
        // each of its neighbours lies on the grid.
        ref var walk = ref MemoryMarshal.GetArrayDataReference(Walk);
        var i = (cz * Width) + cx;
        var end = (ez * Width) + ex;
        var rowStep = stepZ * Width;
        while (i != end && steps-- > 0)
        {
            if (MathF.Abs(maxX - maxZ) < 1e-5f)
            {
                if (Unsafe.Add(ref walk, i + stepX) == 0 || Unsafe.Add(ref walk, i + rowStep) == 0)
                {
                    return false;
                }

                i += stepX + rowStep;
                maxX += deltaX;
                maxZ += deltaZ;
            }
            else if (maxX < maxZ)
            {
                i += stepX;
                maxX += deltaX;
            }
            else
            {
                i += rowStep;
                maxZ += deltaZ;
            }

            if (Unsafe.Add(ref walk, i) == 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Moves a point by an offset without leaving walkable cells: each axis goes on until it meets a cell
    /// that is not walkable and stops just inside the edge, so a push along a wall slides along it.
    /// A point that does not stand on walkable ground does not move.
    /// </summary>
    public Vector2 Move(Vector2 from, Vector2 offset)
    {
        if (!IsWalkable(from.X, from.Y) || !float.IsFinite(offset.X) || !float.IsFinite(offset.Y))
        {
            return from;
        }

        var length = MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y));
        if (length < 1e-7f)
        {
            return from;
        }

        // Sub-steps shorter than half a cell cross at most one cell edge per axis.
        var n = Math.Min((int)MathF.Ceiling(length / (CellSize * 0.45f)), 4096);
        var sx = offset.X / n;
        var sz = offset.Y / n;
        var xFirst = MathF.Abs(offset.X) >= MathF.Abs(offset.Y);
        var p = from;
        for (var i = 0; i < n && (sx != 0f || sz != 0f); i++)
        {
            if (xFirst)
            {
                StepX(ref p, ref sx);
                StepZ(ref p, ref sz);
            }
            else
            {
                StepZ(ref p, ref sz);
                StepX(ref p, ref sx);
            }
        }

        return p;
    }

    /// <summary>
    /// The nearest point on walkable ground within <paramref name="maxRings"/> cells (the point itself
    /// when it is walkable).
    /// </summary>
    public bool FindNearestWalkable(float x, float z, int maxRings, out Vector2 result)
    {
        result = new Vector2(x, z);
        if (!float.IsFinite(x) || !float.IsFinite(z))
        {
            return false;
        }

        if (IsWalkable(x, z))
        {
            return true;
        }

        var cx = CellX(x);
        var cz = CellZ(z);
        var bestSq = float.MaxValue;
        ref var walk = ref MemoryMarshal.GetArrayDataReference(Walk);
        for (var r = 0; r <= maxRings; r++)
        {
            // No cell of ring r lies nearer than r - 1 cells to the point.
            var near = MathF.Max(0f, (r - 1) * CellSize);
            if (near * near > bestSq)
            {
                break;
            }

            // The ring's rows in order, each cut to the grid: the whole of its first and last, the two
            // ends of those between, west before east.
            var fromX = (int)Math.Max(-r, -(long)cx);
            var toX = (int)Math.Min(r, Width - 1 - (long)cx);
            for (var dz = -r; dz <= r; dz++)
            {
                var nz = cz + dz;
                if ((uint)nz >= (uint)Height || fromX > toX)
                {
                    continue;
                }

                var row = nz * Width;
                var edgeRow = dz == -r || dz == r;
                var step = edgeRow ? 1 : 2 * r;
                var dx = edgeRow ? fromX : -r;
                for (; dx <= r; dx += step)
                {
                    if (dx < fromX || dx > toX)
                    {
                        continue;
                    }

                    var nx = cx + dx;
                    if (Unsafe.Add(ref walk, row + nx) == 0)
                    {
                        continue;
                    }

                    var minX = OriginX + (nx * CellSize);
                    var minZ = OriginZ + (nz * CellSize);
                    // A cell holds its low edges (cells are found by flooring), not its high ones.
                    var px = Math.Clamp(x, minX, minX + CellSize - EdgeInset);
                    var pz = Math.Clamp(z, minZ, minZ + CellSize - EdgeInset);
                    var d = ((px - x) * (px - x)) + ((pz - z) * (pz - z));
                    if (d < bestSq)
                    {
                        bestSq = d;
                        result = new Vector2(px, pz);
                    }
                }
            }
        }

        return bestSq < float.MaxValue;
    }

    private static void Crop(ref float min, ref float max, float limit)
    {
        if (max - min <= limit)
        {
            return;
        }

        var mid = (min * 0.5f) + (max * 0.5f);
        if (!float.IsFinite(mid))
        {
            mid = 0f;
        }

        min = mid - (limit * 0.5f);
        max = mid + (limit * 0.5f);
    }

    private void PaintSurface(int surface, in NavFootprint footprint, List<int[]> sets, Dictionary<long, ushort> extend)
    {
        footprint.GetBounds(0f, out var x0, out var z0, out var x1, out var z1);
        // The border ring stays bare.
        var cx0 = Math.Max(1, CellX(x0));
        var cz0 = Math.Max(1, CellZ(z0));
        var cx1 = Math.Min(Width - 2, CellX(x1));
        var cz1 = Math.Min(Height - 2, CellZ(z1));
        for (var cz = cz0; cz <= cz1; cz++)
        {
            var z = OriginZ + ((cz + 0.5f) * CellSize);
            for (var cx = cx0; cx <= cx1; cx++)
            {
                var x = OriginX + ((cx + 0.5f) * CellSize);
                if (!footprint.Contains(x, z, 0f))
                {
                    continue;
                }

                var i = (cz * Width) + cx;
                var old = _cover[i];
                var key = ((long)old << 32) | (uint)surface;
                if (!extend.TryGetValue(key, out var next))
                {
                    if (sets.Count > ushort.MaxValue)
                    {
                        continue;
                    }

                    var previous = sets[old];
                    var set = new int[previous.Length + 1];
                    previous.CopyTo(set, 0);
                    set[^1] = surface;
                    next = (ushort)sets.Count;
                    sets.Add(set);
                    extend.Add(key, next);
                }

                _cover[i] = next;
            }
        }
    }

    private void RefreshCover(int k)
    {
        var set = _coverSurfaces[k];
        var open = false;
        var first = set.Length > 0 ? set[0] : -1;
        foreach (var s in set)
        {
            if (_surfaceOpen[s])
            {
                open = true;
                first = s;
                break;
            }
        }

        _coverOpen[k] = open;
        _coverOwner[k] = open ? first : -1;
        _coverArea[k] = first >= 0 ? _surfaces[first].Area : NavArea.None;
        _coverHeight[k] = first >= 0 ? _surfaces[first].Height : 0f;
    }

    private void UpdateWalk(int i)
    {
        var walk = _coverOpen[_cover[i]] && _obstacles[i] == 0 ? (byte)1 : (byte)0;
        if (walk == Walk[i])
        {
            return;
        }

        Walk[i] = walk;
        var x = i % Width;
        var z = i / Width;
        if (walk == 0)
        {
            _blocked.Include(x, z);
            _blockedNow = true;
        }
        else
        {
            _opened.Include(x, z);
            _openedNow = true;
        }
    }

    private void EndChange()
    {
        if (_blockedNow)
        {
            BlockVersion++;
        }

        if (_openedNow)
        {
            OpenVersion++;
        }

        if (_blockedNow || _openedNow)
        {
            Version++;
            GroundVersion++;
        }

        _blockedNow = false;
        _openedNow = false;
    }

    private void StepX(ref Vector2 p, ref float sx)
    {
        if (sx == 0f)
        {
            return;
        }

        var nx = p.X + sx;
        if (IsWalkable(nx, p.Y))
        {
            p.X = nx;
            return;
        }

        var minX = OriginX + (CellX(p.X) * CellSize);
        p.X = sx > 0f ? MathF.Max(p.X, minX + CellSize - EdgeInset) : MathF.Min(p.X, minX + EdgeInset);
        sx = 0f;
    }

    private void StepZ(ref Vector2 p, ref float sz)
    {
        if (sz == 0f)
        {
            return;
        }

        var nz = p.Y + sz;
        if (IsWalkable(p.X, nz))
        {
            p.Y = nz;
            return;
        }

        var minZ = OriginZ + (CellZ(p.Y) * CellSize);
        p.Y = sz > 0f ? MathF.Max(p.Y, minZ + CellSize - EdgeInset) : MathF.Min(p.Y, minZ + EdgeInset);
        sz = 0f;
    }
}
