/*
 * Tests the zones that arm companions: a paid zone that sells one weapon at a time and a free zone
 * with a limited number to give away. The zone helpers build a trigger with a weapon spawner, and
 * GivePayer equips the player to use it. A test then either moves the player into the zone and
 * steps time, or calls Pay directly. Each zone also shows a turning weapon above itself: the paid
 * zone borrows it from the weapon pool, while the free zone keeps a copy of its own.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Physics;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Tests.Characters;
using Tollbridge.Game.Tests.Weapons;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.Economy;

public sealed class WeaponPurchaseTests : IDisposable
{
    private readonly List<AbstractWeapon> _purchased = new();

    /// <summary>
    /// WeaponPurchased is a static event, so it outlives each test. The test framework creates a
    /// new instance per test, and without the removal in Dispose the old lists would go on
    /// collecting purchases.
    /// </summary>
    public WeaponPurchaseTests() => WeaponPurchaseController.WeaponPurchased += _purchased.Add;

    /// <summary>
    /// Naming the same method on the same list gives an equal delegate, so this removes the handler
    /// added in the constructor.
    /// </summary>
    public void Dispose() => WeaponPurchaseController.WeaponPurchased -= _purchased.Add;

    /// <summary>
    /// Three weapons at 30 cost 90, and the 10 left cannot buy a fourth, so two of the five stay
    /// unarmed. Both paying components must give the same result.
    /// </summary>
    [Theory]
    // which paying component the player carries
    [InlineData(true)]
    [InlineData(false)]
    public void Standing_in_a_zone_at_30_with_100_money_arms_three_of_five_one_a_frame(bool playerPurchase)
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test, money: 100, capacity: 5);
        var squad = SupplyRig.HireSquad(rig, 5);
        var guns = SupplyRig.Factory(test, "Gun", price: 30);
        var zone = PaidZone(test, guns, new Vector3(0f, 0f, 20f));
        var frames = new List<int>();
        // Notes the frame of each arming. Three different frame numbers below prove that no two
        // companions were armed in the same frame.
        zone.WeaponSpawner!.CompanionArmed += () => frames.Add(test.FrameCount);
        var priceEvents = 0;
        zone.PriceUpdated += (_, _) => priceEvents++;
        GivePayer(test, rig, playerPurchase);

        // The payer is in place before the player enters, and one second leaves ample frames for
        // three purchases.
        rig.Player.Transform.Position = zone.Transform.Position;
        test.StepSeconds(1f);

        Assert.Equal("Gun,Gun,Gun,Unarmed,Unarmed", string.Join(",", SupplyRig.Held(squad)));
        Assert.Equal(10, rig.Data.MoneyCount);
        Assert.Equal(3, _purchased.Count);
        // The event passes the factory's own template weapon, not the instance a companion
        // received, so listeners can only tell the kind from it.
        Assert.All(_purchased, w => Assert.Same(guns.WeaponToSpawn, w));
        Assert.Equal(3, new HashSet<int>(frames).Count);
        // Unlike an ordinary purchase, the price does not count down and the zone never becomes
        // paid, so it stays open for the next sale.
        Assert.Equal((30, 0, false), (zone.Price, priceEvents, zone.PurchasePaid));
    }

    [Fact]
    public void A_zone_whose_weapon_the_whole_squad_holds_opens_again_with_the_next_hire()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test, money: 1000, capacity: 3);
        var guns = SupplyRig.Factory(test, "Gun", price: 30);
        var zone = PaidZone(test, guns, new Vector3(0f, 0f, 20f));
        foreach (var companion in SupplyRig.HireSquad(rig, 2))
        {
            SupplyRig.Arm(companion, guns);
        }

        // Money is not the obstacle, with 1000 at hand: there is simply nobody left to arm. The
        // capacity of 3 leaves room for the hire that changes this.
        Assert.False(zone.IsPurchasable);
        rig.Hire(new Vector3(3f, 0f, 3f));
        Assert.True(zone.IsPurchasable);
    }

    /// <summary>
    /// A payment of 29 is not kept towards the next one, and 45 still arms one companion. The price
    /// reads 30 afterwards in every case.
    /// </summary>
    [Theory]
    // money paid into a zone whose weapon costs 30
    [InlineData(29, false)]
    [InlineData(30, true)]
    [InlineData(45, true)]
    public void A_payment_below_the_price_does_nothing_at_all(int paid, bool arms)
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var squad = SupplyRig.HireSquad(rig, 1);
        var zone = PaidZone(test, SupplyRig.Factory(test, "Gun", price: 30), new Vector3(0f, 0f, 20f));

        zone.Pay(paid);

        Assert.Equal(arms ? "Gun" : UnarmedWeapon.UnarmedName, SupplyRig.Held(squad)[0]);
        Assert.Equal(arms ? 1 : 0, _purchased.Count);
        Assert.Equal(30, zone.Price);
    }

    [Fact]
    public void The_paid_zone_turns_its_weapon_above_itself_for_good_and_hands_it_back_when_switched_off()
    {
        using var test = new TestWorld();
        var guns = SupplyRig.Factory(test, "Gun");
        var zone = PaidZone(test, guns, new Vector3(4f, 0f, 4f));
        var view = zone.WeaponView!;
        Assert.True(view.Owner.ActiveSelf);
        Assert.Equal(new Vector3(4f, 1f, 4f), view.Transform.Position);

        // A quarter turn after each three quarters of a second, on into the second and third turns.
        for (var quarter = 1; quarter <= 10; quarter++)
        {
            // A full turn takes 3 seconds, so ten quarters cover 7.5 seconds and run past the end
            // of two turns. Comparing directions instead of angles makes 450 degrees equal to 90.
            test.StepSeconds(0.75f);
            var forward = view.Transform.Forward;
            var expected = MathUtil.FromEuler(0f, 90f * quarter, 0f);
            Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, expected), forward) < 0.15f, $"quarter {quarter}: facing {forward}");
        }

        zone.Owner.SetActive(false);
        Assert.False(view.Owner.ActiveSelf);
        // The pattern also accepts a null tween, so the zone may either stop it or drop it.
        Assert.False(zone.RotationTween is { IsActive: true });
        zone.Owner.SetActive(true);
        // Still one active weapon: the view went back to the pool when the zone was switched off.
        // A count of 2 would mean that each switch leaves one behind.
        Assert.Equal(1, guns.WeaponPool!.GetActiveCount());
        Assert.True(zone.RotationTween!.IsActive);
    }

    [Fact]
    public void A_free_zone_of_two_arms_two_of_four_then_switches_itself_off()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test, money: 0, capacity: 4);
        var squad = SupplyRig.HireSquad(rig, 4);
        var zone = FreeZone(test, SupplyRig.Factory(test, "Shotgun"), new Vector3(0f, 0f, 20f));
        // A new free zone is closed. The test sets both a weapon count and IsEnabled before it
        // opens.
        Assert.False(zone.IsPurchasable);
        zone.WeaponCount = 2;
        zone.IsEnabled = true;
        Assert.True(zone.IsPurchasable);
        GivePayer(test, rig, playerPurchase: true);

        rig.Player.Transform.Position = zone.Transform.Position;
        test.StepSeconds(1f);

        Assert.Equal("Shotgun,Shotgun,Unarmed,Unarmed", string.Join(",", SupplyRig.Held(squad)));
        Assert.False(zone.Owner.ActiveSelf);
        // The count falls with each weapon given, from 2 to 0, and the empty zone switches itself
        // off although two companions are still unarmed.
        Assert.Equal(0, zone.WeaponCount);
        Assert.False(zone.CurrentWeaponView!.Owner.ActiveSelf);
        // Giving a weapon away must not be reported as a purchase.
        Assert.Empty(_purchased);
    }

    [Fact]
    public void A_free_zone_shows_a_copy_of_its_own_and_a_new_factory_replaces_it_with_the_new_kind()
    {
        using var test = new TestWorld();
        var guns = SupplyRig.Factory(test, "Gun");
        var rifles = SupplyRig.Factory(test, "Rifle");
        var zone = FreeZone(test, guns, new Vector3(2f, 0f, 2f));
        var first = zone.CurrentWeaponView!;
        // The zero shows that the displayed weapon is not taken from the pool, unlike the view of
        // a paid zone.
        Assert.Equal(("Gun", true, 0), (first.WeaponName, first.Owner.ActiveSelf, guns.WeaponPool!.GetActiveCount()));
        Assert.Same(zone.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(2f, 1f, 2f), first.Transform.Position);

        // The factory is changed on the spawner, not on the zone, so the zone has to notice and
        // rebuild its view.
        zone.WeaponSpawner!.SetWeaponFactory(rifles);

        var second = zone.CurrentWeaponView!;
        Assert.Equal(("Rifle", true), (second.WeaponName, second.Owner.ActiveSelf));
        Assert.False(first.Owner.ActiveSelf);
        Assert.True(zone.RotationTween!.IsActive);
    }

    [Theory]
    [InlineData("paid")]
    [InlineData("free")]
    public void The_level_save_leaves_weapon_zones_out(string kind)
    {
        using var test = new TestWorld();
        var guns = SupplyRig.Factory(test, "Gun");
        AbstractPurchaseController zone = kind == "paid" ? PaidZone(test, guns, Vector3.Zero) : FreeZone(test, guns, Vector3.Zero);
        Assert.True(Tollbridge.Game.Level.LevelDataSaveProgressHandler.IsUnsavedKind(zone));
    }

    /// <summary>
    /// Adds the zone last and spawns the finished object, so the collider, the spawner and the zone
    /// all enter the world together.
    /// </summary>
    private static WeaponPurchaseController PaidZone(TestWorld test, WeaponFactory factory, Vector3 at)
    {
        var obj = Zone(at, factory, out var spawner);
        var zone = obj.AddComponent(new WeaponPurchaseController { WeaponSpawner = spawner });
        test.World.Spawn(obj);
        return zone;
    }

    private static FreeWeaponPurchaseController FreeZone(TestWorld test, WeaponFactory factory, Vector3 at)
    {
        var obj = Zone(at, factory, out var spawner);
        var zone = obj.AddComponent(new FreeWeaponPurchaseController { WeaponSpawner = spawner });
        test.World.Spawn(obj);
        return zone;
    }

    /// <summary>
    /// Returns the object unspawned, since the caller still has to add its own kind of zone. The
    /// trigger is 2 high and centred at y = 1, so it reaches from the ground to y = 2 and catches a
    /// player standing at the zone's position.
    /// </summary>
    private static SceneObject Zone(Vector3 at, WeaponFactory factory, out WeaponSpawner spawner)
    {
        var obj = new SceneObject("WeaponZone") { Layer = EconomyRig.ZoneLayer };
        obj.Transform.Position = at;
        obj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f), Center = new Vector3(0f, 1f, 0f) });
        spawner = obj.AddComponent(new WeaponSpawner { WeaponFactory = factory });
        return obj;
    }

    /// <summary>
    /// Adds one of the two paying components to the player, who is already in the world. The mask
    /// must name the layer that Zone assigns, or the payer would find nothing to pay. Both draw on
    /// the same money stack, but only PurchaseHandler is handed the player data directly.
    /// </summary>
    private static void GivePayer(TestWorld test, SquadRig rig, bool playerPurchase)
    {
        var stack = EconomyRig.Stack(test, rig.Data);
        var mask = LayerMask.FromLayer(EconomyRig.ZoneLayer);
        var body = rig.Player.Owner;
        if (playerPurchase)
        {
            body.AddComponent(new PlayerPurchase { PayZoneMask = mask, ResourcePoint = stack });
        }
        else
        {
            body.AddComponent(new PurchaseHandler { PayZoneMask = mask, PlayerData = rig.Data, ResourcePoint = stack });
        }
    }
}
