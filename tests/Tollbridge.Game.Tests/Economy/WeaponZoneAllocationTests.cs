/*
 * Checks that standing weapon zones allocate no managed memory once a level has settled. One test
 * builds a paid and a free zone through the Zone helper, parks the player in the paid one, and
 * lets the world run until the squad is armed. It then reads the thread's allocation counter on
 * either side of a long run of steps and confirms that both zones were still turning their
 * weapons.
 */
using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Tests.Characters;
using Tollbridge.Game.Tests.Weapons;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.Economy;

/// <summary>Weapon zones stand all level long, turning their weapons and asked every step whether they sell.</summary>
public sealed class WeaponZoneAllocationTests
{
    [Fact]
    public void Spinning_views_and_a_player_standing_in_a_zone_the_squad_has_bought_out_allocate_nothing()
    {
        using var test = new TestWorld();
        // Three guns at 30 come to 90 of the 400, so buying ends because the squad is armed, not
        // because the money runs out.
        var rig = new SquadRig(test, money: 400, capacity: 3);
        var squad = SupplyRig.HireSquad(rig, 3);
        var guns = SupplyRig.Factory(test, "Gun", price: 30);
        var paid = Zone(test, new Vector3(0f, 0f, 12f), guns, free: false);
        var free = (FreeWeaponPurchaseController)Zone(test, new Vector3(6f, 0f, 12f), SupplyRig.Factory(test, "Shotgun"), free: true);
        free.WeaponCount = 10;
        free.IsEnabled = true;
        var stack = EconomyRig.Stack(test, rig.Data);
        rig.Player.Owner.AddComponent(new PlayerPurchase { PayZoneMask = LayerMask.FromLayer(EconomyRig.ZoneLayer), ResourcePoint = stack });
        rig.Player.Transform.Position = paid.Transform.Position;

        // These steps finish the purchases and get one-time allocations out of the way before
        // measuring.
        test.Step(300);
        Assert.Equal("Gun,Gun,Gun", string.Join(",", SupplyRig.Held(squad)));
        // The counter covers the current thread only, and the string work of the check above stays
        // outside the measured window.
        var before = GC.GetAllocatedBytesForCurrentThread();
        test.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without this check, zones that had stopped turning would also pass with zero bytes.
        Assert.True(((WeaponPurchaseController)paid).RotationTween!.IsActive && free.RotationTween!.IsActive);
    }

    private static AbstractPurchaseController Zone(TestWorld test, Vector3 at, WeaponFactory factory, bool free)
    {
        var obj = new SceneObject("WeaponZone") { Layer = EconomyRig.ZoneLayer };
        obj.Transform.Position = at;
        obj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f), Center = new Vector3(0f, 1f, 0f) });
        var spawner = obj.AddComponent(new WeaponSpawner { WeaponFactory = factory });
        AbstractPurchaseController controller = free
            ? obj.AddComponent(new FreeWeaponPurchaseController { WeaponSpawner = spawner })
            : obj.AddComponent(new WeaponPurchaseController { WeaponSpawner = spawner });
        test.World.Spawn(obj);
        return controller;
    }
}
