/*
 * Tests the animator system by comparing a busy world with a quiet one. A test spawns several
 * animators in one world, disturbs them by hiding objects, spawning newcomers or swapping a graph,
 * and counts the ticks it has run. In three of the tests a twin with the same graph and parameter
 * values then runs for the same number of ticks in a world of its own, and the two must agree
 * exactly. Two tests do their spawning inside a clip event, through the callback of EventRecorder,
 * so the storage changes while a step is under way.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Xunit;

namespace Tollbridge.Engine.Tests.Animation;

/// <summary>
/// The system keeps active animators' state in its own arrays in slot order: characters that leave, join,
/// wake up in the middle of a step or change their graph must each go on exactly as if they were alone.
/// </summary>
public sealed class AnimatorLayoutTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Animators_go_on_as_if_alone_while_others_leave_and_join_around_them()
    {
        using var crowd = new World(1);
        var kept = new List<(Animator Animator, float Mult)>();
        var leaving = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            var (animator, _) = Rigs.Spawn(crowd, Rigs.Looper(0.7f, 0.5f));
            // Rates run from 0.5 to 1.93 in steps of 0.13, so no two animators share a time and a
            // value read from the wrong slot shows up. The kept list stores the same expression,
            // which gives the twin the identical float.
            animator.SetFloat("Mult", 0.5f + (i * 0.13f));
            if (i % 2 == 0)
            {
                kept.Add((animator, 0.5f + (i * 0.13f)));
            }
            else
            {
                leaving.Add(animator.Owner);
            }
        }

        crowd.Run(20);
        foreach (var o in leaving)
        {
            // The odd-numbered animators leave, so gaps open between all the kept ones instead of
            // at one end.
            o.SetActive(false);
        }

        crowd.Run(7);

        // Far more than the arrays first had room for.
        for (var i = 0; i < 150; i++)
        {
            Rigs.Spawn(crowd, Rigs.Fighter()).Animator.SetFloat("Speed", i % 3);
        }

        crowd.Run(30);

        foreach (var (animator, mult) in kept)
        {
            using var alone = new World(1);
            var (twin, _) = Rigs.Spawn(alone, Rigs.Looper(0.7f, 0.5f));
            twin.SetFloat("Mult", mult);
            // The kept animators have lived through 20 + 7 + 30 = 57 ticks, and the twin must
            // match that sum if any of the runs above changes.
            alone.Run(57);
            Assert.Equal(mult, animator.GetFloat("Mult"));
            // No tolerance is given: the same steps on the same floats must produce the same
            // result.
            Assert.Equal(twin.NormalizedTime, animator.NormalizedTime);
        }

        Assert.Equal(kept.Count + 150, crowd.Animators.Count);
    }

    [Fact]
    public void An_event_that_wakes_a_crowd_and_sets_a_parameter_lands_in_the_firing_animator()
    {
        using var world = new World(1);
        var (animator, recorder) = Rigs.Spawn(world, Rigs.Looper(1f, 0.5f, "Hit"));
        var (after, afterRecorder) = Rigs.Spawn(world, Rigs.Looper(1f, 0.5f, "Hit"));
        var woken = new List<Animator>();
        var order = new List<string>();
        recorder.OnHit = () =>
        {
            order.Add("first");
            // The callback runs on each hit, and the first animator hits again later in the test;
            // only its first hit may spawn the 200.
            if (woken.Count > 0)
            {
                return;
            }

            for (var i = 0; i < 200; i++)
            {
                woken.Add(Rigs.Spawn(world, Rigs.Fighter()).Animator);
            }

            // Set after the spawns on purpose: the write has to land where the animator's values
            // are now, not where they were when the event began.
            animator.SetFloat("Mult", 2f);
        };
        afterRecorder.OnHit = () => order.Add("second");

        // Stops after the tick in which the event fires. Halfway through a one-second clip is
        // about 30 ticks, so 40 is only a bound against looping for ever.
        for (var frame = 0; frame < 40 && order.Count == 0; frame++)
        {
            world.Tick(Frame);
        }

        // Animators woken by an event start with the next frame; the neighbour's event still fires in this one.
        Assert.Equal(new[] { "first", "second" }, order);
        Assert.Equal(2f, animator.GetFloat("Mult"));
        Assert.All(woken, w => Assert.Equal(0f, w.NormalizedTime));

        world.Tick(Frame);
        Assert.All(woken, w => Assert.True(w.NormalizedTime > 0f));

        // The doubled rate reaches the next loop's event twice as soon as the neighbour's.
        world.Run(40);
        // The 41 ticks since the event add about 1.37 loops at rate 2, taking the first animator
        // from 0.5 to about 1.87, past the event at 1.5 but short of 2.5. The neighbour only gets
        // to about 1.18.
        Assert.Equal(new[] { "first", "second", "first" }, order);
        Assert.Equal(2, recorder.Calls.Count);
        Assert.Single(afterRecorder.Calls);
    }

    [Fact]
    public void A_new_graph_on_an_active_animator_starts_fresh_and_leaves_its_neighbours_alone()
    {
        using var world = new World(1);
        var (before, _) = Rigs.Spawn(world, Rigs.Looper(0.9f, 0.5f));
        var (changed, _) = Rigs.Spawn(world, Rigs.Fighter());
        var (after, _) = Rigs.Spawn(world, Rigs.Looper(0.9f, 0.5f));
        before.SetFloat("Mult", 1.5f);
        after.SetFloat("Mult", 0.5f);
        changed.SetFloat("Speed", 1f);
        world.Run(10);

        // Swapped while the object stays active, after 10 ticks in the old graph; the twin below
        // therefore runs only the 20 ticks that follow.
        changed.Graph = Rigs.Looper(0.4f, 0.25f);
        changed.SetFloat("Mult", 3f);
        world.Run(20);

        using var alone = new World(1);
        var (twin, _) = Rigs.Spawn(alone, Rigs.Looper(0.4f, 0.25f));
        twin.SetFloat("Mult", 3f);
        alone.Run(20);
        Assert.Equal("Loop", changed.CurrentStateName);
        Assert.Equal(twin.NormalizedTime, changed.NormalizedTime);
        Assert.Equal(1.5f, before.GetFloat("Mult"));
        Assert.Equal(0.5f, after.GetFloat("Mult"));
        // Neighbours keep all 30 ticks: 0.5 s * 1.5 / 0.9 is about 0.833 loops here and 0.5 s *
        // 0.5 / 0.9 about 0.278 for the other. Four decimals allow for the rounding of 30 summed
        // steps.
        Assert.Equal(30 * Frame * 1.5f / 0.9f, before.NormalizedTime, 4);
        Assert.Equal(30 * Frame * 0.5f / 0.9f, after.NormalizedTime, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Settings_changed_while_active_or_before_take_effect_in_the_next_step(bool whileActive)
    {
        using var world = new World(1);
        var obj = world.CreateObject("character");
        obj.AddComponent<EventRecorder>();
        if (!whileActive)
        {
            // Hidden before the animator is added, so in this case graph and speed are set before
            // it first becomes active.
            obj.SetActive(false);
        }

        var animator = obj.AddComponent<Animator>();
        animator.Graph = Rigs.Looper(1f, 0.5f);
        animator.Speed = 0f;
        obj.SetActive(true);
        world.Run(5);
        Assert.Equal(0f, animator.NormalizedTime);

        animator.Speed = 1f;
        animator.Enabled = false;
        world.Run(5);
        Assert.Equal(0f, animator.NormalizedTime);

        animator.Enabled = true;
        animator.UseUnscaledTime = true;
        world.Time.TimeScale = 0f;
        world.Run(6);
        // With the time scale at 0 only unscaled time can move the clip: 6 ticks of a one-second
        // loop give 0.1. The ten ticks before, at speed 0 and then disabled, must have added
        // nothing.
        Assert.Equal(6 * Frame, animator.NormalizedTime, 5);
    }

    [Fact]
    public void Newcomers_woken_by_an_event_into_full_arrays_leave_every_animator_its_own_state()
    {
        using var world = new World(1);
        var (caller, recorder) = Rigs.Spawn(world, Rigs.Looper(1f, 0.3f, "Hit"));
        var crowd = new List<(Animator Animator, float Mult)>();
        for (var i = 0; i < 63; i++)
        {
            var (animator, _) = Rigs.Spawn(world, Wide());
            animator.SetFloat("Mult", 0.6f + (i * 0.01f));
            crowd.Add((animator, 0.6f + (i * 0.01f)));
        }

        // A few leave: too few to pack the blocks, so the arrays stay full but for their garbage, and the
        // newcomers of the event have the blocks packed under the running step.
        for (var i = 0; i < 15; i++)
        {
            // Picks indices 1, 4, 7 and so on up to 43, which scatters the 15 gaps among the
            // animators that stay.
            crowd[1 + (i * 3)].Animator.Owner.SetActive(false);
        }

        world.Run(3);
        var woken = 0;
        recorder.OnHit = () =>
        {
            // The counter lives outside the callback, so a further hit would spawn nobody.
            for (; woken < 15; woken++)
            {
                Rigs.Spawn(world, Wide()).Animator.SetFloat("Mult", 2f);
            }

            caller.SetFloat("Mult", 0.5f);
        };
        world.Run(20);

        // Proves that the event fired within the 23 ticks; without it the comparisons below would
        // pass with no newcomers at all.
        Assert.Equal(15, woken);
        // The caller and 63 others make 64; 15 left and 15 joined.
        Assert.Equal(64, world.Animators.Count);
        Assert.Equal(0.5f, caller.GetFloat("Mult"));
        foreach (var (animator, mult) in crowd)
        {
            if (!animator.Owner.ActiveSelf)
            {
                continue;
            }

            using var alone = new World(1);
            var (twin, _) = Rigs.Spawn(alone, Wide());
            twin.SetFloat("Mult", mult);
            alone.Run(23);
            Assert.Equal(mult, animator.GetFloat("Mult"));
            Assert.Equal(twin.NormalizedTime, animator.NormalizedTime);
        }
    }

    /// <summary>A looping clip with a dozen parameters, as many as the system keeps room for per animator.</summary>
    private static AnimatorGraph Wide()
    {
        // Mult and P1 to P11 make the twelve parameters. Only Mult drives the clip, the others
        // just take up room.
        var g = new AnimatorGraph("wide").AddFloat("Mult", 1f);
        for (var i = 1; i < 12; i++)
        {
            g.AddFloat("P" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        g.BaseLayer.AddState("Loop", 0.8f, loop: true).SpeedParameter = "Mult";
        return g;
    }
}
