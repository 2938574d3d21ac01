/*
 * Builds the enemy and enemy camp recipes and checks the components, layer and wiring they come
 * with. The first test inspects the tree that EnemyPrefab.Build returns without spawning it. The
 * second spawns a camp and calls Init by hand, with no world tick, before it reads the spawner.
 * xUnit creates the class anew for each test, so the constructor makes a fresh world current and
 * Dispose releases it.
 */
using System;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;
using Xunit;

namespace Tollbridge.Content.Tests.Prefabs;

public sealed class EnemyRecipeTests : IDisposable
{
    private readonly World _world = new(5);

    public EnemyRecipeTests() => _world.MakeCurrent();

    [Fact]
    public void An_enemy_is_on_the_enemy_layer_walks_as_an_agent_and_looks_nothing_like_a_companion()
    {
        var root = EnemyPrefab.Build(EnemyTuning.CreateEnemyData(), PlayerTuning.CreatePlayerData(), new CharacterAssets());
        var companionLooks = CompanionTuning.CreateCompanionData();

        Assert.NotNull(root.GetComponent<Enemy>());
        Assert.Equal(PrefabLayers.Enemy, root.Layer);
        Assert.NotNull(root.GetComponent<NavAgent>());
        // The obstacle has to be present but switched off while the agent is there; a missing one
        // throws here instead of passing.
        Assert.False(root.GetComponent<NavObstacle>()!.Enabled);
        var body = root.GetComponent<MeshRenderer>()!.Material!.Color;
        Assert.NotEqual(companionLooks.NeutralMaterial!.Color, body);
        Assert.NotEqual(companionLooks.HiredMaterial!.Color, body);
        Assert.NotNull(Child(root, "Helmet"));
    }

    [Fact]
    public void A_camp_carries_its_detector_factory_capture_zone_and_capture_burst_wired_to_its_spawner()
    {
        var root = EnemySpawnerPrefab.Build(EnemyTuning.CreateEnemyData(), PlayerTuning.CreatePlayerData(), new EventChannels(), new CharacterAssets(), enemyCount: 4);
        var camp = _world.Spawn(root);
        var spawner = camp.GetComponent<EnemySpawner>()!;

        spawner.Init();

        Assert.NotNull(spawner.PlayerDetector);
        Assert.Same(camp, spawner.PlayerDetector!.Owner);
        Assert.Equal(4, spawner.PlaceCount);
        Assert.Same(spawner, camp.GetComponentInChildren<SpawnPointCaptureController>()!.EnemySpawner);
        Assert.Same(spawner, camp.GetComponent<EnemySpawnerParticleController>()!.EnemySpawner);
        var burst = Child(camp, "CaptureBurst")!.GetComponent<ParticleEffect>()!;
        // Checked before the capture, so the final assertion proves that SetCaptured itself starts
        // the burst.
        Assert.False(burst.IsPlaying);

        spawner.SetCaptured(true, false);
        Assert.True(burst.IsPlaying);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looks at direct children only and returns the first match or null, so "Helmet" and
    /// "CaptureBurst" must sit directly under the root.
    /// </summary>
    private static SceneObject? Child(SceneObject root, string name)
    {
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Owner.Name == name)
            {
                return children[i].Owner;
            }
        }

        return null;
    }
}
