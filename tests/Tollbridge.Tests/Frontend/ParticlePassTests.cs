/*
 * Plays a 20-particle burst in a small world, lets ParticlePass turn it into instances of an
 * InstanceBatch, and checks the packed matrices for position and size. Opaque instances are read
 * mesh by mesh and transparent ones in runs, and both kinds go through AssertSmallNear.
 */
using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Frontend;
using Tollbridge.Frontend.Meshes;
using Tollbridge.Frontend.Passes;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class ParticlePassTests
{
    [Theory]
    [InlineData(6f, 0.1f)]
    [InlineData(6f, 0.9f)]
    [InlineData(0f, 0.5f)]
    public void A_burst_stays_small_and_near_where_it_played(float gravity, float seconds)
    {
        using var world = new World(1);
        var obj = world.CreateObject("Sparks");
        obj.Transform.Position = new Vector3(3f, 1f, -2f);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Duration = 1f;
        effect.Gravity = gravity;
        effect.Size = 0.3f;
        effect.Speed = 4f;
        effect.BurstCount = 20;
        effect.Play();
        // Seconds become steps at 60 to the second: 0.9 gives 54, still inside the effect's
        // duration of 1.
        world.Run((int)(seconds * 60f));

        var batch = new InstanceBatch();
        batch.Begin(TestViews.LookingAt(Vector3.Zero));
        new ParticlePass().Add(world, batch);

        Assert.Equal(20, batch.InstanceCount);
        foreach (var mesh in new[] { RenderMesh.Cube, RenderMesh.Sphere })
        {
            foreach (var m in batch.Opaque(mesh))
            {
                AssertSmallNear(m, new Vector3(3f, 1f, -2f));
            }
        }

        batch.SortTransparent();
        // The loop header has no increment: a run covers several instances, so the index moves on
        // by the run's length.
        for (var i = 0; i < batch.TransparentCount;)
        {
            var run = batch.TransparentRun(i, out _);
            foreach (var m in run)
            {
                AssertSmallNear(m, new Vector3(3f, 1f, -2f));
            }

            i += run.Length;
        }
    }

    private static void AssertSmallNear(Matrix4x4 packed, Vector3 origin)
    {
        // Packed matrices are in the drawing library's layout: translation in the fourth column, Z mirrored.
        var position = new Vector3(packed.M14, packed.M24, -packed.M34);
        Assert.True(Vector3.Distance(position, origin) < 10f, $"particle at {position}");
        // Measures how long the X axis becomes once placed, which rotation leaves unchanged.
        var scale = new Vector3(packed.M11, packed.M21, packed.M31).Length();
        Assert.InRange(scale, 0f, 2f);
    }
}
