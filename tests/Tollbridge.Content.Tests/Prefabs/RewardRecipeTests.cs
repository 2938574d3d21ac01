/*
 * Checks that reward indices match the weapon factory objects, and that a reward placed under an
 * enemy spawner stays hidden until the spawner is captured. The constructor loads a scene so
 * factories and rewards can be spawned into the world.
 */
using System;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Engine;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Content.Tests.Prefabs;

public sealed class RewardRecipeTests : IDisposable
{
    private readonly World _world = new(3);

    public RewardRecipeTests()
    {
        _world.Scenes.Add("Range", _ => { });
        _world.Scenes.LoadSceneImmediate(0);
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0, WeaponType.Melee)]
    [InlineData(1, WeaponType.Gun)]
    [InlineData(2, WeaponType.Shotgun)]
    [InlineData(3, WeaponType.Rifle)]
    public void Each_reward_index_names_the_factory_object_the_recipes_build(int index, WeaponType kind)
    {
        var factory = WeaponFactoryPrefabs.Spawn(_world, kind, new CharacterAssets())!;
        // Ties the order of WeaponFactoryNames to the recipes' object names; reordering the list
        // or renaming a factory object breaks the match.
        Assert.Equal(RewardController.WeaponFactoryNames[index], factory.Owner.Name);
    }

    [Fact]
    public void Under_a_spawner_the_reward_hides_its_store_and_companions_and_shows_them_on_capture()
    {
        var characters = new CharacterAssets();
        WeaponFactoryPrefabs.SpawnAll(_world, characters);
        var playerData = PlayerTuning.CreatePlayerData();
        var root = new SceneObject("EnemySpawner");
        var spawner = root.AddComponent(new EnemySpawner());
        var reward = RewardPrefab.Build(new RewardContents(0, 2, 2, 2), CompanionTuning.CreateCompanionData(), playerData, RunAssets.Channels(_world), characters, new EconomyAssets());
        // The reward is attached before the root is spawned, so the spawner and its reward enter
        // the world as one tree.
        reward.Transform.SetParent(root.Transform, false);
        _world.Spawn(root);
        var controller = reward.GetComponent<RewardController>()!;
        var store = controller.FreeWeaponPurchaseController!;
        var companions = controller.CompanionSpawner!;
        // Negating the "or" requires both objects to be inactive.
        Assert.False(store.Owner.ActiveSelf || companions.Owner.ActiveSelf);
        // Hired companions stay children of their pool, which must not switch off with the spawner.
        Assert.NotSame(companions.Transform, companions.NpcFactory!.Transform.Parent);

        // No tick follows, so the reward must react to the capture within this call.
        spawner.SetCaptured(true, false);

        Assert.True(store.Owner.ActiveSelf && store.IsEnabled && companions.IsSpawning);
        // Shotgun is index 2 in the table the first test checks.
        Assert.Equal((WeaponType.Shotgun, 2), (store.CurrentWeaponView!.WeaponType, store.WeaponCount));
    }
}
