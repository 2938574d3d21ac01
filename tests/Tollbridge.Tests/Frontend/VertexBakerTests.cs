/*
 * Checks VertexBaker, which writes a copy of a mesh for each instance into plain vertex arrays, as
 * a match for placing the instances in the shader. InstanceBatch.Pack turns a world matrix and
 * tint into the packed form that Bake reads, and Bake fills positions, normals and colours that
 * the caller has sized. Repeat supplies the indices for the copies, and EncodeAlpha and
 * DecodeAlpha carry an instance's alpha through one colour byte.
 */
using System;
using System.Numerics;
using Tollbridge.Frontend.Meshes;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class VertexBakerTests
{
    /// <summary>One tinted corner and one of its own colour, with normals off the axes.</summary>
    private static MeshTemplate Sample() => new(
        new[] { 0.5f, -0.5f, 0.25f, -0.5f, 0.5f, -0.25f, 0f, 0f, 0.5f },
        new[] { 0.6f, 0f, 0.8f, 0f, 1f, 0f, -0.8f, 0.6f, 0f },
        new byte[] { 200, 100, 50, 255, 255, 212, 168, 0, 255, 255, 255, 255 },
        new ushort[] { 0, 1, 2 });

    /// <summary>
    /// The placements differ in what they show: the first only moves, the second stretches each
    /// axis differently, so normals turned by the plain matrix would come out wrong, and the third
    /// turns about two axes with an even scale.
    /// </summary>
    public static TheoryData<Matrix4x4> Placements => new()
    {
        Matrix4x4.CreateTranslation(3f, -1f, 7f),
        Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(-4f, 2f, 1f),
        Matrix4x4.CreateRotationX(-1.1f) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateScale(1.8f / 1.7f) * Matrix4x4.CreateTranslation(10f, 0f, -20f),
    };

    /// <summary>A baked copy lands where the shader would put the instance's vertex, its normal turned the same way.</summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_baked_copy_is_placed_and_turned_as_the_shader_places_an_instance(Matrix4x4 world)
    {
        var template = Sample();
        // World matrices have to go through Pack first, because Bake expects the packed layout
        // with the tint included.
        var packed = InstanceBatch.Pack(world, new Vector4(0.5f, 1f, 0.2f, 1f), unlit: false);
        var positions = new float[9];
        var normals = new float[9];
        var colours = new byte[12];

        VertexBaker.Bake(template, new[] { packed }, positions, normals, colours);

        for (var v = 0; v < 3; v++)
        {
            var local = new Vector3(template.Positions[v * 3], template.Positions[v * 3 + 1], template.Positions[v * 3 + 2]);
            // The template is in render space (Z mirrored): back to world space, placed, and mirrored again.
            var expected = Vector3.Transform(new Vector3(local.X, local.Y, -local.Z), world);
            // Z is negated to bring the baked vertex back to world space, where the expected one
            // was worked out.
            var baked = new Vector3(positions[v * 3], positions[v * 3 + 1], -positions[v * 3 + 2]);
            Assert.True(Vector3.Distance(expected, baked) < 1e-4f, $"vertex {v}: {baked}, expected {expected}");

            var n = new Vector3(template.Normals[v * 3], template.Normals[v * 3 + 1], -template.Normals[v * 3 + 2]);
            // A normal stays square to the placed surface: it turns by the inverse transpose.
            Matrix4x4.Invert(world, out var inverse);
            var expectedNormal = Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Transpose(inverse)));
            // Both normals are normalised, so the check covers direction and not the length Bake
            // leaves behind.
            var bakedNormal = Vector3.Normalize(new Vector3(normals[v * 3], normals[v * 3 + 1], -normals[v * 3 + 2]));
            Assert.True(Vector3.Dot(expectedNormal, bakedNormal) > 0.9999f, $"normal {v}: {bakedNormal}, expected {expectedNormal}");
        }
    }

    [Fact]
    public void Tinted_vertices_take_the_tint_and_the_others_keep_their_colour_and_each_carries_the_alpha()
    {
        var packed = InstanceBatch.Pack(Matrix4x4.Identity, new Vector4(0.5f, 1f, 0.2f, 0.3f), unlit: true);
        var colours = new byte[12];

        VertexBaker.Bake(Sample(), new[] { packed }, new float[9], new float[9], colours);

        // The first vertex has alpha 255 and is tinted: 200, 100, 50 times 0.5, 1, 0.2 gives 100,
        // 100, 10. The second has alpha 0 and keeps its colour. The third is white, where 127.5
        // rounds up to 128.
        Assert.Equal(new byte[] { 100, 100, 10 }, colours[0..3]);
        Assert.Equal(new byte[] { 255, 212, 168 }, colours[4..7]);
        Assert.Equal(new byte[] { 128, 255, 51 }, colours[8..11]);
        for (var v = 0; v < 3; v++)
        {
            // The instance's alpha of 0.3 replaces the template's own in all three vertices,
            // including the untinted one.
            Assert.InRange(VertexBaker.DecodeAlpha(colours[v * 4 + 3]), 0.3f - 0.005f, 0.3f + 0.005f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.004f)]
    [InlineData(0.28f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void An_alpha_survives_the_colour_byte_and_always_reads_as_tinted(float alpha)
    {
        var encoded = VertexBaker.EncodeAlpha(alpha);

        // Even an alpha of 0 must encode to 128 or more, which leaves the upper half of the byte
        // for the value itself.
        Assert.True(encoded / 255f > 0.5f, "the shader tells tinted vertices by an alpha over one half");
        // With only about half the byte's range in use, one step is roughly 0.008, and the
        // tolerance is that wide.
        Assert.InRange(VertexBaker.DecodeAlpha(encoded), alpha - 1f / 127.5f, alpha + 1f / 127.5f);
    }

    /// <summary>
    /// Template vertices marked with alpha 0 have their own colour, so 0 must decode to fully
    /// opaque and not to invisible.
    /// </summary>
    [Fact]
    public void Own_colour_vertices_of_our_meshes_read_back_as_opaque() => Assert.Equal(1f, VertexBaker.DecodeAlpha(0));

    [Fact]
    public void Copies_follow_one_another_each_with_its_own_placement()
    {
        var instances = new[]
        {
            InstanceBatch.Pack(Matrix4x4.CreateTranslation(1f, 0f, 0f), Vector4.One, unlit: false),
            InstanceBatch.Pack(Matrix4x4.CreateTranslation(0f, 5f, 0f), Vector4.One, unlit: false),
        };
        var positions = new float[18];

        VertexBaker.Bake(Sample(), instances, positions, new float[18], new byte[24]);

        // The first corner is (0.5, -0.5). Moved by 1 in X it becomes (1.5, -0.5); the second copy
        // starts nine floats later and is moved by 5 in Y, giving (0.5, 4.5).
        Assert.Equal((1.5f, -0.5f), (positions[0], positions[1]));
        Assert.Equal((0.5f, 4.5f), (positions[9], positions[10]));
    }

    [Fact]
    public void Repeated_indices_point_each_copy_at_its_own_vertices_and_stop_at_sixteen_bits()
    {
        var template = Sample();
        var indices = new ushort[9];

        VertexBaker.Repeat(template, 3, indices);

        Assert.Equal(new ushort[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, indices);
        // The smallest count that no longer fits: 65536 / 3 + 1 is 21846 copies, or 65538
        // vertices, more than 16-bit indices can address.
        var tooMany = (ushort.MaxValue + 1) / template.VertexCount + 1;
        Assert.Throws<ArgumentException>(() => VertexBaker.Repeat(template, tooMany, new ushort[tooMany * 3]));
    }

    [Fact]
    public void Outputs_too_small_for_the_copies_are_refused_before_anything_is_written()
    {
        var positions = new float[9];
        var instances = new[] { Matrix4x4.Identity, Matrix4x4.Identity };

        // Only the positions are too short, with room for one copy of two, while normals and
        // colours fit both. If Bake wrote before checking, the first copy would leave values other
        // than zero behind.
        Assert.Throws<ArgumentException>(() => VertexBaker.Bake(Sample(), instances, positions, new float[18], new byte[24]));
        Assert.All(positions, p => Assert.Equal(0f, p));
    }
}
