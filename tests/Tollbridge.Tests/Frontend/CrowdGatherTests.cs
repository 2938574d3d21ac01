using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Frontend;
using Tollbridge.Frontend.Meshes;
using Tollbridge.Frontend.Passes;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Tests.Frontend;

[Collection(RunsAlone.Name)]
public sealed class CrowdGatherTests
{
    /// <summary>
    /// A crowd built over the worker threads comes out exactly as built on one: the same instances,
    /// cards and blobs in the same order, and carried things placed the same.
    /// </summary>
    [Theory]
    [InlineData(8f)]
    [InlineData(30f)]
    [InlineData(70f)]
    public void A_crowd_built_over_the_workers_is_the_same_as_built_on_one_thread(float distance)
    {
        using var world = Crowd(300, distance, out var items);
        var view = TestViews.LookingAt(new Vector3(0f, 0f, distance));
        var one = new CharacterPass { SpreadFrom = int.MaxValue };
        var many = new CharacterPass();
        var alone = new InstanceBatch();
        var spread = new InstanceBatch();
        for (var frame = 0; frame < 2; frame++)
        {
            alone.Begin(view);
            spread.Begin(view);
            one.Add(world, alone, view, frame * 0.4f);
            many.Add(world, spread, view, frame * 0.4f);
        }

        Assert.Equal(300, many.Count);
        Assert.Equal(one.Drawn, many.Drawn);
        Assert.True(many.Drawn > 100, $"only {many.Drawn} figures drawn");
        for (var m = 0; m < MeshLibrary.Count; m++)
        {
            Assert.True(alone.Opaque((RenderMesh)m).SequenceEqual(spread.Opaque((RenderMesh)m)), $"{(RenderMesh)m} differs");
        }

        Assert.True(alone.Cards.Positions.SequenceEqual(spread.Cards.Positions));
        Assert.True(alone.Cards.Normals.SequenceEqual(spread.Cards.Normals));
        Assert.True(alone.Cards.Colours.SequenceEqual(spread.Cards.Colours));
        Assert.True(alone.Shadows.SequenceEqual(spread.Shadows));
        Assert.True(alone.PlainShadows.SequenceEqual(spread.PlainShadows));
        Assert.Equal(alone.InstanceCount, spread.InstanceCount);
        Assert.True(alone.InstanceCount > 300);
        foreach (var item in items)
        {
            Assert.Equal(one.Place(item, out _, out _, out var d1), many.Place(item, out _, out var carried, out var d2));
            Assert.True(carried);
            Assert.Equal(d1, d2);
        }
    }

    /// <summary>Once its buffers have grown, gathering a crowd over the workers allocates nothing on any thread.</summary>
    [Fact]
    public void Gathering_a_crowd_over_the_workers_allocates_nothing_once_warm()
    {
        using var world = Crowd(400, 25f, out _);
        var view = TestViews.LookingAt(new Vector3(0f, 0f, 25f));
        var characters = new CharacterPass();
        var meshes = new MeshPass();
        var batch = new InstanceBatch();
        void Frame(float clock)
        {
            batch.Begin(view);
            characters.Add(world, batch, view, clock);
            meshes.Add(world, batch, view, characters);
        }

        for (var i = 0; i < 3; i++)
        {
            Frame(i * 0.1f);
        }

        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < 5; i++)
        {
            Frame(1f + i * 0.1f);
        }

        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        // Anything allocated per figure would be tens of kilobytes here; what is left is the runner's own.
        Assert.True(allocated < 4096, $"{allocated} bytes allocated over five frames");
        Assert.True(characters.Drawn > 100);
    }

    /// <summary>
    /// A character well outside the view is neither posed nor drawn, and what it carries keeps the
    /// place the scene gave it and is marked out of view; one in the view is drawn with its things.
    /// </summary>
    [Theory]
    [InlineData(-200f, 30f, false)]
    [InlineData(0f, -80f, false)]
    [InlineData(0f, 30f, true)]
    public void A_character_far_outside_the_view_is_not_posed_or_drawn(float x, float z, bool seen)
    {
        using var world = Crowd(0, 0f, out _);
        Character(world, new Vector3(x, 0f, z), out var item);
        var characters = new CharacterPass();
        var meshes = new MeshPass();
        var batch = new InstanceBatch();
        var view = TestViews.LookingAt(new Vector3(0f, 0f, 30f));
        batch.Begin(view);
        characters.Add(world, batch, view, 0f);
        meshes.Add(world, batch, view, characters);

        Assert.Equal(1, characters.Count);
        Assert.Equal(seen ? 1 : 0, characters.Drawn);
        Assert.Equal(seen, batch.InstanceCount > 0);
        var placed = characters.Place(item, out _, out var carried, out _, out var outOfView);
        Assert.True(carried);
        Assert.Equal(!seen, outOfView);
        if (!seen)
        {
            Assert.Equal(Matrix4x4.Identity, placed);
        }
    }

    /// <summary>
    /// The pass that draws the player again over the world's labels finds only the player, however
    /// big the crowd, and keeps what it knows of it between frames (it allocates nothing once warm).
    /// </summary>
    [Fact]
    public void The_players_pass_draws_only_the_player_and_allocates_nothing_once_warm()
    {
        using var world = Crowd(200, 20f, out _);
        var player = Character(world, new Vector3(0f, 0f, 20f), out _);
        player.AddComponent<Player>();
        var pass = new CharacterPass(playerOnly: true);
        var batch = new InstanceBatch();
        var view = TestViews.LookingAt(new Vector3(0f, 0f, 20f));
        batch.Begin(view);
        pass.Add(world, batch, view, 0f);
        pass.Add(world, batch, view, 0.1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        batch.Begin(view);
        pass.Add(world, batch, view, 0.2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, pass.Count);
        Assert.Equal(1, pass.Drawn);
        Assert.Equal(0, batch.ShadowCount);
    }

    /// <summary>A crowd in rows from <paramref name="distance"/> ahead, every other one holding a box in its hand.</summary>
    private static World Crowd(int count, float distance, out System.Collections.Generic.List<MeshRenderer> items)
    {
        var world = new World(7);
        world.Scenes.Add("Crowd", scene => { });
        world.Scenes.LoadSceneImmediate(0);
        items = new System.Collections.Generic.List<MeshRenderer>();
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3((i % 20 - 10) * 0.9f, 0f, distance + (i / 20) * 1.2f - 6f);
            var character = Character(world, at, out var item);
            character.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            character.GetComponent<MeshRenderer>()!.SetColor(MaterialProperties.BaseColor, new ColorRgba(0.2f + (i % 5) * 0.15f, 0.4f, 0.9f, i % 7 == 0 ? 0.5f : 1f));
            if (i % 2 == 0)
            {
                items.Add(item);
            }
        }

        return world;
    }

    private static SceneObject Character(World world, Vector3 at, out MeshRenderer item)
    {
        var character = world.CreateObject("Walker");
        character.Transform.Position = at;
        var body = character.AddComponent<MeshRenderer>();
        body.Size = new Vector3(0.6f, 1.8f, 0.6f);
        body.Center = new Vector3(0f, 0.9f, 0f);
        character.AddComponent<Animator>();
        var hand = world.CreateObject("Hold");
        hand.AddComponent<HeldItemAnchor>();
        hand.Transform.SetParent(character.Transform, false);
        item = world.CreateObject("Stock").AddComponent<MeshRenderer>();
        item.Shape = PrimitiveShape.Box;
        item.Transform.SetParent(hand.Transform, false);
        item.Transform.LocalScale = new Vector3(0.06f, 0.08f, 0.6f);
        return character;
    }
}
