/*
 * Guards the shortcut by which an animator does not test its transitions again when nothing they
 * read has changed. The broad test drives two animators on one graph with the same random script,
 * one with the shortcut turned off, and compares them after each tick. Smaller tests take the
 * cases that must end the quiet: a state played by hand, a new value, a trigger and a rebind. The
 * rest check writes by name hash, which must reach the same parameter as writes by name, or be
 * refused. Apply holds the script's actions and TwoLayerRig the graph they act on.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Xunit;

namespace Tollbridge.Engine.Tests.Animation;

/// <summary>
/// A layer whose parameters and state are as they were at its last fruitless look skips the condition-only
/// transitions: scripted runs must give the same states, times and events as animators that look every frame.
/// </summary>
public sealed class AnimatorUnchangedCheckTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_scripted_fight_plays_the_same_with_and_without_the_skip()
    {
        using var world = new World(1);
        var graph = TwoLayerRig();
        var (skipping, skippingEvents) = Rigs.Spawn(world, graph);
        var (full, fullEvents) = Rigs.Spawn(world, graph);
        // Turns the shortcut off for this animator, which makes it the reference the other is
        // measured against.
        full.SkipsUnchangedChecks = false;
        // A fixed seed keeps a failure repeatable.
        var random = new Random(7);

        for (var frame = 0; frame < 1500; frame++)
        {
            // The same script for both: long quiet stretches broken by what a fight does to a rig.
            if (frame % 13 == 0)
            {
                // Drawn once and given to both, before the tick. A draw for each animator would
                // give them different scripts. Over 1500 frames this makes 116 actions.
                var script = random.Next(12);
                Apply(skipping, script, frame);
                Apply(full, script, frame);
            }

            world.Tick(Frame);
            for (var layer = 0; layer < 2; layer++)
            {
                Assert.Equal(full.GetCurrentStateName(layer), skipping.GetCurrentStateName(layer));
                Assert.Equal(full.IsInTransition(layer), skipping.IsInTransition(layer));
                // Compared exactly and on every frame, so a transition taken one tick late fails
                // at once and not only when the states end up different.
                Assert.Equal(full.GetStateInfo(layer).NormalizedTime, skipping.GetStateInfo(layer).NormalizedTime);
            }
        }

        // The entries carry the frame number, so events must match in time as well as in order.
        Assert.Equal(fullEvents.Calls, skippingEvents.Calls);
        // Two empty lists would be equal too; this makes sure attacks did play.
        Assert.NotEmpty(fullEvents.Calls);
    }

    [Fact]
    public void A_state_played_by_hand_is_looked_at_again_with_unchanged_parameters()
    {
        using var world = new World(1);
        var (animator, _) = Rigs.Spawn(world, Rigs.Fighter());
        animator.SetFloat("Speed", 1f);
        world.Run(5);
        Assert.Equal("Run", animator.CurrentStateName);

        // Nothing the transitions read has changed, but the state has: Idle's way to Run holds again.
        animator.Play("Idle");
        // Speed is still 1 from before, so the shortcut may not go by parameters alone: a change
        // of state must also make the layer look again.
        world.Tick(Frame);
        Assert.Equal("Run", animator.CurrentStateName);
    }

    [Fact]
    public void Setting_a_parameter_to_its_value_keeps_the_layer_quiet_and_a_new_value_wakes_it()
    {
        using var world = new World(1);
        var (animator, _) = Rigs.Spawn(world, Rigs.Fighter());
        var states = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // 0.05 is too low to leave Idle. From the second round on the write changes nothing,
            // and the state must hold just the same.
            animator.SetFloat("Speed", 0.05f);
            world.Tick(Frame);
            states.Add(animator.CurrentStateName);
        }

        animator.SetFloat("Speed", 0.5f);
        world.Tick(Frame);
        states.Add(animator.CurrentStateName);
        // Set while Speed stays at 0.5, so the trigger alone has to wake the layer.
        animator.SetTrigger("IsDead");
        world.Tick(Frame);
        states.Add(animator.CurrentStateName);

        Assert.Equal(new[] { "Idle", "Idle", "Idle", "Idle", "Idle", "Run", "Death" }, states);
    }

    [Fact]
    public void A_rebound_animator_takes_a_transition_its_defaults_allow()
    {
        using var world = new World(1);
        var graph = new AnimatorGraph("wake").AddBool("Ready", true).AddBool("Go");
        var a = graph.BaseLayer.AddState("A", 1f);
        graph.BaseLayer.AddState("B", 1f);
        // Both conditions must hold. By default Ready is true and Go false, so each half of the
        // test can block the way with a different one.
        a.AddTransition("B").WhenTrue("Ready").WhenTrue("Go");
        var (animator, _) = Rigs.Spawn(world, graph);
        world.Run(3);
        Assert.Equal("A", animator.CurrentStateName);

        // The values swap roles: now Go would allow the move and Ready blocks it, which leaves
        // another fruitless look behind before the rebind.
        animator.SetBool("Ready", false);
        animator.SetBool("Go", true);
        world.Run(3);
        Assert.Equal("A", animator.CurrentStateName);

        // Back to the defaults: Ready is true again, Go stays false, so A stays; then Go alone is enough.
        animator.Rebind();
        world.Tick(Frame);
        Assert.Equal("A", animator.CurrentStateName);
        // Only Go is written. The move to B also needs Ready back at its default of true, and the
        // layer must not rely on what it found before the rebind.
        animator.SetBool("Go", true);
        world.Tick(Frame);
        Assert.Equal("B", animator.CurrentStateName);
    }

    [Fact]
    public void A_float_set_by_its_name_hash_is_the_one_set_by_name_and_takes_the_same_transition()
    {
        using var world = new World(1);
        var (byName, _) = Rigs.Spawn(world, Rigs.Fighter());
        var (byHash, _) = Rigs.Spawn(world, Rigs.Fighter());
        var speed = Animator.StringToHash("Speed");
        for (var frame = 0; frame < 40; frame++)
        {
            // Five frames at 0, then five at 0.5, so both animators go through Idle to Run and
            // back several times.
            var value = frame % 10 < 5 ? 0f : 0.5f;
            byName.SetFloat("Speed", value);
            Assert.True(byHash.TrySetFloat(speed, value));
            world.Tick(Frame);
            Assert.Equal(byName.GetFloat("Speed"), byHash.GetFloat("Speed"));
            Assert.Equal(byName.CurrentStateName, byHash.CurrentStateName);
        }

        Assert.False(byHash.TrySetFloat(Animator.StringToHash("NoSuchParameter"), 3f));
        // Frame 39 is the last and set 0.5; the refused write of 3 must not have touched it.
        Assert.Equal(0.5f, byHash.GetFloat("Speed"));
    }

    [Fact]
    public void A_hash_two_parameter_names_share_sets_neither_of_them()
    {
        // Known FNV-1a pair: a by-hash write cannot tell them apart, so it is refused.
        Assert.Equal(Animator.StringToHash("costarring"), Animator.StringToHash("liquid"));
        using var world = new World(1);
        // Speed is there as a control: the clash blocks the shared hash only, not by-hash writes
        // to the whole graph.
        var graph = new AnimatorGraph("clash").AddFloat("costarring").AddFloat("liquid").AddFloat("Speed");
        graph.BaseLayer.AddState("Idle");
        var (animator, _) = Rigs.Spawn(world, graph);
        Assert.False(animator.TrySetFloat(Animator.StringToHash("liquid"), 2f));
        Assert.True(animator.TrySetFloat(Animator.StringToHash("Speed"), 4f));
        Assert.Equal(0f, animator.GetFloat("costarring"));
        Assert.Equal(0f, animator.GetFloat("liquid"));
        Assert.Equal(4f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void A_by_hash_write_finds_its_parameter_again_after_another_name_or_another_graph()
    {
        using var world = new World(1);
        var first = new AnimatorGraph("first").AddFloat("Speed").AddFloat("Lean");
        first.BaseLayer.AddState("Idle");
        // Speed moves from first place to third and Lean takes the first, so a position remembered
        // from the old graph would write into the wrong parameter.
        var second = new AnimatorGraph("second").AddFloat("Lean").AddFloat("Tilt").AddFloat("Speed");
        second.BaseLayer.AddState("Idle");
        var (animator, _) = Rigs.Spawn(world, first);
        var speed = Animator.StringToHash("Speed");
        var lean = Animator.StringToHash("Lean");

        Assert.True(animator.TrySetFloat(speed, 2f));
        Assert.True(animator.TrySetFloat(lean, 3f));
        // Going back to Speed after Lean checks that the lookup follows the hash given now and not
        // the one used last.
        Assert.True(animator.TrySetFloat(speed, 4f));
        Assert.Equal(4f, animator.GetFloat("Speed"));
        Assert.Equal(3f, animator.GetFloat("Lean"));

        animator.Graph = second;
        Assert.True(animator.TrySetFloat(speed, 5f));
        Assert.Equal(5f, animator.GetFloat("Speed"));
        // Zero for two reasons: the 3 set under the old graph does not carry over, and the 5 meant
        // for Speed did not land here.
        Assert.Equal(0f, animator.GetFloat("Lean"));
        Assert.Equal(0f, animator.GetFloat("Tilt"));
    }

    /// <summary>
    /// Performs one scripted action. Values come only from the frame number, so two animators given
    /// the same script and frame receive the same write. The caller draws from 0 to 11, which
    /// leaves 11 for the default case.
    /// </summary>
    private static void Apply(Animator animator, int script, int frame)
    {
        switch (script)
        {
            case 0:
                animator.SetFloat("Speed", 0f);
                break;
            case 1:
                // Gives 1 to 5, all above the 0.01 at which the rig starts to run.
                animator.SetFloat("Speed", 1f + (frame % 5));
                break;
            case 2:
                animator.SetBool("IsAttacking", true);
                break;
            case 3:
                animator.SetBool("IsAttacking", false);
                break;
            case 4:
                // Stays within 0 to 2, the three weapon numbers the rig has attacks for.
                animator.SetInteger("WeaponType", frame % 3);
                break;
            case 5:
                animator.SetTrigger("IsDead");
                break;
            case 6:
                // Moves to a state with no transition involved, as the cross-fade below does, so
                // the layer has to notice a change no parameter shows.
                animator.Play("Idle");
                break;
            case 7:
                // Gives 1, 1.5, 2 or 2.5 and so changes how fast an attack reaches its events and
                // its exit time.
                animator.SetFloat("SpeedMultiplier", 1f + ((frame % 4) * 0.5f));
                break;
            case 8:
                animator.SetLayerWeight(1, frame % 2);
                break;
            case 9:
                animator.CrossFade("Run", 0.2f);
                break;
            case 10:
                animator.SetTrigger("Attack");
                break;
            default:
                // The same value again: nothing changes.
                animator.SetBool("IsAttacking", animator.GetBool("IsAttacking"));
                break;
        }
    }

    /// <summary>The shape of the game's rig: a body layer and an upper-body layer, attacks per weapon number.</summary>
    private static AnimatorGraph TwoLayerRig()
    {
        var g = new AnimatorGraph("rig")
            .AddFloat("Speed")
            .AddFloat("SpeedMultiplier", 1f)
            .AddBool("IsAttacking")
            .AddInt("WeaponType")
            .AddTrigger("IsDead")
            .AddTrigger("Attack");
        var body = g.BaseLayer;
        var idle = body.AddState("Idle", 1f);
        var run = body.AddState("Run", 0.7f);
        body.AddState("Death", 1.2f, loop: false);
        body.AddAnyStateTransition("Death").WhenTrue("IsDead").WithDuration(0.05f);
        // Speed above 0.01 starts the run and below 0.01 ends it. At exactly 0.01 neither holds
        // and the layer stays where it is.
        idle.AddTransition("Run").When("Speed", AnimatorConditionMode.Greater, 0.01f).WithDuration(0.15f);
        run.AddTransition("Idle").When("Speed", AnimatorConditionMode.Less, 0.01f).WithDuration(0.2f);
        // Fetched by position: Idle is 0, Run 1 and Death 2. A state added ahead of Death would
        // shift it.
        var death = body.States[2];
        // Depends on time alone, so it must be tested even in frames where no parameter has
        // changed.
        death.AddTransition("Idle").AfterExitTime(1f);

        var upper = g.AddLayer("Upper", 0f);
        var upperIdle = upper.AddState("UpperIdle", 2f);
        // Builds one attack per weapon number on both layers, with clips of 0.5, 0.7 and 0.9 s.
        for (var kind = 0; kind < 3; kind++)
        {
            var name = "Attack" + kind.ToString(CultureInfo.InvariantCulture);
            var attack = body.AddState(name, 0.5f + (kind * 0.2f));
            // The names must match methods of EventRecorder, which is how the test sees them fire.
            attack.AddEvent(0.3f, "SetCanAttackTrue").AddEvent(0.7f, "SetCanAttackFalse");
            attack.SpeedParameter = "SpeedMultiplier";
            idle.AddTransition(name).WhenTrue("IsAttacking").When("WeaponType", AnimatorConditionMode.Equals, kind).WithDuration(0.1f);
            run.AddTransition(name).WhenTrue("IsAttacking").When("WeaponType", AnimatorConditionMode.Equals, kind).WithDuration(0.1f);
            idle.AddTransition(name).WhenTrue("Attack").When("WeaponType", AnimatorConditionMode.Equals, kind);
            attack.AddTransition("Idle").WhenFalse("IsAttacking").WithDuration(0.15f);
            // Changing weapon in mid-attack leads back to Idle, from where the attack for the new
            // number can start if IsAttacking still holds.
            attack.AddTransition("Idle").When("WeaponType", AnimatorConditionMode.NotEqual, kind).WithDuration(0.1f);
            attack.AddTransition("Idle").AfterExitTime(0.9f).WhenFalse("IsAttacking");

            var upperAttack = upper.AddState("Upper" + name, 0.5f + (kind * 0.2f));
            upperIdle.AddTransition("Upper" + name).WhenTrue("IsAttacking").When("WeaponType", AnimatorConditionMode.Equals, kind).WithDuration(0.1f);
            // The only way out: unlike the body, this layer stays in its attack when the weapon
            // number changes.
            upperAttack.AddTransition("UpperIdle").WhenFalse("IsAttacking").WithDuration(0.15f);
        }

        return g;
    }
}
