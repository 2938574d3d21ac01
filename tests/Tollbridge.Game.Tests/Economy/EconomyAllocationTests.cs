/*
 * Runs the whole money loop in one scene and checks that steady running allocates nothing. A store
 * drops packs that a picker turns into money, while two characters stand in zones that drain it
 * and fake packs fly. The scene is stepped until its pools have grown, prices and picks are noted,
 * and only then is allocation measured. The other assertions prove that the loop was busy
 * meanwhile, since an idle scene would allocate nothing either.
 */
using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Game.Economy;
using Xunit;

namespace Tollbridge.Game.Tests.Economy;

/// <summary>The money loop runs all game long; once its pools have grown it must not allocate.</summary>
public sealed class EconomyAllocationTests
{
    [Fact]
    public void Packs_dropping_flying_and_zones_draining_allocate_nothing_once_warm()
    {
        using var test = new TestWorld();
        // The high capacity leaves room for the income, as a full player would leave the packs
        // lying and stop the loop.
        var data = EconomyRig.Data(5_000, 1_000_000);

        // A bought store dropping a pack every tenth of a second into a pick-up trigger on its grid.
        var storeZone = test.Add("StoreZone", new StorePurchaseController { FullPrice = 1, PlayerData = data });
        var packs = EconomyRig.Factory(test, 8);
        var origin = test.Create("Origin");
        origin.Transform.Position = new Vector3(20f, 0f, 0f);
        test.Add("Store", new StoreResourceProductionController { PurchaseController = storeZone, ResourceFactory = packs, FirstOrigin = origin.Transform, ResourceInRowCount = 3, MaxRowCount = 2, TimeBetweenSpawn = 0.1f });
        var pickedChannel = new Tollbridge.Game.Core.VoidEventMediatorSO();
        var picks = 0;
        pickedChannel.EventRaised.AddListener(() => picks++);
        var stack = EconomyRig.Stack(test, data, picked: pickedChannel);
        var pick = test.Create("Pick");
        // Same spot as the store's origin, so the packs come down inside the picker's trigger.
        pick.Transform.Position = origin.Transform.Position;
        pick.AddComponent(new SphereCollider { IsTrigger = true, Radius = 3f });
        pick.AddComponent(new MoneyPickController { ResourcePoint = stack, ResourceMask = LayerMask.FromLayer(EconomyRig.PackLayer) });
        // The price is 1, so this single unit completes the purchase, after the store, its factory
        // and the picker are in place.
        storeZone.Pay(1);

        // Both paying components draining zones that never fill, fake packs flying all the while.
        var mask = LayerMask.FromLayer(EconomyRig.ZoneLayer);
        var ended = new Tollbridge.Game.Core.AbstractPurchaseControllerEventMediator();
        EconomyRig.Character(test, Vector3.Zero).AddComponent(new PurchaseHandler { PayZoneMask = mask, PlayerData = data, ResourcePoint = stack });
        EconomyRig.Character(test, new Vector3(-10f, 0f, 0f)).AddComponent(new PlayerPurchase { PayZoneMask = mask, ResourcePoint = stack, PurchaseEndedEventMediator = ended });
        // The price is ten times the money capacity, so neither zone completes and both keep
        // draining while allocation is measured.
        var a = EconomyRig.Zone(test, new DefaultPurchaseController { FullPrice = 10_000_000, PlayerData = data }, Vector3.Zero);
        var b = EconomyRig.Zone(test, new DefaultPurchaseController { FullPrice = 10_000_000, PlayerData = data }, new Vector3(-10f, 0f, 0f));

        // Growing the pools and other first-time work happens here; without this warm-up it would
        // count as allocation below.
        test.Step(600);
        var priceA = a.Price;
        var priceB = b.Price;
        var picksBefore = picks;
        var allocated = Allocations.Quietest(3, () => test.Step(200));

        Assert.True(a.Price < priceA && b.Price < priceB, "both zones should have been draining");
        // The pack pool started with 8 and the fake pool with 2, so these limits allow slight
        // growth but fail if packs do not come back for reuse.
        Assert.True(packs.Pool!.Pool.Count <= 10, $"the pack pool grew to {packs.Pool.Pool.Count}");
        Assert.True(stack.FakeMoneyFactory!.Pool!.Pool.Count <= 6, "fake packs should be reused");
        Assert.True(picks - picksBefore >= 50, $"only {picks - picksBefore} packs picked while measuring");
        Assert.Equal(0, allocated);
    }
}
