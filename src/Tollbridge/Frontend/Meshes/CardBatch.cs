using System;
using System.Numerics;

namespace Tollbridge.Frontend.Meshes;

/// <summary>
/// Flat cards turned to face the eye, in render space and ready to draw: what a figure a few dozen
/// pixels tall is made of. A box then costs the rasteriser two triangles instead of its front three
/// faces and the hidden back ones, and a ball four. Each card's corners lean their normals outwards so
/// it still shades round. Lit, opaque, drawn in one go after the instanced shapes; buffers only grow.
/// </summary>
internal sealed class CardBatch
{
    /// <summary>How far a corner's normal leans from facing the eye towards its own side: as far as a box corner's does from its faces.</summary>
    private const float Lean = 1.41f;

    private float[] _positions;
    private float[] _normals;
    private byte[] _colours;

    public CardBatch()
        : this(256)
    {
    }

    /// <summary>A batch with room for <paramref name="cards"/> cards before it grows: one figure's fits in a dozen.</summary>
    public CardBatch(int cards)
    {
        cards = Math.Max(1, cards);
        _positions = new float[cards * 12];
        _normals = new float[cards * 12];
        _colours = new byte[cards * 16];
    }

    /// <summary>Cards (four corners, two triangles each) added since <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public ReadOnlySpan<float> Positions => _positions.AsSpan(0, Count * 12);

    public ReadOnlySpan<float> Normals => _normals.AsSpan(0, Count * 12);

    public ReadOnlySpan<byte> Colours => _colours.AsSpan(0, Count * 16);

    public void Clear() => Count = 0;

    /// <summary>Adds every card of <paramref name="other"/> after this batch's own, unchanged.</summary>
    public void Append(CardBatch other)
    {
        var n = other.Count;
        if (n == 0)
        {
            return;
        }

        var needed = (Count + n) * 12;
        if (needed > _positions.Length)
        {
            var size = Math.Max(needed, _positions.Length * 2);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _colours, size / 3 * 4);
        }

