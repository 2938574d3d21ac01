using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;

namespace Tollbridge.Frontend.Meshes;

/// <summary>
/// Builds the unit meshes as small indexed meshes. The software rasteriser we must run on shades every
/// vertex an instance has, so low vertex counts and shared vertices are where the frame time goes.
/// Triangles are wound to face outwards by their vertex normals, whatever order they were added in.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colours = new();
    private readonly List<ushort> _indices = new();
    private Color _colour = Tinted;

    /// <summary>Vertices in this colour take the instance's tint (times the colour).</summary>
    public static Color Tinted => new(255, 255, 255, 255);

    /// <summary>A colour of the vertex's own that no tint changes (a figure's face and hands).</summary>
    public static Color Own(byte r, byte g, byte b) => new(r, g, b, (byte)0);

    /// <summary>A tint-taking colour: white takes the tint as it is, darker shades darken it.</summary>
    public static Color Shade(float r, float g, float b) => new((byte)(r * 255f), (byte)(g * 255f), (byte)(b * 255f), (byte)255);

    public int VertexCount => _positions.Count;

    public int TriangleCount => _indices.Count / 3;

    public static MeshBuilder Cube()
    {
        var b = new MeshBuilder();
        b.AppendBox(Matrix4x4.Identity, Tinted);
        return b;
    }

    /// <summary>The unit cube for things a few pixels across (what distant figures hold): eight corners instead of 24.</summary>
    public static MeshBuilder CornerCube() => new MeshBuilder().AppendCornerBox(Matrix4x4.Identity, Tinted, Tinted, top: true);

    /// <summary>Adds a unit box placed by <paramref name="place"/> (scale, turn, move) in <paramref name="colour"/>.</summary>
    public MeshBuilder AppendBox(in Matrix4x4 place, Color colour) => AppendBox(place, colour, colour, top: true, bottom: true);

    /// <summary>
    /// A box whose lower corners take <paramref name="lower"/>, without the faces nobody sees (the top of
    /// a limb inside its joint, the bottom of anything standing).
    /// </summary>
    public MeshBuilder AppendBox(in Matrix4x4 place, Color colour, Color lower, bool top, bool bottom)
    {
        var b = this;
        Span<Vector3> faces = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in faces)
        {
            if ((!top && n.Y > 0.5f) || (!bottom && n.Y < -0.5f))
            {
                continue;
            }

            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var c = n * 0.5f;
            var a = b.Corner(c - (u + v) * 0.5f, n, place, colour, lower);
            var d = b.Corner(c + (u - v) * 0.5f, n, place, colour, lower);
            var e = b.Corner(c + (u + v) * 0.5f, n, place, colour, lower);
            var f = b.Corner(c + (v - u) * 0.5f, n, place, colour, lower);
            b.Quad(a, d, e, f);
        }

        _colour = Tinted;
        return this;
    }


    /// <summary>
    /// A unit box of eight shared corners for shapes a few pixels across: the corners' normals point
    /// out diagonally, so its faces shade round instead of flat, for a third of the vertices.
    /// <paramref name="lower"/> colours the bottom corners; the top is left out when <paramref name="top"/> is false.
    /// </summary>
    public MeshBuilder AppendCornerBox(in Matrix4x4 place, Color colour, Color lower, bool top)
    {
        var first = VertexCount;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            _colour = corner.Y < 0f ? lower : colour;
            Vertex(corner, corner, place);
        }

        // Corner index bits: 1 is +X, 2 is +Y, 4 is +Z.
        Quad(first + 0, first + 2, first + 6, first + 4);
        Quad(first + 1, first + 3, first + 7, first + 5);
        Quad(first + 0, first + 1, first + 5, first + 4);
        Quad(first + 4, first + 5, first + 7, first + 6);
        Quad(first + 0, first + 1, first + 3, first + 2);
        if (top)
        {
            Quad(first + 2, first + 3, first + 7, first + 6);
        }

        _colour = Tinted;
        return this;
    }

    /// <summary>A unit ball of twelve vertices (an icosahedron with round normals), for heads a few pixels across.</summary>
    public MeshBuilder AppendBall(in Matrix4x4 place, Color colour)
    {
        _colour = colour;
        var first = VertexCount;
        var g = (1f + MathF.Sqrt(5f)) * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[]
        {
            new(-1f, g, 0f), new(1f, g, 0f), new(-1f, -g, 0f), new(1f, -g, 0f),
            new(0f, -1f, g), new(0f, 1f, g), new(0f, -1f, -g), new(0f, 1f, -g),
            new(g, 0f, -1f), new(g, 0f, 1f), new(-g, 0f, -1f), new(-g, 0f, 1f),
        };
        foreach (var c in corners)
        {
            var n = Vector3.Normalize(c);
            Vertex(n * 0.5f, n, place);
        }

        ReadOnlySpan<byte> faces = new byte[]
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (var i = 0; i < faces.Length; i += 3)
        {
            Triangle(first + faces[i], first + faces[i + 1], first + faces[i + 2]);
        }

        _colour = Tinted;
        return this;
    }

    /// <summary>One face of a unit box, the one facing <paramref name="normal"/>, placed by <paramref name="place"/>.</summary>
    public MeshBuilder AppendFace(in Matrix4x4 place, Vector3 normal, Color colour)
    {
        var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var v = Vector3.Cross(normal, u);
        u = Vector3.Cross(v, normal);
        var c = normal * 0.5f;
        var a = Corner(c - (u + v) * 0.5f, normal, place, colour, colour);
        var d = Corner(c + (u - v) * 0.5f, normal, place, colour, colour);
        var e = Corner(c + (u + v) * 0.5f, normal, place, colour, colour);
        var f = Corner(c + (v - u) * 0.5f, normal, place, colour, colour);
        Quad(a, d, e, f);
        _colour = Tinted;
        return this;
    }

    public static MeshBuilder Sphere(int rings, int slices) => new MeshBuilder().AppendSphere(Matrix4x4.Identity, rings, slices, Tinted);

    /// <summary>Adds a unit sphere placed by <paramref name="place"/>.</summary>
    public MeshBuilder AppendSphere(in Matrix4x4 place, int rings, int slices, Color colour)
    {
        _colour = colour;
        var b = this;
        var start = VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= slices; s++)
            {
                var theta = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n, place);
            }
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = start + r * (slices + 1) + s;
                var below = a + slices + 1;
                b.Quad(a, below, below + 1, a + 1);
            }
        }

        _colour = Tinted;
        return this;
    }

    public static MeshBuilder Cylinder(int slices)
    {
        var b = new MeshBuilder();
        var first = b.VertexCount;
        for (var s = 0; s <= slices; s++)
        {
            var theta = MathF.Tau * s / slices;
            var n = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            b.Vertex(n * 0.5f + new Vector3(0f, 0.5f, 0f), n);
            b.Vertex(n * 0.5f - new Vector3(0f, 0.5f, 0f), n);
        }

        for (var s = 0; s < slices; s++)
        {
            var a = first + s * 2;
            b.Quad(a, a + 1, a + 3, a + 2);
        }

        b.Cap(0.5f, slices, Vector3.UnitY);
        b.Cap(-0.5f, slices, -Vector3.UnitY);
        return b;
    }

    public static MeshBuilder Cone(int slices)
    {
        var b = new MeshBuilder();
        for (var s = 0; s < slices; s++)
        {
            var t0 = MathF.Tau * s / slices;
            var t1 = MathF.Tau * (s + 1) / slices;
            var tm = (t0 + t1) * 0.5f;
            // The side leans in by half a unit over one unit of height.
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(t0), 0.5f, MathF.Sin(t0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(t1), 0.5f, MathF.Sin(t1)));
            var nm = Vector3.Normalize(new Vector3(MathF.Cos(tm), 0.5f, MathF.Sin(tm)));
            var a = b.Vertex(new Vector3(MathF.Cos(t0) * 0.5f, -0.5f, MathF.Sin(t0) * 0.5f), n0);
            var c = b.Vertex(new Vector3(MathF.Cos(t1) * 0.5f, -0.5f, MathF.Sin(t1) * 0.5f), n1);
            var tip = b.Vertex(new Vector3(0f, 0.5f, 0f), nm);
            b.Triangle(a, c, tip);
        }

        b.Cap(-0.5f, slices, -Vector3.UnitY);
        return b;
    }

    /// <summary>A flat square facing up, cut into a grid so that haze worked per vertex still reaches across a sea.</summary>
    public static MeshBuilder Plane(int cells)
    {
        var b = new MeshBuilder();
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                b.Vertex(new Vector3((float)x / cells - 0.5f, 0f, (float)z / cells - 0.5f), Vector3.UnitY);
            }
        }

        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = z * (cells + 1) + x;
                b.Quad(a, a + 1, a + cells + 2, a + cells + 1);
            }
        }

        return b;
    }

    /// <summary>A flat regular polygon facing up, one unit across its corners, fanned from one corner: no centre vertex, two triangles fewer than corners.</summary>
    public static MeshBuilder Polygon(int corners)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < corners; i++)
        {
            var theta = MathF.Tau * i / corners;
            b.Vertex(new Vector3(MathF.Cos(theta) * 0.5f, 0f, MathF.Sin(theta) * 0.5f), Vector3.UnitY);
        }

        for (var i = 1; i + 1 < corners; i++)
        {
            b.Triangle(0, i + 1, i);
        }

        return b;
    }

    public static MeshBuilder Disc(int slices)
    {
        var b = new MeshBuilder();
        b.Cap(0f, slices, Vector3.UnitY);
        return b;
    }

    /// <summary>
    /// Copies the mesh into memory the drawing library owns and uploads it. Built in the world's
    /// handedness, it is mirrored in Z on the way, with every triangle turned round to keep facing out.
    /// </summary>
    public unsafe Mesh Upload()
    {
        var mesh = new Mesh(VertexCount, TriangleCount);
        mesh.Vertices = Raylib.New<float>((uint)(VertexCount * 3));
        mesh.Normals = Raylib.New<float>((uint)(VertexCount * 3));
        mesh.Colors = Raylib.New<byte>((uint)(VertexCount * 4));
        // The library uploads texture coordinates whether the shader reads them or not.
        mesh.TexCoords = Raylib.New<float>((uint)(VertexCount * 2));
        mesh.Indices = Raylib.New<ushort>((uint)_indices.Count);
        for (var i = 0; i < VertexCount; i++)
        {
            var p = _positions[i];
            var n = _normals[i];
            var c = _colours[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = -p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = -n.Z;
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[i * 4 + 1] = c.G;
            mesh.Colors[i * 4 + 2] = c.B;
            mesh.Colors[i * 4 + 3] = c.A;
            mesh.TexCoords[i * 2] = 0f;
            mesh.TexCoords[i * 2 + 1] = 0f;
        }

        for (var i = 0; i < _indices.Count; i += 3)
        {
            mesh.Indices[i] = _indices[i];
            mesh.Indices[i + 1] = _indices[i + 2];
            mesh.Indices[i + 2] = _indices[i + 1];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private int Vertex(Vector3 position, Vector3 normal)
    {
        if (_positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException("A unit mesh must stay within 16-bit indices.");
        }

        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _colours.Add(_colour);
        return _positions.Count - 1;
    }

    private int Corner(Vector3 position, Vector3 normal, in Matrix4x4 place, Color colour, Color lower)
    {
        _colour = position.Y < 0f ? lower : colour;
        return Vertex(position, normal, place);
    }

    /// <summary>A vertex of a part placed by <paramref name="place"/>; its normal turns with it (inverse scale keeps it square to the surface).</summary>
    private int Vertex(Vector3 position, Vector3 normal, in Matrix4x4 place)
    {
        if (place.IsIdentity)
        {
            return Vertex(position, normal);
        }

        Matrix4x4.Invert(place, out var inverse);
        var n = Vector3.TransformNormal(normal, Matrix4x4.Transpose(inverse));
        return Vertex(Vector3.Transform(position, place), n);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Triangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        // Slivers at a sphere's poles cover no pixels; leave them out.
        if (face.LengthSquared() < 1e-12f)
        {
            return;
        }

        var outward = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    private void Cap(float y, int slices, Vector3 normal)
    {
        var centre = Vertex(new Vector3(0f, y, 0f), normal);
        var first = VertexCount;
        for (var s = 0; s < slices; s++)
        {
            var theta = MathF.Tau * s / slices;
            Vertex(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f), normal);
        }

        for (var s = 0; s < slices; s++)
        {
            Triangle(centre, first + s, first + (s + 1) % slices);
        }
    }
}
