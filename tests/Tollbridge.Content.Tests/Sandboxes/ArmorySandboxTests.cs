/*
 * Plays the armory sandbox in a live World, 60 frames to the simulated second, and checks its
 * weapon zones, hiring, arming and capture reward. The constructor loads the scene as index 0,
 * ticks one frame and keeps the player, its hire controller and its data for the test to use. Time
 * then advances through WalkTo, which steers the shared stick towards a spot, and Run, which ticks
 * until a condition holds; both take a budget in seconds and report success as a bool. The tour
 * test loads a second scene, so it looks up its own squad instead of using the kept one.
 */
using System;
using System.Numerics;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Content.Tests.Sandboxes;

public sealed class ArmorySandboxTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(5);
    private readonly ManualJoystickSource _stick = new();

    public ArmorySandboxTests()
    {
        // Order matters: the scene must be registered before index 0 can be loaded, and one frame
        // runs before the lookups, whose results are kept for the rest of the test.
        _world.Input.Source = _stick;
        _world.Scenes.Add("Sandbox:armory", ArmorySandbox.Build);
        _world.Scenes.LoadSceneImmediate(0);
        _world.Tick(Frame);
        Player = _world.FindObjectOfType<Player>()!;
        Squad = Player.GetComponent<CompanionHireController>()!;
        Data = Player.PlayerData!;
    }

    private Player Player { get; }

    private CompanionHireController Squad { get; }

    private PlayerData Data { get; }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_weapon_zone_turns_a_weapon_of_its_own_kind_above_it()
    {
        var paid = _world.FindObjectsOfType<WeaponPurchaseController>();
        Assert.Equal(ArmorySandbox.PaidZones.Length, paid.Count);
        foreach (var zone in paid)
        {
            // The view must carry the very name object of the weapon the zone's factory spawns, so
            // a zone showing another zone's weapon fails here.
            var view = zone.WeaponView!;
            Assert.Same(zone.WeaponSpawner!.WeaponFactory!.WeaponToSpawn!.WeaponName, view.WeaponName);
            Assert.True(view.Owner.ActiveInHierarchy);
            Assert.True(zone.RotationTween!.IsActive);
            // One frame after the load and before any hire, a paid zone must not offer a sale.
            Assert.False(zone.IsPurchasable);
        }

        var free = _world.FindObjectOfType<FreeWeaponPurchaseController>()!;
        Assert.Equal((WeaponType.Shotgun, ArmorySandbox.FreeShotguns), (free.CurrentWeaponView!.WeaponType, free.WeaponCount));
    }

    [Fact]
    public void The_player_hires_four_arms_them_with_guns_then_shotguns_for_free_and_the_flag_pays_its_reward()
    {
        var hirePoint = _world.FindObjectOfType<CompanionSpawnerPurchaseController>()!;
        Assert.True(WalkTo(hirePoint.Transform.Position, 8f));
        // Standing on the hire point is what lifts the companion limit to SquadSize; the wait
        // leaves two seconds for that after arrival.
        Assert.True(Run(() => Data.MaxCompanionCount == ArmorySandbox.SquadSize, 2f));

        var spawner = (CompanionSpawner)hirePoint.NpcSpawner!;
        // Stops one companion short of SquadSize; the weapon checks further down expect exactly
        // three in the squad.
        while (Squad.Companions.Count < ArmorySandbox.SquadSize - 1)
        {
            Assert.True(Run(() => spawner.Companions.Count > 0, 6f), "a companion should be waiting");
            // Topped up on each pass, so a hire cannot fail for want of money left over from the
            // one before.
            Data.AddMoney(PlayerTuning.BaseMaxMoneyCount);
            // Read before the walk, so a hire that happens on the way still counts as progress.
            var count = Squad.Companions.Count;
            Assert.True(WalkTo(spawner.Companions[0].Transform.Position, 8f));
            Assert.True(Run(() => Squad.Companions.Count > count, 2f), $"hire {count + 1}");
        }

        var gun = Zone(WeaponType.Gun);
        // Round the other zones, which would sell their own weapons on the way.
        Assert.True(WalkTo(new Vector3(-2f, 0f, -2f), 8f));
        Data.AddMoney(PlayerTuning.BaseMaxMoneyCount);
        // Read after the top-up and the detour, so the difference below is what the gun zone alone
        // took: one gun price for each of the three companions.
        var before = Data.MoneyCount;
        Assert.True(WalkTo(gun.Transform.Position, 10f));
        Assert.True(Run(() => !gun.IsPurchasable, 2f));
        Assert.Equal(before - (3 * gun.Price), Data.MoneyCount);
        AssertHeld(WeaponType.Gun, WeaponType.Gun, WeaponType.Gun);

        var free = _world.FindObjectOfType<FreeWeaponPurchaseController>()!;
        Assert.True(WalkTo(free.Transform.Position, 10f));
        // The free zone switches its own object off once it has served the squad, which is the
        // sign to check the weapons.
        Assert.True(Run(() => !free.Owner.ActiveSelf, 2f));
        AssertHeld(WeaponType.Shotgun, WeaponType.Shotgun, WeaponType.Shotgun);

        var flag = _world.FindObjectOfType<EnemySpawner>()!;
        // The scene may hold several money factories, so the one that pays rewards is picked by
        // its object name.
        var bank = _world.FindObjectsOfType<MoneyFactory>().Find(f => f.Owner.Name == RewardController.MoneyFactoryName)!;
        // Packs already out before the capture. The reward is checked as an increase over this
        // number, so packs dropped by anything else in between would break the sum.
        var packs = bank.Pool!.GetActiveCount();
        // Round the money pad, which would drop packs of its own.
        Assert.True(WalkTo(new Vector3(2f, 0f, -3.5f), 8f));
        Assert.True(WalkTo(ArmorySandbox.CapturePadPosition, 10f));
        Assert.True(Run(() => flag.IsCaptured, 1f));
        // Reached through the reward controller because the free shotgun zone has the same
        // component type, and a search by type could return that one.
        var store = _world.FindObjectOfType<RewardController>()!.FreeWeaponPurchaseController!;
        Assert.True(store.Owner.ActiveSelf && store.IsEnabled);
        Assert.Equal(WeaponType.Rifle, store.CurrentWeaponView!.WeaponType);
        Assert.Equal(packs + ArmorySandbox.FlagReward.MoneyToSpawnCount, bank.Pool.GetActiveCount());

        // Off the pad and on again: the capture is undone and the store goes.
        Assert.True(WalkTo(ArmorySandbox.CapturePadPosition + new Vector3(0f, 0f, -2.5f), 4f));
        Assert.True(WalkTo(ArmorySandbox.CapturePadPosition, 4f));
        Assert.True(Run(() => !flag.IsCaptured, 1f));
        Assert.False(store.Owner.ActiveSelf);
    }

    [Fact]
    public void The_tour_hires_three_fetching_money_as_it_needs_and_arms_them_all_with_rifles()
    {
        // Index 1, since the constructor took index 0. Player, Squad and Data still point at the
        // first scene, hence the fresh lookup below.
        _world.Scenes.Add("Sandbox:armory-tour", ArmorySandbox.BuildTour);
        _world.Scenes.LoadSceneImmediate(1);
        _world.Tick(Frame);
        var squad = _world.FindObjectOfType<Player>()!.GetComponent<CompanionHireController>()!;

        // No stick is steered here: the tour does its own walking within 90 simulated seconds,
        // about 5400 frames.
        Assert.True(Run(() => squad.Companions.Count == 3 && AllHold(squad, WeaponType.Rifle), 90f), $"squad {squad.Companions.Count}");
        Assert.False(Zone(WeaponType.Rifle).IsPurchasable);
    }

    /// <summary>
    /// True for an empty squad as well, so the caller checks the companion count first.
    /// </summary>
    private static bool AllHold(CompanionHireController squad, WeaponType kind)
    {
        for (var i = 0; i < squad.Companions.Count; i++)
        {
            if (squad.Companions[i].WeaponController!.CurrentWeapon.WeaponType != kind)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Expects exactly as many companions as kinds given, matched by position in the squad. The
    /// weapon must also be active and parented to the hold point for its kind, ranged or melee, so
    /// one that is assigned but left elsewhere fails.
    /// </summary>
    private void AssertHeld(params WeaponType[] kinds)
    {
        Assert.Equal(kinds.Length, Squad.Companions.Count);
        for (var i = 0; i < kinds.Length; i++)
        {
            var holder = (DefaultWeaponController)Squad.Companions[i].WeaponController!;
            var weapon = Assert.IsAssignableFrom<AbstractWeapon>(holder.CurrentWeapon);
            Assert.Equal(kinds[i], weapon.WeaponType);
            Assert.True(weapon.Owner.ActiveInHierarchy);
            var hand = WeaponKinds.IsRanged(kinds[i]) ? holder.RangedWeaponHoldPoint : holder.MeleeWeaponHoldPoint;
            Assert.Same(hand, weapon.Transform.Parent);
        }
    }

    /// <summary>
    /// Searches by the kind the zone's factory spawns. A missing zone gives null in spite of the
    /// non-null return type, and shows up as a null reference in the test that uses it.
    /// </summary>
    private WeaponPurchaseController Zone(WeaponType kind) =>
        _world.FindObjectsOfType<WeaponPurchaseController>().Find(z => z.WeaponSpawner!.WeaponFactory!.WeaponToSpawn!.WeaponType == kind)!;

    private bool WalkTo(Vector3 target, float seconds) => ScriptedWalk.To(_world, _stick, Player.Transform, target, seconds);

    /// <summary>
    /// Tests the condition before each tick and once more after the last, so something already true
    /// costs no time and a change in the final frame still counts. A budget of 2 seconds is about
    /// 120 ticks.
    /// </summary>
    private bool Run(Func<bool> until, float seconds)
    {
        var frames = (int)(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (until())
            {
                return true;
            }

            _world.Tick(Frame);
        }

        return until();
    }
}
