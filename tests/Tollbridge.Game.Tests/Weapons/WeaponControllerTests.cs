/*
 * Checks that DefaultWeaponController keeps one current weapon, puts it in the right hand and
 * judges range by it. Tests get their holder from Pair, which adds a target to measure against, or
 * from Holder, which adds two hold points. They arm it with SetWeapon, then read CurrentWeapon,
 * the weapon's transform or the two range checks. Bare hands fill in while no weapon is set, so a
 * fresh holder already has a reach.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.Weapons;

public sealed class WeaponControllerTests
{
    /// <summary>
    /// Bare hands reach 2. Attack range ends strictly below that, so 1.8 is in and 2 is out. Attack
    /// distance is a band on both sides of it: 1.8 and 2.25 count, 1.6 and 2.4 do not. A holder can
    /// therefore be at distance yet out of range (2.25), or in range yet too close (1.6).
    /// </summary>
    [Theory]
    [InlineData(1.6f, false, true)]
    [InlineData(1.8f, true, true)]
    [InlineData(2f, true, false)]
    [InlineData(2.25f, true, false)]
    [InlineData(2.4f, false, false)]
    public void Bare_hands_want_the_rim_of_their_reach(float distance, bool atDistance, bool inRange)
    {
        using var test = new TestWorld();
        var (holder, target) = Pair(test, new Vector3(0f, 0f, distance));

        Assert.Equal(atDistance, holder.IsAtAttackDistance(target));
        Assert.Equal(inRange, holder.IsInAttackRange(target));
    }

    /// <summary>
    /// A gun has no near limit in these cases: 1 is as good as 5.9. At exactly 6 the two checks
    /// part, because attack distance includes the reach itself and attack range does not.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(5.9f, true, true)]
    [InlineData(6f, true, false)]
    [InlineData(6.1f, false, false)]
    public void A_gun_is_at_distance_anywhere_within_its_reach(float distance, bool atDistance, bool inRange)
    {
        using var test = new TestWorld();
        var (holder, target) = Pair(test, new Vector3(distance, 0f, 0f));
        holder.SetWeapon(test.Add("Gun", new RangedWeapon { AttackDistance = 6f }));

        Assert.Equal(atDistance, holder.IsAtAttackDistance(target));
        Assert.Equal(inRange, holder.IsInAttackRange(target));
    }

    /// <summary>
    /// With a reach of 2, a target at 1.5 is too close for the sword, though a gun accepts one at
    /// 1. The kind of weapon picks the rule, not only the length of its reach.
    /// </summary>
    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(1.5f, false)]
    public void A_melee_weapon_wants_the_rim_of_its_reach_too(float distance, bool atDistance)
    {
        using var test = new TestWorld();
        var (holder, target) = Pair(test, new Vector3(distance, 0f, 0f));
        holder.SetWeapon(test.Add("Sword", new MeleeWeapon { AttackDistance = 2f }));

        Assert.Equal(atDistance, holder.IsAtAttackDistance(target));
    }

    [Fact]
    public void Heights_do_not_count_and_nothing_is_never_in_range()
    {
        using var test = new TestWorld();
        var (holder, target) = Pair(test, new Vector3(0f, 3f, 0f));
        holder.SetWeapon(test.Add("Gun", new RangedWeapon { AttackDistance = 6f }));

        Assert.True(holder.IsInAttackRange(target));
        // A null target gives false from both checks instead of an exception.
        Assert.False(holder.IsInAttackRange(null));
        Assert.False(holder.IsAtAttackDistance(null));
    }

    [Fact]
    public void A_holder_never_armed_fights_with_bare_hands()
    {
        using var test = new TestWorld();
        var holder = test.Add<DefaultWeaponController>("Holder");

        var hands = Assert.IsType<UnarmedWeapon>(holder.CurrentWeapon);
        Assert.Equal(0.6f, hands.CooldownTime);
        Assert.Equal(1f, hands.Damage);
        Assert.Equal(2f, hands.AttackDistance);
        // Reading CurrentWeapon again must give the same hands; a new object at each read would
        // forget the cooldown of the last strike.
        Assert.Same(hands, holder.CurrentWeapon);
    }

    [Fact]
    public void Bare_hands_after_a_dropped_weapon_are_as_good_as_new_and_strike_at_once()
    {
        using var test = new TestWorld();
        var (holder, target) = Pair(test, new Vector3(0f, 0f, 2f));
        var hands = holder.CurrentWeapon;
        test.Step(2);
        // The hands strike first so that their cooldown is running when the sword takes their
        // place.
        hands.UseWeapon(target, 1f);
        Assert.False(hands.CanAttack);

        holder.SetWeapon(test.Add("Sword", new MeleeWeapon { AttackDistance = 2f }));
        holder.RemoveCurrentWeapon();

        // A holder dropping its weapon at every death keeps no trail of old hands behind it.
        var again = Assert.IsType<UnarmedWeapon>(holder.CurrentWeapon);
        // The test asks for no step after the strike, so waiting out the 0.6 seconds cannot
        // explain this: going back to bare hands has to clear the cooldown of the reused object.
        Assert.True(again.CanAttack);
        Assert.Same(hands, again);
    }

    [Fact]
    public void Weapons_go_to_their_hand_the_old_one_goes_back_and_every_change_is_announced_once()
    {
        using var test = new TestWorld();
        var holder = Holder(test, out var meleeHold, out var rangedHold);
        var seen = new List<IWeapon>();
        holder.CurrentWeaponChanged += seen.Add;
        var sword = test.Add("Sword", new MeleeWeapon());
        var gun = test.Add("Gun", new RangedWeapon());

        // Assigning a hold point does not mark it; the marker appears once SetWeapon puts a weapon
        // there.
        Assert.Null(rangedHold.Owner.GetComponent<HeldItemAnchor>());
        holder.SetWeapon(sword);
        Assert.Same(meleeHold, sword.Transform.Parent);
        // The weapon must sit on the point in world space. With the holder at (2, 0, 3) and the
        // hold offset by (0.4, 0.6, 0.2), that is (2.4, 0.6, 3.2).
        Assert.Equal(meleeHold.Position, sword.Transform.Position);
        // What a hold point holds is drawn in the hand: the holder marks the points it uses.
        Assert.NotNull(meleeHold.Owner.GetComponent<HeldItemAnchor>());

        holder.SetWeapon(gun);
        Assert.Same(rangedHold, gun.Transform.Parent);
        Assert.NotNull(rangedHold.Owner.GetComponent<HeldItemAnchor>());
        Assert.Equal(rangedHold.Rotation, gun.Transform.Rotation);
        // The holder itself deactivates the weapon it replaces; the test only passes in the new
        // one.
        Assert.False(sword.Owner.ActiveSelf);
        Assert.True(gun.Owner.ActiveSelf);

        holder.RemoveCurrentWeapon();
        Assert.False(gun.Owner.ActiveSelf);

        // Three calls give three events. Swapping the sword for the gun must not announce bare
        // hands in between, and the last event carries the same hands that CurrentWeapon returns.
        Assert.Equal(3, seen.Count);
        Assert.Same(sword, seen[0]);
        Assert.Same(gun, seen[1]);
        Assert.IsType<UnarmedWeapon>(seen[2]);
        Assert.Same(holder.CurrentWeapon, seen[2]);
    }

    [Fact]
    public void Giving_the_weapon_already_held_keeps_it_in_the_hand()
    {
        using var test = new TestWorld();
        var holder = Holder(test, out _, out _);
        var sword = test.Add("Sword", new MeleeWeapon());
        holder.SetWeapon(sword);

        // A change of weapon deactivates the old one. Here old and new are the same object, so
        // treating the repeat as a change could hide the sword still in the hand.
        holder.SetWeapon(sword);

        Assert.True(sword.Owner.ActiveSelf);
        Assert.Same(sword, holder.CurrentWeapon);
    }

    [Fact]
    public void Two_handed_ranged_weapons_aim_at_the_look_point_and_others_keep_their_hold()
    {
        using var test = new TestWorld();
        var holder = Holder(test, out _, out var rangedHold);
        var aim = test.Create("Aim").Transform;
        aim.Position = new Vector3(5f, 1f, 0f);
        holder.RangedLookAt = aim;

        var rifle = test.Add("Rifle", new RangedWeapon { IsTwoHanded = true });
        holder.SetWeapon(rifle);
        holder.UpdateWeaponRoatation();
        // The direction runs from the rifle's own position, not the holder's, because the rifle
        // sits off to one side. For unit vectors, a dot product above 0.9999 means less than one
        // degree of error.
        var toAim = Vector3.Normalize(aim.Position - rifle.Transform.Position);
        Assert.True(Vector3.Dot(rifle.Transform.Forward, toAim) > 0.9999f);

        var pistol = test.Add("Pistol", new RangedWeapon());
        holder.SetWeapon(pistol);
        holder.UpdateWeaponRoatation();
        // The look point is still set, but the pistol is not two-handed, so the update leaves it
        // with the rotation of its hold.
        Assert.Equal(rangedHold.Rotation, pistol.Transform.Rotation);
    }

    [Fact]
    public void The_reach_is_that_of_the_weapon_held_now()
    {
        using var test = new TestWorld();
        // The target stays at 4 while the weapons change, so a reach kept from an earlier weapon
        // would show. Bare hands (2) fall short, the gun (6) and the sword (4.1) reach it, and
        // SetWeapon(null) brings back the 2.
        var (holder, target) = Pair(test, new Vector3(4f, 0f, 0f));
        Assert.False(holder.IsInAttackRange(target));

        holder.SetWeapon(test.Add("Gun", new RangedWeapon { AttackDistance = 6f }));
        Assert.True(holder.IsInAttackRange(target));
        Assert.True(holder.IsAtAttackDistance(target));

        holder.SetWeapon(test.Add("Sword", new MeleeWeapon { AttackDistance = 4.1f }));
        Assert.True(holder.IsInAttackRange(target));
        Assert.True(holder.IsAtAttackDistance(target));

        holder.SetWeapon(null);
        Assert.False(holder.IsInAttackRange(target));
        Assert.False(holder.IsAtAttackDistance(target));
    }

    [Fact]
    public void A_still_holder_keeps_its_aim_without_moving_the_rifle_and_aims_again_once_it_turns()
    {
        using var test = new TestWorld();
        var holder = Holder(test, out _, out _);
        // The look point is a child of the holder, so it swings round when the holder turns.
        var aim = test.Create("Aim", holder.Transform).Transform;
        aim.LocalPosition = new Vector3(0f, 0.85f, 6f);
        holder.RangedLookAt = aim;
        var rifle = test.Add("Rifle", new RangedWeapon { IsTwoHanded = true });
        holder.SetWeapon(rifle);
        holder.UpdateWeaponRoatation();
        // Version acts as a change counter here: if it is equal after the second update, that call
        // wrote nothing to the rifle's transform.
        var version = rifle.Transform.Version;

        holder.UpdateWeaponRoatation();
        Assert.Equal(version, rifle.Transform.Version);

        // A quarter turn moves both the rifle and the look point in the world. Skipping the work
        // for a still holder must not leave the rifle off its aim after this.
        holder.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        holder.UpdateWeaponRoatation();
        var toAim = Vector3.Normalize(aim.Position - rifle.Transform.Position);
        Assert.True(Vector3.Dot(rifle.Transform.Forward, toAim) > 0.9999f);
    }

    /// <summary>
    /// The holder is left where the world creates it, so the length of targetAt serves as the
    /// distance under test. No hold points are assigned, and the holder must accept weapons without
    /// them.
    /// </summary>
    private static (DefaultWeaponController Holder, RecordingTarget Target) Pair(TestWorld test, Vector3 targetAt)
    {
        var holder = test.Add<DefaultWeaponController>("Holder");
        var target = test.Add<RecordingTarget>("Target");
        target.Transform.Position = targetAt;
        return (holder, target);
    }

    /// <summary>
    /// The two holds get different offsets so that a weapon in the wrong hand is noticed. The
    /// ranged hold is also turned by 10 degrees, so a weapon that kept its own rotation would fail
    /// the comparison. The holder moves last and carries both holds along, which makes their world
    /// positions differ from their local ones.
    /// </summary>
    private static DefaultWeaponController Holder(TestWorld test, out Transform meleeHold, out Transform rangedHold)
    {
        var holder = test.Add<DefaultWeaponController>("Holder");
        meleeHold = test.Create("MeleeHold", holder.Transform).Transform;
        meleeHold.LocalPosition = new Vector3(0.4f, 0.6f, 0.2f);
        rangedHold = test.Create("RangedHold", holder.Transform).Transform;
        rangedHold.LocalPosition = new Vector3(0.3f, 0.9f, 0.5f);
        rangedHold.LocalRotation = MathUtil.FromEuler(0f, 10f, 0f);
        holder.MeleeWeaponHoldPoint = meleeHold;
        holder.RangedWeaponHoldPoint = rangedHold;
        holder.Transform.Position = new Vector3(2f, 0f, 3f);
        return holder;
    }
}
