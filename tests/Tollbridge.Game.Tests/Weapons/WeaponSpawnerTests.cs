/*
 * Checks how spawners pass weapons from a WeaponFactory into companions' hands. WeaponSpawner arms
 * one squad member per SpawnWeapon call and raises CompanionArmed, while CompanionSpawner arms the
 * companions it makes. SquadRig provides the squad and SupplyRig the factories, hiring and reading
 * of held weapons. One test follows the arming on to LevelProgressController, which announces its
 * count through an event mediator.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Tests.Characters;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.Weapons;

public sealed class WeaponSpawnerTests
{
    /// <summary>
    /// In the second case the first call swaps the bat for a gun, the second fills the bare hand,
    /// and the third finds everyone equipped and changes nothing. Holding another kind counts as
    /// lacking this one.
    /// </summary>
    [Theory]
    // what each of three companions holds before ("-" bare hands), what they hold after each SpawnWeapon call
    [InlineData("-,Gun,-", "Gun,Gun,-", "Gun,Gun,Gun", "Gun,Gun,Gun")]
    [InlineData("Bat,-,Gun", "Gun,-,Gun", "Gun,Gun,Gun", "Gun,Gun,Gun")]
    [InlineData("Gun,Gun,Gun", "Gun,Gun,Gun", "Gun,Gun,Gun", "Gun,Gun,Gun")]
    public void Each_call_arms_the_first_companion_in_hiring_order_that_lacks_the_kind(string before, string afterFirst, string afterSecond, string afterThird)
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var guns = SupplyRig.Factory(test, "Gun");
        var bats = SupplyRig.Factory(test, "Bat");
        var squad = SupplyRig.HireSquad(rig, 3);
        var oldWeapons = new List<AbstractWeapon>();
        var start = before.Split(',');
        for (var i = 0; i < squad.Length; i++)
        {
            if (start[i] != "-")
            {
                // The weapons given at the start are kept so that their return can be checked
                // after the swaps.
                oldWeapons.Add(SupplyRig.Arm(squad[i], start[i] == "Gun" ? guns : bats));
            }
        }

        var spawner = test.Add("Zone", new WeaponSpawner { WeaponFactory = guns });
        var armed = 0;
        spawner.CompanionArmed += () => armed++;
        var seen = new List<string>();
        var canSpawn = new List<bool>();
        for (var call = 0; call < 3; call++)
        {
            // Asked before the call, so the first entry describes the squad as it started.
            canSpawn.Add(spawner.CanSpawn());
            spawner.SpawnWeapon();
            seen.Add(string.Join(",", SupplyRig.Held(squad)).Replace(UnarmedWeapon.UnarmedName, "-", System.StringComparison.Ordinal));
        }

        Assert.Equal(new[] { afterFirst, afterSecond, afterThird }, seen);
        Assert.False(spawner.CanSpawn());
        // Each companion that did not start with a gun is armed exactly once. "Bat,-,Gun" expects
        // 2 events from three calls, so a call that arms nobody must stay silent.
        var expectedArmed = 0;
        for (var i = 0; i < start.Length; i++)
        {
            expectedArmed += start[i] == "Gun" ? 0 : 1;
        }

        Assert.Equal(expectedArmed, armed);
        Assert.Equal(expectedArmed > 0, canSpawn[0]);
        // A weapon of another kind taken from a hand went back to its own pool.
        Assert.All(oldWeapons.FindAll(w => w.WeaponName == "Bat"), w => Assert.False(w.Owner.ActiveSelf));
    }

    [Fact]
    public void The_arm_goal_counts_each_companion_a_weapon_spawner_arms_and_lets_go_when_destroyed()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var guns = SupplyRig.Factory(test, "Gun");
        SupplyRig.HireSquad(rig, 3);
        var spawner = test.Add("Zone", new WeaponSpawner { WeaponFactory = guns });
        var armChannel = new IntIntEventMediator();
        var announced = new List<(int, int)>();
        armChannel.ValueChanged += (current, total) => announced.Add((current, total));
        var goals = test.Add("Goals", new LevelProgressController { GoalsData = new GoalsData { CompanionsToArmCount = 2 }, CompanionArmedEventMediator = armChannel });
        // SetGoals announces the starting state, (0, 2), before any weapon is given. The test
        // hands the goals no reference to the spawner.
        goals.SetGoals();

        spawner.SpawnWeapon();
        spawner.SpawnWeapon();
        // One of three companions is still unarmed, so the last SpawnWeapon has someone to arm.
        // The absence of a fourth announcement therefore shows that the destroyed goals stopped
        // listening.
        test.World.DestroyImmediate(goals.Owner);
        spawner.SpawnWeapon();

        Assert.Equal(new[] { (0, 2), (1, 2), (2, 2) }, announced);
    }

    [Fact]
    public void A_spawner_without_squad_or_factory_arms_nobody_and_prices_at_zero()
    {
        using var test = new TestWorld();
        var noFactory = test.Add("Zone", new WeaponSpawner());
        Assert.False(noFactory.CanSpawn());
        Assert.Null(noFactory.GetWeapon());
        Assert.Equal(0, noFactory.GetWeaponPrice());

        // This spawner has a factory but nobody to arm. SpawnWeapon must pass quietly, and the
        // price is still 30 because it comes from the factory alone.
        var noSquad = test.Add("Zone", new WeaponSpawner { WeaponFactory = SupplyRig.Factory(test, "Gun", price: 30) });
        Assert.False(noSquad.CanSpawn());
        noSquad.SpawnWeapon();
        Assert.Equal(30, noSquad.GetWeaponPrice());
    }

    [Fact]
    public void A_new_factory_is_set_up_and_announced_and_null_keeps_the_old_one_quietly()
    {
        using var test = new TestWorld();
        var guns = SupplyRig.Factory(test, "Gun");
        var rifles = SupplyRig.Factory(test, "Rifle", price: 80);
        var spawner = test.Add("Zone", new WeaponSpawner { WeaponFactory = guns });
        // Adding the spawner to the world is enough to set up the factory it was given.
        Assert.True(guns.IsInit);
        var changed = 0;
        spawner.WeaponFactoryChanged += () => changed++;

        // Null is ignored: the spawner keeps its guns and raises no event.
        spawner.SetWeaponFactory(null);
        Assert.Equal((guns, 0), (spawner.WeaponFactory, changed));

        // The rifles were not given to any spawner before, so this call has to set them up as well
        // as raise the event once.
        spawner.SetWeaponFactory(rifles);
        Assert.Equal((rifles, 1, true, 80), (spawner.WeaponFactory, changed, rifles.IsInit, spawner.GetWeaponPrice()));
    }

    [Theory]
    // the character has a weapon holder
    [InlineData(true)]
    [InlineData(false)]
    public void Spawners_arm_every_character_they_make_from_their_factory(bool withHolder)
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var guns = SupplyRig.Factory(test, "Gun");
        var obj = new SceneObject("Spawner");
        var spawner = obj.AddComponent(new CompanionSpawner { NpcFactory = rig.Factory, CompanionData = rig.CompanionData, SpawnCount = 2, WeaponFactory = guns });
        // The object is spawned only after its component is complete, and spawning alone sets up
        // the weapon factory.
        test.World.Spawn(obj);
        Assert.True(guns.IsInit);

        if (!withHolder)
        {
            // Spawn draws from this pool, so the holder is removed from each pooled companion,
            // whichever one comes out.
            for (var i = 0; i < rig.Factory.Pool!.Pool.Count; i++)
            {
                rig.Factory.Pool.Pool[i].WeaponController!.Destroy();
            }

            // One step lets the removals go through before a companion is spawned.
            test.Step();
        }

        var companion = spawner.Spawn()!;

        // A destroyed holder may still be referenced, hence IsAlive rather than a null check.
        Assert.Equal(withHolder ? "Gun" : null, companion.WeaponController.IsAlive() ? companion.WeaponController!.CurrentWeapon.WeaponName : null);
        // A companion that cannot hold a weapon must not take one out of the pool.
        Assert.Equal(withHolder ? 1 : 0, guns.WeaponPool!.GetActiveCount());
    }
}
