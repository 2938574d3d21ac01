using System;
using System.Numerics;

namespace Tollbridge.Frontend.Meshes;

/// <summary>
/// Places many instances of one small mesh into a single run of vertices, worked out here as the
/// lighting shader would per instance: the software rasteriser pays far more per instanced copy than
/// per vertex, so a crowd of small shapes goes to it as one mesh drawn once. The tint is folded into
/// each vertex's colour and the instance's alpha into its colour alpha (128 to 255 for 0 to 1, read
/// back by the shader), so the baked run needs no placement or tint of its own when drawn.
/// </summary>
internal static class VertexBaker
{
    /// <summary>Meshes of more vertices than this are cheaper drawn instanced.</summary>
    public const int MaxVertices = 48;

    /// <summary>The colour alpha that carries <paramref name="alpha"/> through a baked vertex.</summary>
    public static byte EncodeAlpha(float alpha) => (byte)MathF.Round(127.5f + Math.Clamp(alpha, 0f, 1f) * 127.5f);

    /// <summary>What the shader reads back from a baked vertex's colour alpha.</summary>
    public static float DecodeAlpha(byte encoded) => encoded > 127 ? (encoded / 255f - 0.5f) * 2f : 1f;

    /// <summary>
    /// Writes every instance's copy of <paramref name="template"/>, one after the other, into the three
    /// outputs (three floats, three floats and four bytes a vertex). The instances are packed matrices
    /// (see <see cref="InstanceBatch.Pack"/>).
    /// </summary>
    public static void Bake(MeshTemplate template, ReadOnlySpan<Matrix4x4> instances, Span<float> positions, Span<float> normals, Span<byte> colours)
    {
        var count = template.VertexCount;
        var p = template.Positions;
        var n = template.Normals;
        var c = template.Colours;
        if (positions.Length < instances.Length * count * 3 || normals.Length < instances.Length * count * 3 || colours.Length < instances.Length * count * 4)
        {
            throw new ArgumentException("The outputs are too small for that many instances.");
        }

        for (var i = 0; i < instances.Length; i++)
        {
            ref readonly var m = ref instances[i];
            // Columns of the placement's basis, as the shader sees them, each divided by its squared
            // length: turning a normal by these keeps it square to a stretched surface.
            var s0 = 1f / MathF.Max(m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31, 1e-8f);
            var s1 = 1f / MathF.Max(m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32, 1e-8f);
            var s2 = 1f / MathF.Max(m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33, 1e-8f);
            var r = Math.Clamp(m.M41, 0f, 1f);
            var g = Math.Clamp(m.M42, 0f, 1f);
            var b = Math.Clamp(m.M43, 0f, 1f);
            var alpha = EncodeAlpha(MathF.Abs(m.M44));
            var outP = positions.Slice(i * count * 3, count * 3);
            var outN = normals.Slice(i * count * 3, count * 3);
            var outC = colours.Slice(i * count * 4, count * 4);
            for (var v = 0; v < count; v++)
            {
                var x = p[v * 3];
                var y = p[v * 3 + 1];
                var z = p[v * 3 + 2];
                outP[v * 3] = m.M11 * x + m.M12 * y + m.M13 * z + m.M14;
                outP[v * 3 + 1] = m.M21 * x + m.M22 * y + m.M23 * z + m.M24;
                outP[v * 3 + 2] = m.M31 * x + m.M32 * y + m.M33 * z + m.M34;
                var nx = n[v * 3] * s0;
                var ny = n[v * 3 + 1] * s1;
                var nz = n[v * 3 + 2] * s2;
                outN[v * 3] = m.M11 * nx + m.M12 * ny + m.M13 * nz;
                outN[v * 3 + 1] = m.M21 * nx + m.M22 * ny + m.M23 * nz;
                outN[v * 3 + 2] = m.M31 * nx + m.M32 * ny + m.M33 * nz;
                var own = c[v * 4 + 3] <= 127;
                outC[v * 4] = own ? c[v * 4] : Scale(c[v * 4], r);
                outC[v * 4 + 1] = own ? c[v * 4 + 1] : Scale(c[v * 4 + 1], g);
                outC[v * 4 + 2] = own ? c[v * 4 + 2] : Scale(c[v * 4 + 2], b);
                outC[v * 4 + 3] = alpha;
            }
        }
    }

    /// <summary>
    /// The indices of <paramref name="copies"/> copies of <paramref name="template"/> laid one after
    /// the other, each copy's shifted past the vertices of those before it.
    /// </summary>
    public static void Repeat(MeshTemplate template, int copies, Span<ushort> indices)
    {
        var source = template.Indices;
        var stride = template.VertexCount;
        if ((long)copies * stride > ushort.MaxValue + 1L || indices.Length < copies * source.Length)
        {
            throw new ArgumentException("That many copies do not fit 16-bit indices or the output.");
        }

        for (var k = 0; k < copies; k++)
        {
            var shift = k * stride;
            var at = k * source.Length;
            for (var i = 0; i < source.Length; i++)
            {
                indices[at + i] = (ushort)(source[i] + shift);
            }
        }
    }

    private static byte Scale(byte value, float factor) => (byte)MathF.Round(value * factor);
}
