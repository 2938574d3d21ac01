/*
 * Covers purchases that bring companions into the squad: hire points that start a spawner and
 * raise the companion capacity, and the price tag a waiting companion carries. SquadRig supplies
 * the player data, squad and factory. Paying a hire point off starts spawning and adds its boost,
 * and undoing the purchase reverses both. Spawned companions appear over time, so the tests step
 * until they are there.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Tests.Characters;
using Xunit;

namespace Tollbridge.Game.Tests.Economy;

public sealed class SquadPurchaseTests
{
    /// <summary>
    /// Puts the spawner and its purchase on one object and wires them before the object enters the
    /// world, so both are complete when it is spawned.
    /// </summary>
    private static (CompanionSpawner Spawner, CompanionSpawnerPurchaseController HirePoint) HirePoint(SquadRig rig, int price, int boost = 2)
    {
        var obj = new SceneObject("HirePoint");
        obj.Transform.Position = new Vector3(-6f, 0f, 4f);
        var spawner = obj.AddComponent(new CompanionSpawner { NpcFactory = rig.Factory, CompanionData = rig.CompanionData, SpawnCount = 2, TimeBetweenSpawns = 0.5f });
        var hire = obj.AddComponent(new CompanionSpawnerPurchaseController { FullPrice = price, PlayerData = rig.Data, NpcSpawner = spawner, CompanionBoost = boost });
        rig.Test.World.Spawn(obj);
        return (spawner, hire);
    }

    [Fact]
    public void Paying_a_hire_point_off_starts_its_spawner_and_raises_the_capacity_by_its_boost()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test, capacity: 0);
        var (spawner, hire) = HirePoint(rig, 150);
        var log = new List<string>();
        hire.PurchaseCompleted += () => log.Add("completed");
        rig.Data.MaxCompanionCountChanged += n => log.Add("capacity " + n);

        // The test takes the money itself because Pay only lowers the price.
        rig.Data.TakeMoney(100);
        hire.Pay(100);
        Assert.False(spawner.IsSpawning);
        rig.Data.TakeMoney(50);
        hire.Pay(50);

        Assert.True(spawner.IsSpawning);
        // Completion is heard before the capacity changes, so a completion listener cannot count
        // on the new capacity yet. The first payment of 100 left no entry.
        Assert.Equal(new[] { "completed", "capacity 2" }, log);
        Assert.Equal(2, rig.Squad.Places.Count);
        Assert.True(test.StepUntil(() => spawner.Companions.Count == 2, 120));
    }

    [Fact]
    public void Undoing_a_hire_point_lowers_the_capacity_and_sends_the_waiting_companions_home()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test, capacity: 0);
        // The boost of 3 differs from the two companions spawned, so the capacity check cannot
        // pass by counting companions.
        var (spawner, hire) = HirePoint(rig, 0, boost: 3);
        hire.SetPurchasePaid(true);
        Assert.Equal(3, rig.Data.MaxCompanionCount);
        Assert.True(test.StepUntil(() => spawner.Companions.Count == 2, 120));
        // Copied so that the last check still covers both companions, whatever the undo does to
        // the spawner's own list.
        var waiting = new List<Companion>(spawner.Companions);

        hire.SetPurchasePaid(false);

        Assert.Equal(0, rig.Data.MaxCompanionCount);
        Assert.False(spawner.IsSpawning);
        Assert.All(waiting, c => Assert.False(c.Owner.ActiveSelf));
    }

    [Fact]
    public void A_spawner_purchase_without_a_spawner_still_completes()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        // NpcSpawner is left unset on purpose: completion must not depend on having something to
        // start.
        var purchase = test.Add("Zone", new SpawnerPurchaseController<Companion> { FullPrice = 10, PlayerData = rig.Data });

        purchase.Pay(10);

        Assert.True(purchase.PurchasePaid);
    }

    [Fact]
    public void A_price_tag_wants_the_whole_price_a_free_place_and_forgets_its_completion_in_the_pool()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test, capacity: 1);
        var companion = rig.Spawn(new Vector3(3f, 0f, 3f), 200);
        var tag = (CompanionPurchaseController)companion.PurchaseController!;
        Assert.True(tag.IsFullPriceRequired);
        Assert.True(tag.IsPurchasable);

        // The hire completes the tag and also uses up the only place in the squad.
        rig.Pay(tag);
        Assert.True(tag.PurchasePaid);
        Assert.False(tag.IsPurchasable);

        // Switching the companion off is what returning to the pool does to it. The tag has to
        // reset then, or the companion would come back already paid for.
        companion.Owner.SetActive(false);
        Assert.False(tag.PurchasePaid);
    }
}
