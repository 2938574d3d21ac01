/*
 * Checks that a scene puts its objects into the world that loads it, even while a different world
 * is the current one.
 */
using Tollbridge.Content.Sandboxes;
using Tollbridge.Content.Scenes;
using Tollbridge.Engine;
using Xunit;

namespace Tollbridge.Content.Tests.Sandboxes;

public sealed class SceneBuilderTests
{
    /// <summary>Another world was made last (so it is the current one): the scene still fills the world that loads it.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("render")]
    [InlineData("player")]
    public void A_scene_is_built_in_the_world_that_loads_it_not_the_current_one(string? sandbox)
    {
        using var world = new World(3);
        // Null stands for the registered scene list; a name picks one sandbox from the catalog.
        if (sandbox is null)
        {
            SceneList.Register(world);
        }
        else
        {
            world.Scenes.Add("Sandbox:" + sandbox, SandboxCatalog.Get(sandbox, 5));
        }

        // Made after the scene was registered but before it is loaded, so a builder that used the
        // current world would fill this one and fail the count of zero below.
        using var other = new World(4);
        Assert.Same(other, World.Current);

        world.Scenes.LoadSceneImmediate(0);
        world.Tick(1f / 60f);

        Assert.True(world.ObjectCount > 0, "the scene built nothing in its own world");
        Assert.Equal(0, other.ObjectCount);
        Assert.Same(world, world.Scenes.ActiveScene.World);
    }
}
