/*
 * Checks when a weapon may attack and what one use does. RangedWeapon and UnarmedWeapon wait out a
 * time after each use, while MeleeWeapon and AnimationBasedRangedWeapon wait for ToggleCanAttack
 * to open a window. Tests move the clock of their TestWorld, call UseWeapon, then read CanAttack
 * and the hits of a RecordingTarget.
 */
using Tollbridge.Engine;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.Weapons;

public sealed class WeaponTests
{
    /// <summary>
    /// Two shots a second means a wait of 1 / 2 = 0.5 seconds. Used at 10, the gun is still blocked
    /// at exactly 10.5 and free at 10.51.
    /// </summary>
    [Theory]
    [InlineData(10.5f, false)]
    [InlineData(10.51f, true)]
    [InlineData(12f, true)]
    public void A_weapon_firing_twice_a_second_used_at_ten_waits_until_strictly_after_ten_and_a_half(float at, bool canAttack)
    {
        using var test = new TestWorld();
        var gun = test.Add("Gun", new RangedWeapon { FireRate = 2f });
        var target = test.Add<RecordingTarget>("Target");
        RunTo(test, 10f);
        Assert.True(gun.CanAttack);

        gun.UseWeapon(target, 1f);
        Assert.False(gun.CanAttack);
        RunTo(test, at);

        Assert.Equal(canAttack, gun.CanAttack);
    }

    [Fact]
    public void Bare_hands_strike_at_once_then_wait_their_cooldown()
    {
        using var test = new TestWorld();
        var hands = new UnarmedWeapon(0.6f, 1f, 2f);
        var target = test.Add<RecordingTarget>("Target");
        Assert.True(hands.CanAttack);

        hands.UseWeapon(target, 3f);
        // The base damage of 1 is multiplied by the 3 passed in.
        Assert.Equal(new[] { 3f }, target.Hits);
        var usedAt = test.TimeNow;
        // The two waits stop on either side of the 0.6 second cooldown, measured from the moment
        // of use.
        test.StepUntil(() => test.TimeNow >= usedAt + 0.55f);
        Assert.False(hands.CanAttack);
        test.StepUntil(() => test.TimeNow > usedAt + 0.61f);
        Assert.True(hands.CanAttack);
        Assert.Equal(UnarmedWeapon.UnarmedName, hands.WeaponName);
        Assert.Equal(WeaponType.Unarmed, hands.WeaponType);
    }

    [Fact]
    public void A_melee_weapon_strikes_only_inside_the_window_the_animation_opens()
    {
        using var test = new TestWorld();
        var sword = test.Add("Sword", new MeleeWeapon { FireRate = 100f, Damage = 4f });
        var target = test.Add<RecordingTarget>("Target");
        test.StepSeconds(2f);
        // At a fire rate of 100, two seconds would be ample if time counted; only the window
        // matters here.
        Assert.False(sword.CanAttack);

        sword.ToggleCanAttack(true);
        Assert.True(sword.CanAttack);
        sword.UseWeapon(target, 1.5f);
        // The strike closes the window, so one opening gives one hit. Its damage is 4 × 1.5 = 6.
        Assert.False(sword.CanAttack);
        Assert.Equal(new[] { 6f }, target.Hits);

        sword.ToggleCanAttack(true);
        sword.Remove();
        Assert.False(sword.CanAttack);
        Assert.False(sword.Owner.ActiveSelf);

        // Opening the window while the sword is put away must not let it strike as soon as it is
        // active again.
        sword.ToggleCanAttack(true);
        sword.Owner.SetActive(true);
        Assert.False(sword.CanAttack);
    }

    [Fact]
    public void An_animation_timed_ranged_weapon_ignores_its_fire_rate()
    {
        using var test = new TestWorld();
        var rifle = test.Add("Rifle", new AnimationBasedRangedWeapon { FireRate = 100f });
        var target = test.Add<RecordingTarget>("Target");
        test.StepSeconds(2f);
        Assert.False(rifle.CanAttack);

        rifle.ToggleCanAttack(true);
        rifle.UseWeapon(target, 1f);
        // Use closes the window even though this rifle has no spawner and fires nothing.
        Assert.False(rifle.CanAttack);
        Assert.Empty(target.Hits);
    }

    [Fact]
    public void A_ranged_weapon_without_a_spawner_fires_nothing_but_still_restarts_its_cooldown()
    {
        using var test = new TestWorld();
        var gun = test.Add("Gun", new RangedWeapon { FireRate = 1f });
        var target = test.Add<RecordingTarget>("Target");
        // A fire rate of 1 means a one second cooldown, which 1.5 seconds clears.
        test.StepSeconds(1.5f);
        Assert.True(gun.CanAttack);

        gun.UseWeapon(target, 1f);

        Assert.False(gun.CanAttack);
        Assert.Empty(target.Hits);
    }

    [Theory]
    [InlineData(-1, 250)]
    [InlineData(0, 0)]
    [InlineData(120, 120)]
    public void Weapon_data_overrides_the_price_only_when_it_has_one(int dataPrice, int price)
    {
        using var test = new TestWorld();
        var gun = test.Add("Gun", new RangedWeapon { Price = 250 });

        gun.ProcessWeaponData(new WeaponData { Price = dataPrice });
        Assert.Equal(price, gun.Price);

        // Null data leaves the price as it stands now: after 120 it remains 120 and does not
        // return to 250.
        gun.ProcessWeaponData(null);
        Assert.Equal(price, gun.Price);
    }

    /// <summary>Quarter-second frames land on whole and half seconds exactly.</summary>
    private static void RunTo(TestWorld test, float time)
    {
        // Whole quarter steps run while they fit; the small tolerance keeps rounding from losing
        // the last one.
        while (test.TimeNow + 0.25f <= time + 1e-6f)
        {
            test.World.Tick(0.25f);
        }

        // A shorter step covers the rest. From 10 to 10.51, two quarters reach 10.5 and this one
        // adds about 0.01.
        if (test.TimeNow < time - 1e-6f)
        {
            test.World.Tick(time - test.TimeNow);
        }
    }
}
