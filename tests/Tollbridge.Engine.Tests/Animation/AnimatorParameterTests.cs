/*
 * Covers what callers can rely on when they set parameters, layer weights and states on an
 * animator. Most tests spawn a graph in a fresh world, set values, tick at 60 frames a second and
 * read back the state name or the values. Setters take effect on the values at once, while the
 * transitions that read them are taken in a later tick, so the order of set, tick and assert
 * matters. The last test works on the graph itself and its compile step.
 */
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Xunit;

namespace Tollbridge.Engine.Tests.Animation;

public sealed class AnimatorParameterTests
{
    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_fires()
    {
        using var world = new World(1);
        var (animator, recorder) = Rigs.Spawn(world, Rigs.Fighter());
        animator.SetTrigger("Attack");
        // A trigger is read through GetBool: true while it waits, false once a transition has used
        // it.
        Assert.True(animator.GetBool("Attack"));
        world.Tick(1f / 60f);
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.False(animator.GetBool("Attack"));

        // Back in Idle nothing is left to start a second attack.
        world.Run(60);
        Assert.Equal("Idle", animator.CurrentStateName);
        // One attack leaves two event calls, so a second attack would raise the count even if it
        // had ended by now.
        Assert.Equal(2, recorder.Calls.Count);
    }

    [Fact]
    public void A_trigger_no_transition_tests_waits_until_one_does()
    {
        using var world = new World(1);
        var (animator, _) = Rigs.Spawn(world, Rigs.Fighter());
        animator.SetFloat("Speed", 1f);
        world.Tick(1f / 60f);
        Assert.Equal("Run", animator.CurrentStateName);
        animator.SetTrigger("Attack"); // Run has no way to Attack
        world.Run(10);
        Assert.True(animator.GetBool("Attack"));
        animator.SetFloat("Speed", 0f);
        // Two ticks are needed because the way leads through Idle, one transition in each; the
        // trigger has to survive the first.
        world.Run(2); // Run -> Idle, then Idle -> Attack on the waiting trigger
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.False(animator.GetBool("Attack"));
    }

    [Fact]
    public void Any_state_transitions_do_not_restart_their_own_state()
    {
        using var world = new World(1);
        var (animator, _) = Rigs.Spawn(world, Rigs.Fighter());
        animator.SetTrigger("IsDead");
        world.Run(30);
        var halfWay = animator.NormalizedTime;
        animator.SetTrigger("IsDead");
        world.Tick(1f / 60f);
        Assert.Equal("Death", animator.CurrentStateName);
        // A restart would put the time back near zero, below the value read before the second
        // trigger.
        Assert.True(animator.NormalizedTime > halfWay);
    }

    /// <summary>
    /// The value is the left side of the comparison: Greater with threshold 2 moves for 3 but not
    /// for 2 itself.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Equals, 2, 2, true)]
    [InlineData(AnimatorConditionMode.Equals, 2, 3, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 2, 3, true)]
    [InlineData(AnimatorConditionMode.Greater, 2, 3, true)]
    [InlineData(AnimatorConditionMode.Greater, 2, 2, false)]
    [InlineData(AnimatorConditionMode.Less, 2, 1, true)]
    public void Int_conditions_compare_with_their_threshold(AnimatorConditionMode mode, int threshold, int value, bool moves)
    {
        using var world = new World(1);
        var g = new AnimatorGraph().AddInt("WeaponType");
        // B is named before it exists. Targets are looked up when the graph is compiled, so states
        // may be added in any order.
        g.BaseLayer.AddState("A").AddTransition("B").When("WeaponType", mode, threshold);
        g.BaseLayer.AddState("B");
        var (animator, _) = Rigs.Spawn(world, g);
        animator.SetInteger("WeaponType", value);
        world.Tick(1f / 60f);
        Assert.Equal(moves ? "B" : "A", animator.CurrentStateName);
    }

    [Fact]
    public void Values_are_kept_to_their_declared_kind_and_unknown_names_are_ignored()
    {
        using var world = new World(1);
        var (animator, _) = Rigs.Spawn(world, Rigs.Fighter());
        // An int parameter rounds a float, so 2.6 becomes 3 where cutting it off would give 2.
        animator.SetFloat("WeaponType", 2.6f);
        animator.SetInteger("Speed", 3);
        // NaN is stored as 0. The parameter starts at 1, so the 0 read below shows that the write
        // was not just ignored.
        animator.SetFloat("SpeedMultiplier", float.NaN);
        animator.SetFloat("NoSuchParameter", 1f);
        // Neither a null name nor an unknown one may throw.
        animator.SetTrigger(null!);
        Assert.Equal(3, animator.GetInteger("WeaponType"));
        Assert.Equal(3f, animator.GetFloat("Speed"));
        Assert.Equal(0f, animator.GetFloat("SpeedMultiplier"));
        Assert.False(animator.HasParameter("NoSuchParameter"));
        Assert.Equal(0f, animator.GetFloat("NoSuchParameter"));
    }

