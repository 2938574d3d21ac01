/*
 * Exercises a store that drops resource packs into a grid of places for as long as its purchase
 * counts as paid. Each test gets a zone, an origin and a three by two store from the Store helper,
 * turns production on by paying the price of 10 or setting the paid flag, then steps simulated
 * time and reads ResourcePlaces. A place counts as held from the moment its pack starts to fall,
 * and is free again as soon as that pack is sent elsewhere.
 */
using System.Linq;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Game.Economy;
using Xunit;

namespace Tollbridge.Game.Tests.Economy;

public sealed class ProductionTests
{
    [Fact]
    public void A_three_by_two_grid_holds_six_packs_and_refills_its_first_free_place_first()
    {
        using var test = new TestWorld();
        // At one pack every 0.5 seconds six places need about 3 seconds, so 4 seconds fill the
        // grid and the next 2 show that nothing is added beyond it.
        var (store, controller, _) = Store(test, 0.5f);
        controller.Pay(10);
        test.StepSeconds(4f);
        Assert.Equal(6, Held(store));
        test.StepSeconds(2f);
        Assert.Equal(6, Held(store));

        // Rows run along the origin's right and step back against its forward direction.
        var places = store.ResourcePlaces;
        // Places are numbered row by row, one unit apart: index 2 ends the first row at x = 2, and
        // index 3 starts the second row at z = -1.
        Assert.Equal(new Vector3(2f, 0f, 0f), places[2].Position);
        Assert.Equal(new Vector3(0f, 0f, -1f), places[3].Position);

        var first = places[0].Resource!;
        var fourth = places[3].Resource!;
        // MoveTo has to free the place at once: the count falls to 4 before another frame runs.
        first.MoveTo(null, null, 0.1f);
        fourth.MoveTo(null, null, 0.1f);
        Assert.Equal(4, Held(store));

        // The full grid kept trying, so the first frame after the pick-ups fills a place: the first one.
        test.Step(1);
        Assert.NotNull(store.ResourcePlaces[0].Resource);
        Assert.Null(store.ResourcePlaces[3].Resource);
        // One more interval of 0.5 seconds, plus a small margin, brings the pack for the fourth
        // place.
        test.StepSeconds(0.55f);
        Assert.Equal(6, Held(store));
    }

    [Fact]
    public void A_store_loaded_as_bought_drops_its_first_pack_one_interval_later_from_above()
    {
        using var test = new TestWorld();
        var (store, controller, _) = Store(test, 1f);
        // Time before the purchase must not count. If the interval ran from creation, 0.5 + 0.9
        // seconds would already have dropped a pack.
        test.StepSeconds(0.5f);
        controller.SetPurchasePaid(true);
        test.StepSeconds(0.9f);
        Assert.Equal(0, Held(store));
        test.StepSeconds(0.15f);
        Assert.Equal(1, Held(store));

        var pack = store.ResourcePlaces[0].Resource!;
        // The pack already occupies its place while it is still in the air, which is why Held
        // reports 1 here.
        Assert.InRange(pack.Transform.Position.Y, 1f, 2f);
        test.StepSeconds(1.05f);
        Assert.Equal(0f, pack.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_pack_picked_up_while_falling_stops_falling_and_flies_from_where_it_is()
    {
        using var test = new TestWorld();
        var (store, controller, _) = Store(test, 0.2f);
        var target = test.Create("Player");
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        controller.Pay(10);
        Assert.True(test.StepUntil(() => Held(store) == 1, 60));
        var pack = store.ResourcePlaces[0].Resource!;
        // The pack must still be well above the ground here, or the later check that it moves down
        // would prove nothing.
        test.StepSeconds(0.2f);
        var height = pack.Transform.Position.Y;
        Assert.True(height > 0.5f);

        pack.MoveTo(target.Transform, null, 1f);
        test.Step(1);
        Assert.True(pack.Transform.Position.Y < height, "flies down towards the player from where it was");
        // The flight takes 1 second. A fall still running would pull the pack back to its place at
        // the origin, so the exact match with the target at z = 10 also shows that the fall has
        // ended.
        test.StepSeconds(1.1f);
        Assert.Equal(target.Transform.Position, pack.Transform.Position);
    }

    [Fact]
    public void Production_stops_when_the_purchase_is_reported_not_completed_or_the_store_is_switched_off()
    {
        using var test = new TestWorld();
        var (store, controller, _) = Store(test, 0.2f);
        controller.Pay(10);
        Assert.True(store.IsSpawning);
        controller.SetPurchasePaid(false);
        Assert.False(store.IsSpawning);

        controller.SetPurchasePaid(true);
        // The purchase stays paid while the store is off, so switching it on resumes production
        // without another payment.
        store.Owner.SetActive(false);
        Assert.False(store.IsSpawning);
        store.Owner.SetActive(true);
        Assert.True(store.IsSpawning);
    }

    /// <summary>
    /// Builds the zone first because the store takes it as a reference on creation. The zone needs
    /// PlayerData, since a controller without it ignores payments.
    /// </summary>
    private static (StoreResourceProductionController Store, StorePurchaseController Controller, MoneyFactory Factory) Store(TestWorld test, float interval)
    {
        var controller = test.Add("Zone", new StorePurchaseController { FullPrice = 10, PlayerData = EconomyRig.Data(0) });
        var factory = EconomyRig.Factory(test, 2);
        var origin = test.Create("Origin");
        var store = test.Add("Store", new StoreResourceProductionController
        {
            PurchaseController = controller,
            FirstOrigin = origin.Transform,
            ResourceInRowCount = 3,
            MaxRowCount = 2,
            TimeBetweenSpawn = interval,
        });
        return (store, controller, factory);
    }

    private static int Held(StoreResourceProductionController store) => store.ResourcePlaces.Count(p => p.Resource is not null);
}