        other.Positions.CopyTo(_positions.AsSpan(Count * 12));
        other.Normals.CopyTo(_normals.AsSpan(Count * 12));
        other.Colours.CopyTo(_colours.AsSpan(Count * 16));
        Count += n;
    }

    /// <summary>
    /// The card that covers the unit box placed by <paramref name="box"/> (world space) as seen from
    /// <paramref name="eye"/>: along the box's longest side, as wide as it shows across. The end of
    /// that side towards the box's local -Y (or -X, -Z) takes <paramref name="lower"/>.
    /// </summary>
    public void AddBox(in Matrix4x4 box, Vector3 eye, Vector3 colour, Vector3 lower)
    {
        var centre = CoordinateSpace.ToRender(box.Translation);
        var x = CoordinateSpace.ToRender(new Vector3(box.M11, box.M12, box.M13)) * 0.5f;
        var y = CoordinateSpace.ToRender(new Vector3(box.M21, box.M22, box.M23)) * 0.5f;
        var z = CoordinateSpace.ToRender(new Vector3(box.M31, box.M32, box.M33)) * 0.5f;
        var axis = y;
        if (x.LengthSquared() > axis.LengthSquared())
        {
            axis = x;
        }

        if (z.LengthSquared() > axis.LengthSquared())
        {
            axis = z;
        }

        if (!Facing(centre, CoordinateSpace.ToRender(eye), axis, out var toEye, out var side, out var up))
        {
            return;
        }

        var across = MathF.Abs(Vector3.Dot(x, side)) + MathF.Abs(Vector3.Dot(y, side)) + MathF.Abs(Vector3.Dot(z, side));
        var along = MathF.Abs(Vector3.Dot(x, up)) + MathF.Abs(Vector3.Dot(y, up)) + MathF.Abs(Vector3.Dot(z, up));
        var w = side * across;
        var h = up * along;
        // Each corner's normal leans towards its own corner, as a box corner's does; the shader normalises.
        var diagonal = MathF.Sqrt(across * across + along * along);
        var lean = diagonal > 1e-8f ? Lean / diagonal : 0f;
        var nw = w * lean;
        var nh = h * lean;
        if (!Reserve(centre + w + h, out var first))
        {
            return;
        }

        Set(first, centre - w - h, toEye - nw - nh, lower);
        Set(first + 1, centre + w - h, toEye + nw - nh, lower);
        Set(first + 2, centre + w + h, toEye + nw + nh, colour);
        Set(first + 3, centre - w + h, toEye - nw + nh, colour);
    }

    /// <summary>A ball of <paramref name="radius"/> seen from <paramref name="eye"/>: a hexagon of two cards.</summary>
    public void AddBall(Vector3 centre, float radius, Vector3 eye, Vector3 colour)
    {
        var c = CoordinateSpace.ToRender(centre);
        if (!(radius > 0f) || !Facing(c, CoordinateSpace.ToRender(eye), Vector3.UnitY, out var toEye, out var side, out var up))
        {
            return;
        }

        // Corners at the top and bottom and four at the sides: its lower half and its upper half.
        var lowerLeft = -side * 0.866f - up * 0.5f;
        var lowerRight = side * 0.866f - up * 0.5f;
        var upperRight = side * 0.866f + up * 0.5f;
        var upperLeft = -side * 0.866f + up * 0.5f;
        if (!Reserve(c + up * radius, out var first) || !Reserve(c + up * radius, out var second))
        {
            return;
        }

        Set(first, c + lowerLeft * radius, toEye + lowerLeft * Lean, colour);
        Set(first + 1, c - up * radius, toEye - up * Lean, colour);
        Set(first + 2, c + lowerRight * radius, toEye + lowerRight * Lean, colour);
        Set(first + 3, c + upperRight * radius, toEye + upperRight * Lean, colour);
        Set(second, c + lowerLeft * radius, toEye + lowerLeft * Lean, colour);
        Set(second + 1, c + upperRight * radius, toEye + upperRight * Lean, colour);
        Set(second + 2, c + up * radius, toEye + up * Lean, colour);
        Set(second + 3, c + upperLeft * radius, toEye + upperLeft * Lean, colour);
    }

    /// <summary>A small flat patch square to the eye at <paramref name="centre"/>, <paramref name="width"/> by <paramref name="height"/>, in one colour.</summary>
    public void AddPatch(Vector3 centre, float width, float height, Vector3 eye, Vector3 colour)
    {
        var c = CoordinateSpace.ToRender(centre);
        if (!Facing(c, CoordinateSpace.ToRender(eye), Vector3.UnitY, out var toEye, out var side, out var up))
        {
            return;
        }

        var w = side * (width * 0.5f);
        var h = up * (height * 0.5f);
        if (!Reserve(c + w + h, out var first))
        {
            return;
        }

        // Flat, not rounded: a patch is a mark on a surface, not a shape of its own.
        Set(first, c - w - h, toEye, colour);
        Set(first + 1, c + w - h, toEye, colour);
        Set(first + 2, c + w + h, toEye, colour);
        Set(first + 3, c - w + h, toEye, colour);
    }

    /// <summary>
    /// A frame square to the eye at <paramref name="centre"/> (render space): <paramref name="up"/> runs
    /// along <paramref name="axis"/> as seen, <paramref name="side"/> across it; false when either is undefined.
    /// </summary>
    private static bool Facing(Vector3 centre, Vector3 eye, Vector3 axis, out Vector3 toEye, out Vector3 side, out Vector3 up)
    {
        toEye = eye - centre;
        side = default;
        up = default;
        var distance = toEye.Length();
        if (!(distance > 1e-4f) || !float.IsFinite(distance))
        {
            return false;
        }

        toEye /= distance;
        side = Vector3.Cross(axis, toEye);
        if (side.LengthSquared() < 1e-10f)
        {
            // Seen end on: any side will do.
            side = Vector3.Cross(MathF.Abs(toEye.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, toEye);
        }

        side = Vector3.Normalize(side);
        // The frame (side, up, towards the eye) is right-handed, so corners taken anticlockwise in it face the eye.
        up = Vector3.Cross(toEye, side);
        return true;
    }

    /// <summary>Room for one more card, its first vertex in <paramref name="first"/>; false for a card not on any screen.</summary>
    private bool Reserve(Vector3 corner, out int first)
    {
        first = Count * 4;
        if (!float.IsFinite(corner.X + corner.Y + corner.Z))
        {
            return false;
        }

        Grow();
        Count++;
        return true;
    }

    private void Set(int vertex, Vector3 p, Vector3 n, Vector3 colour)
    {
        _positions[vertex * 3] = p.X;
        _positions[vertex * 3 + 1] = p.Y;
        _positions[vertex * 3 + 2] = p.Z;
        _normals[vertex * 3] = n.X;
        _normals[vertex * 3 + 1] = n.Y;
        _normals[vertex * 3 + 2] = n.Z;
        SetColour(vertex, colour);
    }

    private void SetColour(int vertex, Vector3 colour)
    {
        _colours[vertex * 4] = ToByte(colour.X);
        _colours[vertex * 4 + 1] = ToByte(colour.Y);
        _colours[vertex * 4 + 2] = ToByte(colour.Z);
        _colours[vertex * 4 + 3] = 255;
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    private void Grow()
    {
        if ((Count + 1) * 12 <= _positions.Length)
        {
            return;
        }

        var size = _positions.Length * 2;
        Array.Resize(ref _positions, size);
        Array.Resize(ref _normals, size);
        Array.Resize(ref _colours, size / 3 * 4);
    }
}
