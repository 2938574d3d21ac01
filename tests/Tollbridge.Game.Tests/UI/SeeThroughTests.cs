/*
 * Pins how scenery between the camera and the player is made see-through. LookThroughObjects
 * follows the line from the camera to the player and tells the TranparencyController of the piece
 * it meets first to turn half transparent, keeping it as Current; when the line meets something
 * else, that piece turns opaque again. Scene and Wall build the camera, the player and the
 * obstacles, and tests move a wall by 30 units to take it off the line. Checks follow a few steps
 * after each move, to give the look-through time to notice.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.UI;
using Xunit;

namespace Tollbridge.Game.Tests.UI;

public sealed class SeeThroughTests
{
    private static readonly ColorRgba Brick = new(0.8f, 0.4f, 0.3f, 1f);

    /// <summary>
    /// The player stays at the origin and needs its collider: a clear view is recognised by the
    /// line meeting the player, not by the line meeting nothing.
    /// </summary>
    private static (Transform Player, LookThroughObjects Look) Scene(TestWorld tw)
    {
        var player = tw.Create("Player");
        player.AddComponent(new SphereCollider { Radius = 0.5f });
        var camera = tw.Create("Main Camera");
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        var look = camera.AddComponent(new LookThroughObjects { Player = player.Transform, MaskForEverything = LayerMask.Everything });
        return (player.Transform, look);
    }

    /// <summary>
    /// The renderer and the collider are added before the controller, so both are there when it
    /// starts.
    /// </summary>
    private static (TranparencyController Wall, MeshRenderer Renderer) Wall(TestWorld tw, Vector3 at)
    {
        var wall = tw.Create("Wall");
        wall.Transform.Position = at;
        var renderer = wall.AddComponent(new MeshRenderer { Material = new Material("Brick", Brick), Size = new Vector3(4f, 4f, 0.5f) });
        wall.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 0.5f) });
        return (wall.AddComponent(new TranparencyController()), renderer);
    }

    [Fact]
    public void A_wall_in_the_way_turns_half_transparent_and_opaque_once_the_player_is_in_sight()
    {
        using var tw = new TestWorld();
        var (_, look) = Scene(tw);
        var (wall, renderer) = Wall(tw, new Vector3(0f, 5f, -5f));

        tw.Step(3);
        Assert.Same(wall, look.Current);
        Assert.Equal(Brick.WithAlpha(0.5f), renderer.Color);
        // The transparency is an override on the renderer; the material keeps its colour, so other
        // objects drawn with it would not fade along.
        Assert.Equal(Brick, renderer.Material!.Color);

        wall.Transform.Position = new Vector3(30f, 5f, -5f);
        tw.Step(3);
        Assert.Null(look.Current);
        Assert.Equal(Brick, renderer.Color);
    }

    /// <summary>
    /// From the camera at (0, 10, -10) the wall at (0, 7, -7) comes first. The one behind it turns
    /// transparent only after the nearer wall has left the line.
    /// </summary>
    [Fact]
    public void Of_two_walls_in_a_row_only_the_nearer_is_transparent()
    {
        using var tw = new TestWorld();
        Scene(tw);
        var (near, nearRenderer) = Wall(tw, new Vector3(0f, 7f, -7f));
        var (far, farRenderer) = Wall(tw, new Vector3(0f, 3f, -3f));

        tw.Step(3);
        Assert.True(near.IsTransparent);
        Assert.False(far.IsTransparent);
        Assert.Equal(1f, farRenderer.Color.A);

        near.Transform.Position = new Vector3(30f, 7f, -7f);
        tw.Step(3);
        Assert.Equal(1f, nearRenderer.Color.A);
        Assert.Equal(0.5f, farRenderer.Color.A);
    }

    [Fact]
    public void A_line_that_meets_nothing_leaves_the_last_piece_transparent()
    {
        using var tw = new TestWorld();
        var (player, look) = Scene(tw);
        var (wall, _) = Wall(tw, new Vector3(0f, 5f, -5f));
        tw.Step(3);
        // With the player's collider off and the wall moved away the line meets nothing at all,
        // and then the last piece keeps its state.
        player.Owner.GetComponent<SphereCollider>()!.Enabled = false;
        wall.Transform.Position = new Vector3(30f, 5f, -5f);
        tw.Step(3);
        Assert.Same(wall, look.Current);
        Assert.True(wall.IsTransparent);
    }

    [Fact]
    public void A_wall_that_comes_into_the_line_later_still_turns_transparent()
    {
        using var tw = new TestWorld();
        var (_, look) = Scene(tw);
        var (wall, renderer) = Wall(tw, new Vector3(30f, 5f, -5f));
        tw.Step(5);
        Assert.Null(look.Current);

        wall.Transform.Position = new Vector3(0f, 5f, -5f);
        tw.Step(3);
        Assert.Same(wall, look.Current);
        Assert.Equal(0.5f, renderer.Color.A);

        // This wall stands closer to the camera on the same line, so it takes over as Current and
        // the earlier wall has to turn opaque.
        var (late, _) = Wall(tw, new Vector3(0f, 7f, -7f));
        tw.Step(3);
        Assert.Same(late, look.Current);
        Assert.Equal(1f, renderer.Color.A);
    }

    // Camera at (0, 10, -10), player at the origin: the line runs through (0, 5, -5).
    [Theory]
    [InlineData(0f, true, true, true, true)]
    [InlineData(2.5f, true, true, true, false)]
    [InlineData(1.9f, true, true, true, true)]
    [InlineData(30f, true, true, true, false)]
    [InlineData(0f, false, true, true, false)]
    [InlineData(0f, true, false, true, false)]
    [InlineData(0f, true, true, false, false)]
    public void A_piece_may_meet_the_line_only_with_a_live_collider_in_the_mask_whose_box_it_crosses(float x, bool colliderOn, bool layerInMask, bool active, bool expected)
    {
        using var tw = new TestWorld();
        var (wall, _) = Wall(tw, new Vector3(x, 5f, -5f));
        wall.Owner.Layer = 3;
        wall.Owner.GetComponent<BoxCollider>()!.Enabled = colliderOn;
        wall.Owner.SetActive(active);
        // Either a mask with just the wall's layer or one with everything but that layer, so the
        // layer alone decides the result.
        var mask = layerInMask ? LayerMask.FromLayer(3) : LayerMask.Everything.Without(3);

        Assert.Equal(expected, wall.MayMeetLine(new Vector3(0f, 10f, -10f), Vector3.Zero, mask));
    }

    [Fact]
    public void Renderers_are_collected_from_active_children_only_and_other_overrides_survive()
    {
        using var tw = new TestWorld();
        var tree = tw.Create("Tree");
        var trunk = tw.Create("Trunk", tree.Transform).AddComponent(new MeshRenderer { Material = new Material("Trunk", Brick) });
        // An override unrelated to the tint, set beforehand to show that turning transparent does
        // not wipe the renderer's other values.
        trunk.SetColor("_Glow", ColorRgba.Red);
        var hidden = tw.Create("Hidden", tree.Transform);
        hidden.SetActive(false);
        var hiddenRenderer = hidden.AddComponent(new MeshRenderer { Material = new Material("Leaves", Brick) });
        var controller = tree.AddComponent(new TranparencyController());

        controller.SetTransparent();

        Assert.Equal(0.5f, trunk.Color.A);
        Assert.Equal(ColorRgba.Red, trunk.GetColor("_Glow"));
        // The renderer below the inactive child has no overrides, which means the controller left
        // it alone.
        Assert.False(hiddenRenderer.HasOverrides);
    }

    [Fact]
    public void A_piece_built_off_scene_and_spawned_finds_the_renderers_of_its_children()
    {
        using var tw = new TestWorld();
        // The whole tree is put together before it belongs to a world, as opposed to the other
        // tests, where objects are created in the world directly. After Spawn the controller must
        // still end up with the active child's renderer and without the one on the inactive Spare.
        var tree = new SceneObject("Tree");
        var crown = new SceneObject("Crown");
        crown.Transform.SetParent(tree.Transform, false);
        var leaves = crown.AddComponent(new MeshRenderer { Material = new Material("Leaves", Brick) });
        var spare = new SceneObject("Spare");
        spare.Transform.SetParent(tree.Transform, false);
        spare.SetActive(false);
        spare.AddComponent(new MeshRenderer());
        var controller = tree.AddComponent(new TranparencyController());

        tw.World.Spawn(tree);
        controller.SetTransparent();

        Assert.Equal(new Renderer[] { leaves }, controller.Rens);
        Assert.Equal(0.5f, leaves.Color.A);
    }

    [Fact]
    public void Without_renderers_both_do_nothing()
    {
        using var tw = new TestWorld();
        var controller = tw.Add("Empty", new TranparencyController());
        controller.SetTransparent();
        // With nothing to fade the controller does not report itself as transparent, and the
        // SetOpaque that follows must pass without an exception.
        Assert.False(controller.IsTransparent);
        controller.SetOpaque();
    }
}
