/*
 * Pins how figures and spheres get cheaper to draw as they shrink on the screen, and how the
 * passes sort renderers into bodies, carried things and scenery. The first tests call CharacterRig
 * and MeshBuilder directly and compare counts and positions. The later ones build a small world
 * and gather it as a frame does: InstanceBatch.Begin, then CharacterPass.Add, and only then
 * MeshPass.Add or CharacterPass.Place, which rely on what the character pass found. The passes and
 * the batch are reused between frames where remembered state or grown buffers are under test.
 */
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
    /// <summary>
    /// Each limit belongs to the finer level: exactly NearPixels is still Near, and one pixel less
    /// is Far. A height that is NaN has to end at Distant, the cheapest level, and not at Near.
    /// </summary>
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
        // A figure is one upper body, two legs and two arms, so each limb mesh is built once and
        // counted twice.
        var distant = CharacterRig.BuildDistantUpper().VertexCount + 2 * CharacterRig.BuildDistantLeg().VertexCount + 2 * CharacterRig.BuildDistantArm().VertexCount;
        var far = CharacterRig.BuildUpper(near: false).VertexCount + 2 * CharacterRig.BuildLeg().VertexCount + 2 * CharacterRig.BuildArm(near: false).VertexCount;

        Assert.InRange(distant, 1, 64);
        // The distant figure must cost less than half the far one: at 64 vertices, the far figure
        // would need at least 129.
        Assert.True(distant * 2 < far, $"distant {distant} vertices, far {far}");
    }

    /// <summary>
    /// A figure a few dozen pixels tall goes to the rasteriser as cards: the limbs and body, a hexagon
    /// head, and eyes only when it looks towards the camera. Its parts stay where the figure's are.
    /// </summary>
    [Theory]
    [InlineData(0f, 7)]
    [InlineData(180f, 9)]
    [InlineData(150f, 9)]
    public void A_distant_figure_is_a_handful_of_cards_with_eyes_only_when_it_looks_our_way(float headingDegrees, int cards)
    {
        // The eye is at z -20 and the figure at z 10, so heading 0 looks away from it and 180
        // straight at it. At 150 the figure is turned 30 degrees aside and must still show both
        // eyes, which are the two cards between 7 and 9.
        var eye = new Vector3(0f, 20f, -20f);
        var feet = new Vector3(1f, 0f, 10f);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        var root = CharacterRig.Root(feet, heading, 1.8f);
        var batch = new CardBatch();

        CharacterRig.AddCards(batch, root, default, new Vector4(0.2f, 0.5f, 1f, 1f), eye);

        Assert.Equal(cards, batch.Count);
        var p = batch.Positions;
        for (var i = 0; i < p.Length; i += 3)
        {
            // Positions is a flat run of x, y, z with z negated relative to the world, so the sign
            // is turned back before comparing. The height range is the 1.8 figure with 0.05 to
            // spare at either end.
            var world = new Vector3(p[i], p[i + 1], -p[i + 2]);
            Assert.InRange(world.Y, -0.05f, 1.85f);
            Assert.True(Vector2.Distance(new Vector2(world.X, world.Z), new Vector2(feet.X, feet.Z)) < 0.8f, $"corner {world} strays from the figure");
        }
    }

    [Fact]
    public void The_plain_blob_is_a_hexagon_of_four_triangles()
    {
        // Six corners with no centre vertex split into 6 - 2 = 4 triangles.
        var blob = MeshBuilder.Polygon(6);

        Assert.Equal((6, 4), (blob.VertexCount, blob.TriangleCount));
        Assert.True(blob.TriangleCount < MeshBuilder.Disc(12).TriangleCount);
    }

    /// <summary>
    /// Six faces of two triangles make 12, and leaving out the top makes 10. The vertices stay at 8
    /// because the sides still use the four top corners.
    /// </summary>
    [Theory]
    [InlineData(true, 8, 12)]
    [InlineData(false, 8, 10)]
    public void A_corner_box_shares_its_eight_corners(bool top, int vertices, int triangles)
    {
        var box = new MeshBuilder().AppendCornerBox(Matrix4x4.Identity, MeshBuilder.Tinted, MeshBuilder.Tinted, top);

        Assert.Equal((vertices, triangles), (box.VertexCount, box.TriangleCount));
    }

    /// <summary>
    /// Twenty triangles have 60 corners, so twelve vertices means five triangles share each one on
    /// average; a builder that didn't share them would give 60.
    /// </summary>
    [Fact]
    public void The_ball_head_is_twelve_vertices_and_twenty_faces()
    {
        var ball = new MeshBuilder().AppendBall(Matrix4x4.Identity, MeshBuilder.Tinted);

        Assert.Equal((12, 20), (ball.VertexCount, ball.TriangleCount));
    }

    /// <summary>
    /// The height of 0 matters most: a root that scaled by plain zero would press every point onto
    /// the feet, and no inverse could bring them back.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.8f)]
    [InlineData(90f, 0.9f)]
    [InlineData(-135f, 2.4f)]
    [InlineData(30f, 0f)]
    public void The_inverse_root_undoes_the_root(float headingDegrees, float height)
    {
        var feet = new Vector3(3f, -0.5f, 12f);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);

        // System.Numerics transforms row vectors, so the left matrix acts first: the point goes
        // out through the root and returns through the inverse.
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
        // One pass serves all three frames; a new one each time would have nothing remembered and
        // couldn't show a stale answer.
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
                // Place is asked after Add, so its answer reflects the parents as they stand in
                // this frame. A body is reported as such before carried is looked at.
                pass.Place(r, out var isBody, out var carried, out _);
                seen.Add($"{r.Owner.Name}:{(isBody ? "body" : carried ? "carried" : "scenery")}");
            }
        }

        Frame();
        // The sword leaves the hand for the tree, and the tree then goes under the character. The
        // sword stays carried by a new route, while the leaves become carried though their own
        // parent never changed.
        sword.Transform.SetParent(tree.Transform, false);
        tree.Transform.SetParent(character.Transform, false);
        Frame();
        // Freeing the tree must turn both the sword and the leaves into scenery, again with no
        // change to their own parents.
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

    /// <summary>
    /// A crowd far off is drawn as cards with its carried boxes, and once the buffers have grown,
    /// gathering further frames allocates nothing.
    /// </summary>
    [Fact]
    public void A_distant_crowd_becomes_cards_and_gathering_it_again_allocates_nothing()
    {
        using var world = new World(5);
        world.Scenes.Add("Crowd", scene => { });
        world.Scenes.LoadSceneImmediate(0);
        for (var i = 0; i < 40; i++)
        {
            var character = world.CreateObject("Walker");
            // Eight across and five deep: walker 19 stands at x = 19 % 8 - 4 = -1 and z = 40 + 19
            // / 8 = 42, by whole-number division.
            character.Transform.Position = new Vector3(i % 8 - 4f, 0f, 40f + i / 8);
            var body = character.AddComponent<MeshRenderer>();
            body.Size = new Vector3(0.6f, 1.8f, 0.6f);
            body.Center = new Vector3(0f, 0.9f, 0f);
            character.AddComponent<Animator>();
            var hand = world.CreateObject("Hold");
            hand.AddComponent<HeldItemAnchor>();
            hand.Transform.SetParent(character.Transform, false);
            var stock = world.CreateObject("Stock").AddComponent<MeshRenderer>();
            stock.Shape = PrimitiveShape.Box;
            stock.Transform.SetParent(hand.Transform, false);
            stock.Transform.LocalScale = new Vector3(0.06f, 0.08f, 0.6f);
        }

        var characters = new CharacterPass();
        var meshes = new MeshPass();
        var batch = new InstanceBatch();
        var view = TestViews.LookingAt(new Vector3(0f, 0f, 30f));
        void Frame()
        {
            batch.Begin(view);
            characters.Add(world, batch, view, 0f);
            meshes.Add(world, batch, view, characters);
        }

        // Two frames let the buffers grow before allocation is measured below.
        Frame();
        Frame();
        Assert.Equal(40, characters.Drawn);
        // Seen from behind: a card for each limb and the body, two for the head, one for the stock.
        Assert.Equal(40 * 8, batch.Cards.Count);
        // Each figure leaves one plain shadow, and none may also appear as a distant upper-body
        // mesh, or it would be drawn twice.
        Assert.Equal(40, batch.PlainShadows.Length);
        Assert.Equal(0, batch.Opaque(RenderMesh.FigureUpperDistant).Length);

        // This counter covers the calling thread only, so it says nothing of memory allocated on
        // other threads.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A sphere only a few pixels across is drawn with the twelve-vertex ball; a large one keeps its round mesh.</summary>
    [Theory]
    [InlineData(0.3f, 40f, "SphereDistant")]
    [InlineData(0.3f, 2f, "Sphere")]
    [InlineData(6f, 40f, "Sphere")]
    public void Small_spheres_on_the_screen_use_the_plain_ball(float size, float distance, string expected)
    {
        // Size over distance decides, not either alone: 0.3 at 40 is 0.0075 and gets the plain
        // ball, while 0.3 at 2 and 6 at 40 are both 0.15 and keep the round mesh.
        using var world = new World(7);
        world.Scenes.Add("Rocks", scene => { });
        world.Scenes.LoadSceneImmediate(0);
        var rock = world.CreateObject("Rock").AddComponent<MeshRenderer>();
        rock.Shape = PrimitiveShape.Sphere;
        rock.Transform.Position = new Vector3(0f, 0f, distance);
        rock.Transform.LocalScale = new Vector3(size, size, size);
        var view = new ViewProjection(Vector3.Zero, Quaternion.Identity, 60f, 1280f, 720f);
        var batch = new InstanceBatch();
        batch.Begin(view);
        // There are no characters here, but MeshPass takes the character pass as an argument, so
        // it is run for this frame first.
        var characters = new CharacterPass();
        characters.Add(world, batch, view, 0f);

        new MeshPass().Add(world, batch, view, characters);

        var mesh = Enum.Parse<RenderMesh>(expected);
        Assert.Equal(1, batch.Opaque(mesh).Length);
        // The other sphere mesh must stay empty, which shows the rock was switched and not added
        // to both.
        Assert.Equal(0, batch.Opaque(mesh == RenderMesh.Sphere ? RenderMesh.SphereDistant : RenderMesh.Sphere).Length);
    }
}
