/*
 * Checks what an opened vault or a completed purchase changes in the world: money limits,
 * buildings, obstacles and walkable ground. Most tests build a purchase controller and a place
 * that refers to it, call Init where the place needs it, complete the purchase, and then revoke it
 * with SetPurchasePaid(false) to see what goes back. Pay works on the zone's price and takes
 * nothing from PlayerData, so places can be bought here with no money at all. The vault has no
 * purchase and is opened directly.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Game.Economy;
using Xunit;

namespace Tollbridge.Game.Tests.Economy;

public sealed class PlaceTests
{
    /// <summary>
    /// A pack is worth 100 and only whole ones are spilled: 250 gives two packs and the remaining
    /// 50 are not released, while 99 gives none.
    /// </summary>
    [Theory]
    // vault money, packs released, money taken once all are picked up
    [InlineData(250, 2, 200)]
    [InlineData(99, 0, 0)]
    [InlineData(300, 3, 300)]
    public void An_opened_vault_spills_whole_packs_raises_the_capacity_and_counts_packs_taken_as_they_fly(int money, int packs, int taken)
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(500, 1000);
        // The pool starts with one pack, so spilling two or three also needs it to grow.
        var factory = EconomyRig.Factory(test, 1);
        var safe = test.Create("Safe");
        var vault = test.Add("Vault", new Vault { PlayerData = data, MoneyBoost = 500, MoneyFactory = factory, VaultObject = safe, MoneyCount = money });
        var opened = 0;
        vault.VaultOpened += () => opened++;

        vault.OpenVault();
        // The second call must change nothing: the event is heard once and the capacity is raised
        // once.
        vault.OpenVault();

        Assert.Equal(1, opened);
        Assert.False(safe.ActiveSelf);
        Assert.True(vault.IsOpen);
        // The money held keeps its share of the capacity: 500 of 1000 becomes 750 of 1500.
        Assert.Equal((750, 1500), (data.MoneyCount, data.MaxMoneyCount));
        Assert.Equal(packs, factory.Pool!.GetActiveCount());
        foreach (var pack in factory.Pool.Pool)
        {
            // The pool also holds packs that are switched off; only those the vault released may
            // be launched.
            if (pack.Owner.ActiveSelf)
            {
                Assert.Equal(0f, pack.Transform.Position.Y);
                pack.MoveTo(vault.Transform, pack.Deactivate, 0.1f);
                pack.MoveTo(vault.Transform, pack.Deactivate, 0.1f); // counted once per pack
            }
        }

        // No step has run since the launches, so the money is counted at take-off and not on
        // landing.
        Assert.Equal(taken, vault.MoneyTaken);
    }

    [Fact]
    public void Opening_a_store_raises_the_limits_and_the_money_held_with_the_capacity()
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(500, 1000);
        var controller = test.Add("Zone", new StorePurchaseController { FullPrice = 100, PlayerData = data });
        var building = test.Create("Shop");
        var store = test.Add("Store", new Store { PurchaseController = controller, Building = building, HideBuilding = true, PlayerData = data, MoneyCountBoost = 500, CompanionCountBoost = 2, ResourcePlaceCountBoost = 3 });
        store.Init();
        Assert.False(building.ActiveSelf);

        controller.Pay(100);

        Assert.True(building.ActiveSelf);
        Assert.True(store.IsOpen);
        // Half full before and half full after. The 100 paid did not come out of the 500, or the
        // result would be lower.
        Assert.Equal((750, 1500, 2, 3), (data.MoneyCount, data.MaxMoneyCount, data.MaxCompanionCount, data.MaxResourceCount));

        controller.SetPurchasePaid(false);
        Assert.False(building.ActiveSelf);
        // Revoking the purchase scales the money back with the capacity, 750 of 1500 to 500 of
        // 1000, and takes back the other boosts.
        Assert.Equal((500, 1000, 0, 0), (data.MoneyCount, data.MaxMoneyCount, data.MaxCompanionCount, data.MaxResourceCount));
    }

    [Fact]
    public void A_hospital_shows_its_building_and_heal_zone_only_once_bought()
    {
        using var test = new TestWorld();
        var controller = test.Add("Zone", new HospitalPurchaseController { FullPrice = 10, PlayerData = EconomyRig.Data(0) });
        var building = test.Create("Clinic");
        var heal = test.Create("Heal");
        var hospital = test.Add("Hospital", new Hospital { PurchaseController = controller, Building = building, HideBuilding = true, HealZone = heal });
        hospital.Init();
        Assert.Equal((false, false), (building.ActiveSelf, heal.ActiveSelf));

        controller.Pay(10);
        Assert.Equal((true, true), (building.ActiveSelf, heal.ActiveSelf));

        controller.SetPurchasePaid(false);
        // Revoking closes the heal zone but leaves the building standing, unlike the store, which
        // hides its building again.
        Assert.Equal((true, false), (building.ActiveSelf, heal.ActiveSelf));
    }

    [Fact]
    public void A_barricade_breaks_away_and_frees_the_way()
    {
        using var test = new TestWorld();
        var controller = test.Add("Zone", new DefaultPurchaseController { FullPrice = 10, PlayerData = EconomyRig.Data(0) });
        var planks = test.Create("Planks");
        var obstacle = planks.AddComponent<NavObstacle>();
        var barricade = test.Add("Barricade", new Barricade { PurchaseController = controller, Building = planks });
        barricade.Init();

        // A barricade works the other way round from a shop: its building is there until the
        // purchase completes, then disappears along with its obstacle.
        controller.Pay(10);
        Assert.False(planks.ActiveSelf);
        Assert.False(obstacle.Enabled);
        controller.SetPurchasePaid(false);
        Assert.True(planks.ActiveSelf && obstacle.Enabled);
    }

    [Fact]
    public void A_gate_slides_to_its_end_point_at_its_own_height_and_stops_where_it_is_when_switched_off()
    {
        using var test = new TestWorld();
        var controller = test.Add("Zone", new DefaultPurchaseController { FullPrice = 10, PlayerData = EconomyRig.Data(0) });
        var body = test.Create("GateBody");
        body.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var obstacle = body.AddComponent<NavObstacle>();
        var end = test.Create("End");
        end.Transform.Position = new Vector3(4f, 3f, 1f);
        var gate = test.Add("Gate", new Gate { PurchaseController = controller, Building = body, GateEndPoint = end.Transform });
        gate.Init();
        // Takes x and z from the end point but keeps the body's own height of 0.5, so an end point
        // placed at height 3 does not lift the gate.
        Assert.Equal(new Vector3(4f, 0.5f, 1f), gate.EndPosition);

        controller.Pay(10);
        // The way is free as soon as the price is paid, before the gate has slid anywhere.
        Assert.False(obstacle.Enabled);
        test.StepSeconds(1.1f);
        Assert.True(Vector3.Distance(gate.EndPosition, body.Transform.Position) < 0.01f);

        controller.SetPurchasePaid(false);
        // Stops partway through the slide back, so switching off interrupts a movement that is
        // really running.
        test.StepSeconds(0.4f);
        // Switches off the object carrying the Gate, not the sliding body, so the body stays
        // active and its position can still be compared.
        gate.Owner.SetActive(false);
        var stopped = body.Transform.Position;
        test.StepSeconds(1f);
        Assert.Equal(stopped, body.Transform.Position);
        // The gate never got back to its closed place, so the way must stay free.
        Assert.False(obstacle.Enabled);
    }

    /// <summary>
    /// Paying and loading a saved purchase reach completion by different calls, Pay and
    /// SetPurchasePaid(true), and both have to open the deck.
    /// </summary>
    [Theory]
    // how the purchase completes
    [InlineData("paid")]
    [InlineData("loaded")]
    public void A_bridge_opens_its_deck_on_the_walk_grid_when_its_purchase_completes(string how)
    {
        using var test = new TestWorld();
        var island = test.Create("Island");
        island.AddComponent(new NavSurface { Shape = NavShape.Box, Size = new Vector3(10f, 0f, 10f) });
        var controller = test.Add("Zone", new DefaultPurchaseController { FullPrice = 50, PlayerData = EconomyRig.Data(0) });

        var root = new SceneObject(test.World, "Bridge");
        var deck = new SceneObject(test.World, "Deck");
        deck.Transform.SetParent(root.Transform, false);
        // The deck covers z from 4 to 16 and the island ends at z = 5, so they overlap by 1 m and
        // join into one walkable area.
        deck.AddComponent(new NavSurface { Shape = NavShape.Box, Area = NavArea.Bridge, Center = new Vector3(0f, 0f, 10f), Size = new Vector3(2f, 0f, 12f) });
        var barrier = new SceneObject(test.World, "Barrier");
        barrier.Transform.SetParent(root.Transform, false);
        barrier.AddComponent<NavObstacle>();
        root.AddComponent(new Bridge { PurchaseController = controller, WalkableObject = deck, ObstacleObject = barrier });
        // Spawned only when the children and references are complete, so the bridge can close its
        // deck on entering the world; no Init is called here.
        test.World.Spawn(root);

        // Lies well beyond the island's edge, so only the deck can make this point walkable.
        var onDeck = new Vector3(0f, 0f, 12f);
        Assert.False(test.World.Navigation.IsWalkable(onDeck));
        Assert.True(barrier.ActiveSelf);

        if (how == "paid")
        {
            controller.Pay(50);
        }
        else
        {
            controller.SetPurchasePaid(true);
        }

        Assert.True(deck.ActiveSelf);
        Assert.False(barrier.ActiveSelf);
        Assert.Equal(NavArea.Bridge, test.World.Navigation.AreaAt(onDeck));

        controller.SetPurchasePaid(false);
        // Revoking the purchase must also take the deck off the walk grid, or characters could
        // still be routed across a closed bridge.
        Assert.False(test.World.Navigation.IsWalkable(onDeck));
    }
}
