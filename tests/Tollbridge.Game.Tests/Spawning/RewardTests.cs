/*
 * Drives RewardController through the EnemySpawner it sits under: a capture pays out money, store
 * weapons and companions, and undoing it withdraws the store and the waiting companions. Build
 * assembles the spawner, store, optional companion spawner and reward from a RigOptions and puts
 * the tree into the world. Weapon and money factories are found by object name, so tests add them
 * before calling Build. After that the tests only flip the captured state and read what became
 * active.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Tests.Characters;
using Tollbridge.Game.Tests.Economy;
using Tollbridge.Game.Tests.Weapons;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.Spawning;

public sealed class RewardTests
{
    /// <summary>
    /// The point is off the origin and 0.5 above the ground, so packs scattered round the wrong
    /// centre or left at the reward's own height fail the checks.
    /// </summary>
    private static readonly Vector3 RewardPoint = new(6f, 0.5f, -4f);

    [Theory]
    // reward index, the factory object it names (null: no entry)
    [InlineData(0, "CrowbarFactory")]
    [InlineData(1, "GunFactory")]
    [InlineData(2, "ShotgunWeaponFactory")]
    [InlineData(3, "RiffleWeaponFactory")]
    [InlineData(7, null)]
    [InlineData(-1, null)]
    public void The_reward_index_picks_the_factory_by_object_name_and_an_unknown_one_keeps_the_store_hidden(int index, string? factoryName)
    {
        using var test = new TestWorld();
        foreach (var name in new[] { "CrowbarFactory", "GunFactory", "ShotgunWeaponFactory", "RiffleWeaponFactory" })
        {
            // All four factories exist in every row, so a wrong pick shows up as a wrong owner
            // name instead of a missing factory. "GunFactory", for example, is made from the name
            // "Gun".
            SupplyRig.Factory(test, name.Replace("Factory", string.Empty, System.StringComparison.Ordinal), objectName: name);
        }

        var (spawner, reward, store, _) = Build(test, new RigOptions(WeaponType: index, Weapons: 3));

        // The name table is checked first and the factory actually handed to the weapon spawner
        // next, so a wrong entry and a failed lookup can be told apart.
        Assert.Equal(factoryName, RewardController.WeaponFactoryNames.TryGetValue(index, out var n) ? n : null);
        Assert.Equal(factoryName, store.WeaponSpawner!.WeaponFactory?.Owner.Name);
        // Build asks for 3 weapons in every row; without a factory the count drops to 0, and the
        // store then stays hidden even after the capture.
        Assert.Equal(factoryName is null ? 0 : 3, reward.WeaponInStoreCount);
        // Build leaves the store object switched on, so finding it off here shows that it was
        // hidden while the tree was spawned.
        Assert.False(store.Owner.ActiveSelf);

        spawner.SetCaptured(true, false);

        Assert.Equal(factoryName is not null, store.Owner.ActiveSelf);
        Assert.Equal(factoryName is not null, store.IsEnabled);
        Assert.Equal(factoryName is null ? 0 : 3, store.WeaponCount);
    }

    [Fact]
    public void A_reward_without_a_store_or_whose_factory_is_missing_gives_no_weapons()
    {
        using var test = new TestWorld();
        SupplyRig.Factory(test, "Gun", objectName: "GunFactory");
        // Each case lacks one thing: the first has its factory but no store, the second has a
        // store but index 2 names a shotgun factory that this world does not hold.
        var noStore = Build(test, new RigOptions(WeaponType: 1, Weapons: 3, WithStore: false)).Reward;
        var noFactory = Build(test, new RigOptions(WeaponType: 2, Weapons: 3)).Reward;

        Assert.Equal((0, 0), (noStore.WeaponInStoreCount, noFactory.WeaponInStoreCount));
    }

    [Fact]
    public void Captured_twice_pays_once_undone_takes_back_what_it_can_and_the_next_capture_pays_again()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test, capacity: 5);
        SupplyRig.Factory(test, "Gun", objectName: "GunFactory");
        // The pool starts with 2 packs while the reward pays 5, so the payout also has to make the
        // pool grow.
        var packs = test.Add(RewardController.MoneyFactoryName, new MoneyFactory { MoneyPackTemplate = SceneObject.FromRecipe(() => EconomyRig.PackRecipe()).GetComponent<MoneyPack>(), StartSize = 2 });
        var (spawner, _, store, companions) = Build(test, new RigOptions(WeaponType: 1, Weapons: 2, Money: 5, Companions: 2, Rig: rig));
        Assert.False(companions!.Owner.ActiveSelf);

        spawner.SetCaptured(true, true);
        // Repeating a capture that already holds must pay nothing more, so the next check expects
        // 5 packs and not 10.
        spawner.SetCaptured(true, false);

        Assert.Equal(5, packs.Pool!.GetActiveCount());
        foreach (var pack in packs.Pool.Pool)
        {
            Assert.Equal(0f, pack.Transform.Position.Y);
            Assert.True(MathUtil.FlatDistance(pack.Transform.Position, RewardPoint) <= 1f);
        }

        Assert.True(store.Owner.ActiveSelf);
        Assert.True(companions.Owner.ActiveSelf && companions.IsSpawning);
        // Stopping after the first of two companions leaves one waiting and one not yet spawned,
        // so the undo has to deal with both.
        Assert.True(test.StepUntil(() => companions.Companions.Count == 1, 120));
        var waiting = companions.Companions[0];

        spawner.SetCaptured(false, false);
        // A second undo in a row must leave everything as the first one left it.
        spawner.SetCaptured(false, false);

        Assert.Equal((false, false), (store.Owner.ActiveSelf, store.IsEnabled));
        Assert.False(waiting.Owner.ActiveSelf);
        // The remaining count is back to the full 2, not 1, so the companion already let out is
        // owed again on the next capture.
        Assert.Equal((false, false, 2), (companions.Owner.ActiveSelf, companions.IsSpawning, companions.RemainingCount));
        // Money is not taken back: the 5 packs stay on the ground.
        Assert.Equal(5, packs.Pool.GetActiveCount());

        spawner.SetCaptured(true, false);

        // The 5 packs nobody collected plus 5 from the new payout make 10.
        Assert.Equal(10, packs.Pool.GetActiveCount());
        Assert.True(store.Owner.ActiveSelf && store.IsEnabled);
        Assert.True(test.StepUntil(() => companions.Companions.Count == 2, 240));
        // Handing out the last companion switches the spawner off by itself, with no undo
        // involved.
        Assert.False(companions.Owner.ActiveSelf);
    }

    [Fact]
    public void A_reward_made_under_a_spawner_already_captured_pays_at_once_and_still_goes_back()
    {
        using var test = new TestWorld();
        SupplyRig.Factory(test, "Gun", objectName: "GunFactory");
        var (spawner, reward, store, _) = Build(test, new RigOptions(WeaponType: 1, Weapons: 2, CapturedFirst: true));

        // No SetCaptured call has been made yet, so the reward can only have paid by reading the
        // captured state as it came into the world.
        Assert.True(reward.RewardGiven);
        Assert.True(store.Owner.ActiveSelf);

        spawner.SetCaptured(false, false);

        Assert.False(reward.RewardGiven);
        Assert.False(store.Owner.ActiveSelf);
    }

    /// <summary>
    /// Companions is null unless the options carry a SquadRig, so callers without one must not use
    /// it.
    /// </summary>
    private static (EnemySpawner Spawner, RewardController Reward, FreeWeaponPurchaseController Store, LimitedCompanionSpawner? Companions) Build(TestWorld test, RigOptions o)
    {
        var root = new SceneObject("EnemySpawner");
        var spawner = root.AddComponent(new EnemySpawner());
        if (o.CapturedFirst)
        {
            // Set before the reward exists, so no later change of state is there to trigger the
            // payout.
            spawner.IsCaptured = true;
        }

        var storeObject = new SceneObject("FreeStore");
        storeObject.Transform.SetParent(root.Transform, false);
        var weaponSpawner = storeObject.AddComponent(new WeaponSpawner());
        var store = storeObject.AddComponent(new FreeWeaponPurchaseController { WeaponSpawner = weaponSpawner });

        LimitedCompanionSpawner? companions = null;
        if (o.Rig is not null)
        {
            var spawnerObject = new SceneObject("RewardCompanions");
            spawnerObject.Transform.SetParent(root.Transform, false);
            spawnerObject.Transform.LocalPosition = new Vector3(-4f, 0f, 0f);
            // Authored switched off: the reward switches it on.
            spawnerObject.SetActive(false);
            companions = spawnerObject.AddComponent(new LimitedCompanionSpawner { NpcFactory = o.Rig.Factory, CompanionData = o.Rig.CompanionData, TimeBetweenSpawns = 0.5f });
        }

        var rewardObject = new SceneObject("Reward");
        rewardObject.Transform.SetParent(root.Transform, false);
        rewardObject.Transform.Position = RewardPoint;
        // The store is built and returned even when WithStore is false; only the reward's
        // reference to it is left out.
        rewardObject.AddComponent(new RewardController
        {
            WeaponType = o.WeaponType,
            WeaponInStoreCount = o.Weapons,
            MoneyToSpawnCount = o.Money,
            CompanionsToSpawnCount = o.Companions,
            FreeWeaponPurchaseController = o.WithStore ? store : null,
            CompanionSpawner = companions,
        });
        // Spawning comes last so that the tree enters the world with its parents, references and
        // captured flag already set.
        test.World.Spawn(root);
        return (spawner, rewardObject.GetComponent<RewardController>()!, store, companions);
    }

    /// <summary>
    /// By default a reward has a store but gives nothing, and each test raises only the counts it
    /// checks. Companions has an effect only together with Rig, which supplies the factory and data
    /// for their spawner.
    /// </summary>
    private sealed record RigOptions(int WeaponType = 1, int Weapons = 0, int Money = 0, int Companions = 0, bool WithStore = true, bool CapturedFirst = false, SquadRig? Rig = null);
}
