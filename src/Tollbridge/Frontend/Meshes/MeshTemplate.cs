using System;

namespace Tollbridge.Frontend.Meshes;

/// <summary>
/// A mesh's vertices as the drawing library holds them (render space, triangles already turned round),
/// kept on our side so instances of it can be baked into one stream of world-space vertices.
/// </summary>
internal sealed class MeshTemplate
{
    public MeshTemplate(float[] positions, float[] normals, byte[] colours, ushort[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(colours);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length % 3 != 0 || normals.Length != positions.Length || colours.Length != positions.Length / 3 * 4 || indices.Length % 3 != 0)
        {
            throw new ArgumentException("A mesh needs three coordinates, three normal components and four colour bytes per vertex, and whole triangles.");
        }

        Positions = positions;
        Normals = normals;
        Colours = colours;
        Indices = indices;
    }

    /// <summary>x, y, z per vertex.</summary>
    public float[] Positions { get; }

    /// <summary>x, y, z per vertex, of unit length.</summary>
    public float[] Normals { get; }

    /// <summary>r, g, b, a per vertex; an alpha of 255 takes the instance's tint, 0 keeps its own colour.</summary>
    public byte[] Colours { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>A copy of what <paramref name="mesh"/> holds on our side of the library.</summary>
    public static unsafe MeshTemplate Of(in Raylib_cs.Mesh mesh)
    {
        var vertices = mesh.VertexCount;
        var positions = new ReadOnlySpan<float>(mesh.Vertices, vertices * 3).ToArray();
        var normals = new ReadOnlySpan<float>(mesh.Normals, vertices * 3).ToArray();
        var colours = new ReadOnlySpan<byte>(mesh.Colors, vertices * 4).ToArray();
        var indices = new ReadOnlySpan<ushort>(mesh.Indices, mesh.TriangleCount * 3).ToArray();
        return new MeshTemplate(positions, normals, colours, indices);
    }
}
