using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;

namespace Tollbridge.Frontend.Meshes;

/// <summary>
/// Draws many instances of one small mesh as baked copies (see <see cref="VertexBaker"/>) in as few
/// calls as 16-bit indices allow. The buffers only grow, so a warm frame allocates nothing.
/// </summary>
internal sealed unsafe class MeshStream : IDisposable
{
    /// <summary>Where the library keeps a mesh's positions, normals and colours (its buffer slots).</summary>
    private const int PositionBuffer = 0;
    private const int NormalBuffer = 2;
    private const int ColourBuffer = 3;
    private const int FirstCapacity = 128;

    private readonly MeshTemplate _template;
    private readonly int _maxCopies;
    private readonly List<Chunk> _chunks = new();

    public MeshStream(MeshTemplate template)
    {
        _template = template;
        _maxCopies = (ushort.MaxValue + 1) / Math.Max(1, template.VertexCount);
    }

    /// <summary>
    /// Draws <paramref name="instances"/> (packed matrices) in the light of <paramref name="shader"/>; false,
    /// drawing nothing, when their lighting differs (a baked run is lit or unlit as a whole).
    /// </summary>
    public bool Draw(ReadOnlySpan<Matrix4x4> instances, LitShader shader, out int calls)
    {
        calls = 0;
        if (instances.IsEmpty)
        {
            return true;
        }

        var unlit = instances[0].M44 < 0f;
        for (var i = 1; i < instances.Length; i++)
        {
            if (instances[i].M44 < 0f != unlit)
            {
                return false;
            }
        }

        shader.UseBaked(unlit);
        for (int start = 0, chunk = 0; start < instances.Length; chunk++)
        {
            var count = Math.Min(_maxCopies, instances.Length - start);
            var mesh = Fill(chunk, instances.Slice(start, count));
            mesh.TriangleCount = count * _template.TriangleCount;
            Raylib.DrawMesh(mesh, shader.BakedMaterial, Matrix4x4.Identity);
            calls++;
            start += count;
        }

        return true;
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks)
        {
            Raylib.UnloadMesh(chunk.Mesh);
        }

        _chunks.Clear();
    }

    /// <summary>
    /// Draws copies of the template already placed (three floats, three floats and four bytes a vertex,
    /// as <see cref="VertexBaker.Bake"/> writes them), lit, in the light of <paramref name="shader"/>.
    /// </summary>
    public void DrawPlaced(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<byte> colours, LitShader shader, out int calls)
    {
        calls = 0;
        var stride = _template.VertexCount;
        var copies = positions.Length / (stride * 3);
        if (copies == 0 || normals.Length < positions.Length || colours.Length < copies * stride * 4)
        {
            return;
        }

        shader.UseBaked(unlit: false);
        for (int start = 0, chunk = 0; start < copies; chunk++)
        {
            var count = Math.Min(_maxCopies, copies - start);
            var mesh = Reserve(chunk, count);
            var floats = count * stride * 3;
            positions.Slice(start * stride * 3, floats).CopyTo(new Span<float>(mesh.Vertices, floats));
            normals.Slice(start * stride * 3, floats).CopyTo(new Span<float>(mesh.Normals, floats));
            colours.Slice(start * stride * 4, count * stride * 4).CopyTo(new Span<byte>(mesh.Colors, count * stride * 4));
            Upload(mesh, count * stride);
            mesh.TriangleCount = count * _template.TriangleCount;
            Raylib.DrawMesh(mesh, shader.BakedMaterial, Matrix4x4.Identity);
            calls++;
            start += count;
        }
    }

    /// <summary>Bakes the instances into chunk <paramref name="index"/>, grown to fit, and uploads what they cover.</summary>
    private Mesh Fill(int index, ReadOnlySpan<Matrix4x4> instances)
    {
        var mesh = Reserve(index, instances.Length);
        var vertices = instances.Length * _template.VertexCount;
        VertexBaker.Bake(
            _template,
            instances,
            new Span<float>(mesh.Vertices, vertices * 3),
            new Span<float>(mesh.Normals, vertices * 3),
            new Span<byte>(mesh.Colors, vertices * 4));
        Upload(mesh, vertices);
        return mesh;
    }

    private static void Upload(in Mesh mesh, int vertices)
    {
        Raylib.UpdateMeshBuffer(mesh, PositionBuffer, mesh.Vertices, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, NormalBuffer, mesh.Normals, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, ColourBuffer, mesh.Colors, vertices * 4, 0);
    }

    /// <summary>Chunk <paramref name="index"/>, made or grown to hold <paramref name="copies"/>.</summary>
    private Mesh Reserve(int index, int copies)
    {
        while (_chunks.Count <= index)
        {
            _chunks.Add(new Chunk(Create(Math.Min(FirstCapacity, _maxCopies)), Math.Min(FirstCapacity, _maxCopies)));
        }

        var chunk = _chunks[index];
        if (chunk.Capacity < copies)
        {
            Raylib.UnloadMesh(chunk.Mesh);
            var capacity = Math.Min(_maxCopies, Math.Max(copies, chunk.Capacity * 2));
            chunk = new Chunk(Create(capacity), capacity);
            _chunks[index] = chunk;
        }

        return chunk.Mesh;
    }

    private Mesh Create(int copies)
    {
        var vertices = copies * _template.VertexCount;
        var triangles = copies * _template.TriangleCount;
        var mesh = new Mesh(vertices, triangles);
        mesh.Vertices = Raylib.New<float>((uint)(vertices * 3));
        mesh.Normals = Raylib.New<float>((uint)(vertices * 3));
        mesh.Colors = Raylib.New<byte>((uint)(vertices * 4));
        mesh.TexCoords = Raylib.New<float>((uint)(vertices * 2));
        mesh.Indices = Raylib.New<ushort>((uint)(triangles * 3));
        VertexBaker.Repeat(_template, copies, new Span<ushort>(mesh.Indices, triangles * 3));
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    private readonly record struct Chunk(Mesh Mesh, int Capacity);
}
