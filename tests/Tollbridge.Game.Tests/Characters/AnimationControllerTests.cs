/*
 * Checks how AnimationController turns weapon changes, attacks, movement speed and the death and
 * respawn channels into animator parameters, layer weights and states. Character assembles an
 * animator, weapon holder, NPC and driver on one object, spawns it and normally finishes the NPC's
 * set-up, which the driver needs before it touches the animator. Tests then act through the
 * holder, the driver or an event channel and read the outcome back from the animator. Layer 1 is
 * the upper-body layer, whose weight is 1 while two-handed ranged weapons are held or an attack is
 * running.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Tollbridge.Game.Core;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

public sealed class AnimationControllerTests
{
    /// <summary>
    /// The graph, the driver and the assertions share these parameter names, so a renamed parameter
    /// stays consistent across all three.
    /// </summary>
    private static readonly AnimatorData Names = new();

    [Fact]
    public void Changing_from_a_rifle_to_a_gun_moves_the_kind_flags_number_and_upper_layer()
    {
        using var test = new TestWorld();
        var (animator, _, holder) = Character(test);

        holder.SetWeapon(test.Add("Rifle", new RangedWeapon { WeaponType = WeaponType.Rifle, IsTwoHanded = true }));
        Assert.True(animator.GetBool(Names.RangedTwoHandedBool));
        Assert.Equal(1f, animator.GetLayerWeight(1));

        // Swapping straight from rifle to gun, with no unarmed step between, shows that the driver
        // clears the old kind's flag as well as setting the new one.
        holder.SetWeapon(test.Add("Gun", new RangedWeapon { WeaponType = WeaponType.Gun }));
        Assert.False(animator.GetBool(Names.RangedTwoHandedBool));
        Assert.True(animator.GetBool(Names.RangedOneHandedBool));
        Assert.False(animator.GetBool(Names.MeleeBool));
        Assert.Equal(2, animator.GetInteger(Names.WeaponTypeInt));
        Assert.Equal(0f, animator.GetLayerWeight(1));
    }

    /// <summary>
    /// Exactly one of the three kind flags is true in each row. Unarmed counts as melee, and only
    /// the two-handed kinds hold the upper layer at 1. The number written is the enum value itself,
    /// so reordering WeaponType would change what the animator graph receives.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Unarmed, true, false, false, 0f)]
    [InlineData(WeaponType.Melee, true, false, false, 0f)]
    [InlineData(WeaponType.Gun, false, true, false, 0f)]
    [InlineData(WeaponType.Shotgun, false, false, true, 1f)]
    [InlineData(WeaponType.Rifle, false, false, true, 1f)]
    public void Each_kind_sets_its_one_flag_its_number_and_the_upper_layer(WeaponType kind, bool melee, bool oneHanded, bool twoHanded, float layer)
    {
        using var test = new TestWorld();
        var (animator, driver, holder) = Character(test);
        // Start from another family so every flag has to move.
        holder.SetWeapon(kind == WeaponType.Rifle ? test.Add("Gun", new RangedWeapon { WeaponType = WeaponType.Gun }) : test.Add("Rifle", new RangedWeapon { WeaponType = WeaponType.Rifle }));

        // Unarmed is expressed as a null weapon, so this row also covers the holder being emptied
        // after it held a rifle.
        IWeapon? weapon = kind switch
        {
            WeaponType.Unarmed => null,
            WeaponType.Melee => test.Add("Crowbar", new MeleeWeapon { WeaponType = kind }),
            _ => test.Add("Ranged", new RangedWeapon { WeaponType = kind }),
        };
        holder.SetWeapon(weapon);

        Assert.Equal(kind, driver.CurrentWeaponType);
        Assert.Equal(melee, animator.GetBool(Names.MeleeBool));
        Assert.Equal(oneHanded, animator.GetBool(Names.RangedOneHandedBool));
        Assert.Equal(twoHanded, animator.GetBool(Names.RangedTwoHandedBool));
        Assert.Equal((int)kind, animator.GetInteger(Names.WeaponTypeInt));
        Assert.Equal(layer, animator.GetLayerWeight(1));
    }

    /// <summary>
    /// The multiplier is the weapon's speed with a floor of 1: 0.5 becomes 1, while 1.5 passes
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 1.5f)]
    public void Melee_swings_never_play_slower_than_normal(float weaponSpeed, float multiplier)
    {
        using var test = new TestWorld();
        var (animator, _, holder) = Character(test);

        holder.SetWeapon(test.Add("Sword", new MeleeWeapon { WeaponType = WeaponType.Melee, Speed = weaponSpeed }));
        Assert.Equal(multiplier, animator.GetFloat(Names.SpeedMultiplier));
        Assert.True(animator.GetBool(Names.MeleeBool));

        holder.SetWeapon(test.Add("Gun", new RangedWeapon { WeaponType = WeaponType.Gun }));
        // Taking up a gun does not reset the multiplier. The value from the last melee weapon
        // stays, so 1.5 is still there after the swap.
        Assert.Equal(multiplier, animator.GetFloat(Names.SpeedMultiplier));
    }

    /// <summary>
    /// The gun and unarmed rows go from 0 to 1 and back to 0. The rifle's layer is already at 1 and
    /// must stay there when the attack ends, so the driver has to restore the weight that suits the
    /// weapon instead of simply writing 0.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Gun, 1f, 0f)]
    [InlineData(WeaponType.Rifle, 1f, 1f)]
    [InlineData(WeaponType.Unarmed, 1f, 0f)]
    public void Attacks_raise_the_upper_layer_except_for_two_handed_weapons_which_keep_it(WeaponType kind, float during, float after)
    {
        using var test = new TestWorld();
        var (animator, driver, holder) = Character(test);
        if (kind != WeaponType.Unarmed)
        {
            holder.SetWeapon(test.Add("Weapon", new RangedWeapon { WeaponType = kind }));
        }

        driver.SetAttack(true);
        Assert.Equal(during, animator.GetLayerWeight(1));
        Assert.True(animator.GetBool(Names.IsAttackingBool));
        driver.SetAttack(false);
        Assert.Equal(after, animator.GetLayerWeight(1));
    }

    [Fact]
    public void Every_start_and_end_of_an_attack_closes_the_strike_window()
    {
        using var test = new TestWorld();
        var (_, driver, holder) = Character(test);
        var sword = test.Add("Sword", new MeleeWeapon { WeaponType = WeaponType.Melee });
        holder.SetWeapon(sword);

        // The window is opened again before each step that should close it. Otherwise the later
        // assertions would pass merely because CanAttack was already false.
        driver.SetCanAttackTrue();
        Assert.True(sword.CanAttack);
        driver.SetAttack(true);
        Assert.False(sword.CanAttack);
        driver.SetCanAttackTrue();
        driver.SetAttack(false);
        Assert.False(sword.CanAttack);
        driver.SetCanAttackTrue();
        driver.SetCanAttackFalse();
        Assert.False(sword.CanAttack);
    }

    [Fact]
    public void The_player_died_channel_is_heard_once_and_respawn_plays_idle()
    {
        using var test = new TestWorld();
        var died = new VoidEventMediatorSO();
        var respawned = new VoidEventMediatorSO();
        var (animator, _, _) = Character(test, died, respawned);

        died.RaiseEvent();
        // Raising the channel only sets a trigger. The any-state transition to Death is taken when
        // the animator next updates, so a step is needed before the state can be read.
        test.Step();
        Assert.Equal("Death", animator.CurrentStateName);
        // The driver drops its subscription on the first death, so a second raise cannot set the
        // trigger again.
        Assert.Equal(0, died.EventRaised.ListenerCount);

        respawned.RaiseEvent();
        // Respawning plays Idle directly, without a transition, so the new state is visible before
        // any step.
        Assert.Equal(AnimationController.IdleStateName, animator.CurrentStateName);
        // With the listener gone, this second raise changes nothing even after a full step, and
        // the animator stays in Idle.
        died.RaiseEvent();
        test.Step();
        Assert.Equal(AnimationController.IdleStateName, animator.CurrentStateName);
    }

    [Fact]
    public void Before_its_character_is_set_up_the_driver_leaves_the_animator_alone()
    {
        using var test = new TestWorld();
        var (animator, driver, _) = Character(test, initialise: false);

        Assert.False(driver.IsInit);
        // A driver that has been set up with no weapon would show the melee flag, as the unarmed
        // case does, so false here means that nothing has been written yet.
        Assert.False(animator.GetBool(Names.MeleeBool));
    }

    [Theory]
    [InlineData("Speed")]
    // Shares its hash with "costarring", also in the graph: only the name can find it.
    [InlineData("liquid")]
    public void The_movement_speed_reaches_the_animator_every_frame(string speedName)
    {
        using var test = new TestWorld();
        var names = new AnimatorData { Speed = speedName };
        // The colliding name is added ahead of the speed parameter, so a lookup that stopped at
        // the first matching hash would land on the wrong one.
        var graph = new AnimatorGraph("Speed rig").AddFloat("costarring").AddFloat(speedName);
        graph.BaseLayer.AddState(AnimationController.IdleStateName);
        var obj = new SceneObject("Runner");
        var animator = obj.AddComponent(new Animator { Graph = graph });
        var npc = obj.AddComponent(new TestNpc());
        obj.AddComponent(new AnimationController { Animator = animator, AnimatorData = names });
        var speed = new FixedSpeed();
        npc.UseSpeed(speed);
        test.World.Spawn(obj);
        npc.FinishSetUp();

        var seen = new List<float>();
        foreach (var value in new[] { 0f, 0.4f, 1f, 0f })
        {
            // The value is changed before the step and read after it, so each frame must carry
            // that frame's speed. The closing 0 shows that stopping is passed on too, not only
            // movement.
            speed.Speed = value;
            test.Step();
            seen.Add(animator.GetFloat(speedName));
        }

        Assert.Equal(new[] { 0f, 0.4f, 1f, 0f }, seen);
        Assert.Equal(0f, animator.GetFloat("costarring"));
    }

    private static (Animator Animator, AnimationController Driver, DefaultWeaponController Holder) Character(
        TestWorld test, VoidEventMediatorSO? died = null, VoidEventMediatorSO? respawned = null, bool initialise = true)
    {
        var obj = new SceneObject("Character");
        var animator = obj.AddComponent(new Animator { Graph = Graph() });
        var holder = obj.AddComponent(new DefaultWeaponController());
        var npc = obj.AddComponent(new TestNpc());
        var driver = obj.AddComponent(new AnimationController
        {
            Animator = animator,
            AnimatorData = Names,
            PlayerDiedEventMediator = died,
            PlayerRespawnedEventMediator = respawned,
        });
        // The components are in place before the spawn, and set-up is finished only afterwards.
        // Passing initialise as false stops between those two points, leaving a spawned but
        // uninitialised driver.
        test.World.Spawn(obj);
        if (initialise)
        {
            npc.FinishSetUp();
        }

        return (animator, driver, holder);
    }

    private static AnimatorGraph Graph()
    {
        // The multiplier starts at 1, which is normal speed. Death does not loop, and it can be
        // entered from any state once its trigger is set.
        var graph = new AnimatorGraph("Test rig")
            .AddFloat(Names.Speed)
            .AddFloat(Names.SpeedMultiplier, 1f)
            .AddBool(Names.IsAttackingBool)
            .AddBool(Names.MeleeBool)
            .AddBool(Names.RangedOneHandedBool)
            .AddBool(Names.RangedTwoHandedBool)
            .AddInt(Names.WeaponTypeInt)
            .AddTrigger(Names.IsDeadTrigger)
            .AddTrigger(Names.WeaponChangedTrigger);
        var layer = graph.BaseLayer;
        layer.AddState(AnimationController.IdleStateName);
        layer.AddState("Death", 1f, loop: false);
        layer.AddAnyStateTransition("Death").WhenTrue(Names.IsDeadTrigger);
        // The upper layer is added after the base layer, which gives it index 1, and starts at
        // weight 0 so that a raised weight must come from the driver.
        graph.AddLayer("Upper", 0f).AddState("UpperIdle");
        return graph;
    }

    private sealed class FixedSpeed : IHaveSpeed
    {
        public float Speed { get; set; }
    }
}
