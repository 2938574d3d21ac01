using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Frontend;
using Tollbridge.Frontend.Meshes;
using Tollbridge.Frontend.Passes;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class FigureDetailTests
{
    [Theory]
    [InlineData(400f, "Near")]
    [InlineData(CharacterRig.NearPixels, "Near")]
    [InlineData(CharacterRig.NearPixels - 1f, "Far")]
    [InlineData(CharacterRig.DistantPixels, "Far")]
    [InlineData(CharacterRig.DistantPixels - 1f, "Distant")]
    [InlineData(3f, "Distant")]
    [InlineData(float.NaN, "Distant")]
    public void The_detail_follows_how_tall_the_figure_is_drawn(float pixels, string expected) =>
        Assert.Equal(expected, CharacterRig.DetailFor(pixels).ToString());

    /// <summary>Vertices are what the software rasteriser pays for: a distant figure stays within a few dozen.</summary>
    [Fact]
    public void A_distant_figure_has_a_few_dozen_vertices_and_fewer_than_a_far_one()
    {
        var distant = CharacterRig.BuildDistantUpper().VertexCount + 2 * CharacterRig.BuildDistantLeg().VertexCount + 2 * CharacterRig.BuildDistantArm().VertexCount;
        var far = CharacterRig.BuildUpper(near: false).VertexCount + 2 * CharacterRig.BuildLeg().VertexCount + 2 * CharacterRig.BuildArm(near: false).VertexCount;

        Assert.InRange(distant, 1, 64);
        Assert.True(distant * 2 < far, $"distant {distant} vertices, far {far}");
    }

    [Theory]
    [InlineData(true, 8, 12)]
    [InlineData(false, 8, 10)]
    public void A_corner_box_shares_its_eight_corners(bool top, int vertices, int triangles)
    {
        var box = new MeshBuilder().AppendCornerBox(Matrix4x4.Identity, MeshBuilder.Tinted, MeshBuilder.Tinted, top);

        Assert.Equal((vertices, triangles), (box.VertexCount, box.TriangleCount));
    }

    [Fact]
    public void The_ball_head_is_twelve_vertices_and_twenty_faces()
    {
        var ball = new MeshBuilder().AppendBall(Matrix4x4.Identity, MeshBuilder.Tinted);

        Assert.Equal((12, 20), (ball.VertexCount, ball.TriangleCount));
    }

    [Theory]
    [InlineData(0f, 1.8f)]
    [InlineData(90f, 0.9f)]
    [InlineData(-135f, 2.4f)]
    [InlineData(30f, 0f)]
    public void The_inverse_root_undoes_the_root(float headingDegrees, float height)
    {
        var feet = new Vector3(3f, -0.5f, 12f);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);

        var round = CharacterRig.Root(feet, heading, height) * CharacterRig.InverseRoot(feet, heading, height);

        var point = new Vector3(0.3f, 1.2f, -0.7f);
        var back = Vector3.Transform(point, round);
        Assert.True(Vector3.Distance(point, back) < 1e-4f, $"{point} came back as {back}");
    }

    /// <summary>
    /// Where a renderer belongs is remembered between frames; moving it, or its root, to or from a
    /// character must still be noticed.
    /// </summary>
    [Fact]
    public void Carried_things_follow_their_character_and_moves_between_characters_and_scenery_are_noticed()
    {
        using var world = new World(3);
        world.Scenes.Add("Figures", scene => { });
        world.Scenes.LoadSceneImmediate(0);
        var character = world.CreateObject("Hero");
        character.AddComponent<MeshRenderer>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        character.AddComponent<Animator>();
        var hand = world.CreateObject("Hold");
        hand.AddComponent<HeldItemAnchor>();
        hand.Transform.SetParent(character.Transform, false);
        var sword = world.CreateObject("Sword").AddComponent<MeshRenderer>();
        sword.Transform.SetParent(hand.Transform, false);
        var pack = world.CreateObject("Pack").AddComponent<MeshRenderer>();
        pack.Transform.SetParent(character.Transform, false);
        var tree = world.CreateObject("Tree");
        var leaves = world.CreateObject("Leaves").AddComponent<MeshRenderer>();
        leaves.Transform.SetParent(tree.Transform, false);
        var pass = new CharacterPass();
        var batch = new InstanceBatch();
        var view = TestViews.LookingAt(Vector3.Zero);

        var seen = new System.Collections.Generic.List<string>();
        void Frame()
        {
            batch.Begin(view);
            pass.Add(world, batch, view, 0f);
            foreach (var r in new[] { character.GetComponent<MeshRenderer>()!, sword, pack, leaves })
            {
                pass.Place(r, out var isBody, out var carried, out _);
                seen.Add($"{r.Owner.Name}:{(isBody ? "body" : carried ? "carried" : "scenery")}");
            }
        }

        Frame();
        sword.Transform.SetParent(tree.Transform, false);
        tree.Transform.SetParent(character.Transform, false);
        Frame();
        tree.Transform.SetParent(null, false);
        Frame();

        Assert.Equal(
            new[]
            {
                "Hero:body", "Sword:carried", "Pack:carried", "Leaves:scenery",
                "Hero:body", "Sword:carried", "Pack:carried", "Leaves:carried",
                "Hero:body", "Sword:scenery", "Pack:carried", "Leaves:scenery",
            },
            seen);
    }
}
