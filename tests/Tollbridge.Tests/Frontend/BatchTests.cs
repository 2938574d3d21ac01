/*
 * Checks how InstanceBatch sorts a frame's shapes for drawing: opaque ones by mesh, see-through
 * ones by distance, and blob shadows and cards in stores of their own. Begin starts a frame and
 * empties all of them, Add and AddShadow fill them, and see-through instances must be sorted with
 * SortTransparent before their runs are read.
 */
using System.Numerics;
using Tollbridge.Frontend;
using Tollbridge.Frontend.Meshes;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class BatchTests
{
    [Fact]
    public void Opaque_instances_group_by_shape_whatever_their_colour_and_carry_it_with_them()
    {
        var batch = new InstanceBatch();
        batch.Begin(TestViews.LookingAt(Vector3.Zero));
        batch.Add(RenderMesh.Cube, Matrix4x4.CreateTranslation(1f, 0f, 0f), new Vector4(1f, 0f, 0f, 1f));
        batch.Add(RenderMesh.Cube, Matrix4x4.CreateTranslation(2f, 0f, 0f), new Vector4(0f, 1f, 0f, 1f));
        batch.Add(RenderMesh.Sphere, Matrix4x4.Identity, new Vector4(0f, 0f, 1f, 1f), unlit: true);

        var cubes = batch.Opaque(RenderMesh.Cube);
        Assert.Equal(2, cubes.Length);
        // Instances are stored with the translation in the fourth column, which leaves the fourth
        // row free to carry the colour.
        Assert.Equal((1f, 0f, 0f, 1f), (cubes[0].M41, cubes[0].M42, cubes[0].M43, cubes[0].M44));
        Assert.Equal((0f, 1f, 0f, 1f), (cubes[1].M41, cubes[1].M42, cubes[1].M43, cubes[1].M44));
        Assert.Equal(-1f, batch.Opaque(RenderMesh.Sphere)[0].M44); // unlit is a negative alpha
        Assert.Equal(0, batch.TransparentCount);
    }

    /// <summary>
    /// Added out of order at Z -2, 8, 3 and 4, they must come back as 8, 4, 3, -2. The fifth has
    /// zero alpha and is left out, so the count is four.
    /// </summary>
    [Fact]
    public void See_through_instances_come_back_far_to_near_and_invisible_ones_not_at_all()
    {
        var batch = new InstanceBatch();
        batch.Begin(TestViews.LookingAt(Vector3.Zero));
        batch.Add(RenderMesh.Cube, Matrix4x4.CreateTranslation(0f, 0f, -2f), new Vector4(1f, 1f, 1f, 0.5f));
        batch.Add(RenderMesh.Sphere, Matrix4x4.CreateTranslation(0f, 0f, 8f), new Vector4(1f, 1f, 1f, 0.5f));
        batch.Add(RenderMesh.Cube, Matrix4x4.CreateTranslation(0f, 0f, 3f), new Vector4(1f, 1f, 1f, 0.5f));
        batch.Add(RenderMesh.Cube, Matrix4x4.CreateTranslation(0f, 0f, 4f), new Vector4(1f, 1f, 1f, 0.5f));
        batch.Add(RenderMesh.Cube, Matrix4x4.Identity, new Vector4(1f, 1f, 1f, 0f));

        Assert.Equal(4, batch.TransparentCount);
        batch.SortTransparent();
        // A run is a stretch of neighbours sharing a mesh, so that order is never broken to group
        // shapes. The sphere at 8 is a run of one, and the next run therefore starts at index 1
        // and takes the three cubes.
        var far = batch.TransparentRun(0, out var first);
        Assert.Equal(RenderMesh.Sphere, first);
        Assert.Single(far.ToArray());
        var rest = batch.TransparentRun(1, out var second);
        Assert.Equal(RenderMesh.Cube, second);
        // Render space mirrors Z, so the nearer cubes have the larger render-space Z.
        Assert.Equal(new[] { -4f, -3f, 2f }, new[] { rest[0].M34, rest[1].M34, rest[2].M34 });
    }

    [Fact]
    public void The_batch_empties_for_each_frame()
    {
        var batch = new InstanceBatch();
        batch.Begin(TestViews.LookingAt(Vector3.Zero));
        for (var i = 0; i < 500; i++)
        {
            batch.Add(RenderMesh.Cube, Matrix4x4.Identity, Vector4.One);
            batch.AddShadow(Vector3.Zero, 1f, 0.3f);
        }

        // Shadows count as instances too: 500 cubes and 500 blobs.
        Assert.Equal(1000, batch.InstanceCount);
        batch.Begin(TestViews.LookingAt(Vector3.Zero));
        Assert.Equal(0, batch.InstanceCount);
    }

    [Fact]
    public void Plain_blobs_and_cards_are_kept_apart_from_round_blobs_and_emptied_with_the_frame()
    {
        var batch = new InstanceBatch();
        batch.Begin(TestViews.LookingAt(Vector3.Zero));
        batch.AddShadow(Vector3.Zero, 1f, 0.3f);
        batch.AddShadow(new Vector3(2f, 0f, 0f), 1f, 0.3f, plain: true);
        batch.AddShadow(new Vector3(4f, 0f, 0f), 1f, 0.3f, plain: true);
        batch.Cards.AddBox(Matrix4x4.CreateTranslation(0f, 1f, 0f), batch.Eye, Vector3.One, Vector3.One);

        Assert.Equal(1, batch.Shadows.Length);
        Assert.Equal(2, batch.PlainShadows.Length);
        Assert.Equal(4f, batch.PlainShadows[1].M14); // the second one's X, in the render layout
        // One round and two plain blobs make three shadows, and the card brings the instances to
        // four.
        Assert.Equal((3, 4), (batch.ShadowCount, batch.InstanceCount));
        batch.Begin(TestViews.LookingAt(Vector3.Zero));
        Assert.Equal((0, 0, 0), (batch.ShadowCount, batch.PlainShadows.Length, batch.Cards.Count));
    }
}