    [Fact]
    public void Layer_weights_are_clamped_and_out_of_range_layers_ignored()
    {
        using var world = new World(1);
        var g = Rigs.Fighter();
        // The base layer is index 0, so this one is 1 and index 7 does not exist.
        g.AddLayer("UpperBody", 0f).AddState("Hold");
        var (animator, _) = Rigs.Spawn(world, g);
        Assert.Equal(0f, animator.GetLayerWeight(1));
        animator.SetLayerWeight(1, 4f);
        animator.SetLayerWeight(7, 1f);
        Assert.Equal(1f, animator.GetLayerWeight(1));
        Assert.Equal(0f, animator.GetLayerWeight(7));
        // No tick has run and the layer began at weight 0, yet it is already in its first state.
        Assert.Equal("Hold", animator.GetStateInfo(1).StateName);
    }

    [Fact]
    public void Hiding_the_object_returns_the_animator_to_its_starting_state_and_values()
    {
        using var world = new World(1);
        var (animator, _) = Rigs.Spawn(world, Rigs.Fighter());
        animator.SetTrigger("IsDead");
        animator.SetInteger("WeaponType", 4);
        world.Run(5);
        animator.Owner.SetActive(false);
        // The reset is complete as soon as the object is shown again; the values are read before
        // any tick.
        animator.Owner.SetActive(true);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0, animator.GetInteger("WeaponType"));
        Assert.Equal(1f, animator.GetFloat("SpeedMultiplier"));
        // Running on shows that nothing left from the death, trigger or transition, pulls the
        // animator out of Idle.
        world.Run(5);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void State_info_reports_clip_time_and_a_running_cross_fade()
    {
        using var world = new World(1);
        var (animator, _) = Rigs.Spawn(world, Rigs.Fighter());
        world.Run(90); // 1.5 loops of Idle
        var idle = animator.GetStateInfo(0);
        Assert.Equal(1.5f, idle.NormalizedTime, 2);
        // Normalized time counts whole loops, clip time wraps: 90 ticks are 1.5 s of a one-second
        // clip, so 1.5 and 0.5.
        Assert.Equal(0.5f, idle.ClipTime, 2);
        Assert.Equal(Animator.StringToHash("Idle"), animator.CurrentStateHash);

        // Without this Speed would still be 0 and Run's own transition would lead back to Idle.
        animator.SetFloat("Speed", 1f);
        animator.CrossFade("Run", 0.5f);
        world.Run(15);
        var fading = animator.GetStateInfo(0);
        Assert.Equal("Run", fading.StateName);
        Assert.Equal("Idle", fading.PreviousStateName);
        // 15 ticks are 0.25 s, half of the 0.5 s fade. The 20 ticks after that bring it to about
        // 0.58 s, past its end.
        Assert.Equal(0.5f, fading.TransitionProgress, 2);
        world.Run(20);
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void A_graph_in_use_is_frozen_and_a_broken_graph_is_refused()
    {
        using var world = new World(1);
        var g = Rigs.Fighter();
        Rigs.Spawn(world, g);
        // Spawning an animator with the graph is enough to freeze it, for parameters and for
        // states of its layers.
        Assert.Throws<System.InvalidOperationException>(() => g.AddFloat("Late"));
        Assert.Throws<System.InvalidOperationException>(() => g.BaseLayer.AddState("Late"));

        var broken = new AnimatorGraph();
        // Building accepts a missing target or parameter name; only Compile reports it, which is
        // why the asserts wrap that call.
        broken.BaseLayer.AddState("A").AddTransition("Nowhere");
        Assert.Throws<System.InvalidOperationException>(broken.Compile);
        var unknownParameter = new AnimatorGraph();
        unknownParameter.BaseLayer.AddState("A").AddTransition("A").WhenTrue("Missing");
        Assert.Throws<System.InvalidOperationException>(unknownParameter.Compile);
    }
}
