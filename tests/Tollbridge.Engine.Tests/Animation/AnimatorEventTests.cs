/*
 * Checks when animation events fire, in what order, and who receives them. Each test spawns a
 * small graph in its own world, usually with a recorder that writes down the calls, plays a
 * counted number of frames at 60 per second and compares the list. Entries such as
 * "SetCanAttackTrue@31" carry the frame of the call, which pins an event to one step. The cases
 * cover looping and speed, leaving or switching states, replaced or hidden receivers, and layers
 * without weight.
 */
using System.Linq;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Xunit;

namespace Tollbridge.Engine.Tests.Animation;

public sealed class AnimatorEventTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(1f, 0.5f, 1f, 3f, 3)]   // once per loop
    [InlineData(1f, 0.0f, 1f, 2.5f, 3)]  // an event at the start fires on entry and at every restart
    [InlineData(0.5f, 0.25f, 1f, 2f, 4)] // shorter clip: more loops
    [InlineData(1f, 0.5f, 2f, 3f, 6)]   // the speed parameter doubles the rate
    [InlineData(1f, 0.5f, 0.5f, 3.1f, 2)] // ...and halves it (events at 0.5 and 1.5 loops only)
    [InlineData(1f, 0.5f, 0f, 3f, 0)]   // speed 0 holds the clip still
    public void Looping_events_fire_once_per_loop_and_follow_the_speed_parameter(float length, float eventAt, float mult, float seconds, int expected)
    {
        using var world = new World(1);
        var (animator, recorder) = Rigs.Spawn(world, Rigs.Looper(length, eventAt));
        animator.SetFloat("Mult", mult);
        // Stops one frame short of the given time, so an event on the end boundary is not counted.
        // In the first row 3 s become 179 frames, or 2.98 s, which hold the events at 0.5, 1.5 and
        // 2.5 s.
        world.Run((int)System.MathF.Round(seconds * 60f) - 1);
        Assert.Equal(expected, recorder.Calls.Count);
        Assert.All(recorder.Calls, c => Assert.Equal("Step", c));
    }

    [Fact]
    public void Receivers_bound_ahead_leave_the_first_event_nothing_to_bind()
    {
        // The recorder itself allocates a line per call, so the two ways are compared with each other.
        var lazy = BytesAroundFirstEvent(bindAhead: false);
        var ahead = BytesAroundFirstEvent(bindAhead: true);
        // The recorder's own cost is in both figures, so the difference between them is the cost
        // of binding.
        Assert.True(ahead < lazy, $"bound ahead {ahead} B, bound at the first event {lazy} B");
    }

    /// <summary>
    /// Measures the bytes allocated on this thread around the first event. Frames 1 to 25 run
    /// unmeasured and frames 26 to 35 are measured; the event at 0.51 s falls in frame 31, inside
    /// that window.
    /// </summary>
    private static long BytesAroundFirstEvent(bool bindAhead)
    {
        using var world = new World(1);
        var (animator, recorder) = Rigs.Spawn(world, Rigs.Looper(1f, 0.51f, "SetCanAttackTrue"));
        if (bindAhead)
        {
            // Finds the receivers before the measurement starts, which takes that work out of the
            // measured window.
            animator.BindEventReceivers();
        }

        world.Run(25);
        var before = System.GC.GetAllocatedBytesForCurrentThread();
        world.Run(10);
        var allocated = System.GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the window held the one event and no other, so the lazy and the early figures
        // compare the same work.
        Assert.Equal(new[] { "SetCanAttackTrue@31" }, recorder.Calls);
        return allocated;
    }

    [Fact]
    public void An_event_fires_in_the_frame_its_time_is_passed()
    {
        using var world = new World(1);
        var (_, recorder) = Rigs.Spawn(world, Rigs.Looper(1f, 0.51f, "SetCanAttackTrue"));
        world.Run(40);
        // 0.51 s in lies inside the 31st frame's step, from 30/60 to 31/60 s.
        Assert.Equal(new[] { "SetCanAttackTrue@31" }, recorder.Calls);
    }

    [Fact]
    public void Attack_events_come_in_clip_order_at_their_times_then_the_state_returns_to_idle()
    {
        using var world = new World(1);
        var (animator, recorder) = Rigs.Spawn(world, Rigs.Fighter());
        // Lets the idle state take the first frame. Without it the attack would start in frame 1
        // and its first event would come at frame 10, as in the next test, instead of 11.
        world.Tick(Frame);
        animator.SetTrigger("Attack");
        world.Run(40);
        // Attack is entered (and first advanced) in frame 2 and lasts 30 frames: 0.31 of it is 9.3 frames in, 0.81 is 24.3.
        Assert.Equal(new[] { "SetCanAttackTrue@11", "SetCanAttackFalse@26" }, recorder.Calls);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Leaving_a_state_before_an_event_time_drops_that_event()
    {
        using var world = new World(1);
        var (animator, recorder) = Rigs.Spawn(world, Rigs.Fighter());
        animator.SetTrigger("Attack");
        world.Run(12); // past 0.31 of the attack, short of 0.81
        // Twelve frames of a thirty-frame attack are 0.4 of it, so the first event has fired and
        // the one at 0.81 is still ahead when the death trigger is set.
        animator.SetTrigger("IsDead");
        world.Run(60);
        Assert.Equal(new[] { "SetCanAttackTrue@10" }, recorder.Calls);
        Assert.Equal("Death", animator.CurrentStateName);
    }

    [Fact]
    public void Play_switches_at_once_and_the_old_state_fires_nothing_more()
    {
        using var world = new World(1);
        var (animator, recorder) = Rigs.Spawn(world, Rigs.Fighter());
        animator.Play("Attack");
        // Five frames are a sixth of the attack, short of its first event at 0.31, so the recorder
        // is still empty at the switch.
        world.Run(5);
        animator.Play("Idle");
        // Read before another tick, which shows that Play changes the state and rewinds the time
        // by itself.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, animator.NormalizedTime);
        world.Run(60);
        Assert.Empty(recorder.Calls);
    }

    [Fact]
    public void A_receiver_swapped_for_another_of_the_same_count_gets_the_events()
    {
        using var world = new World(1);
        var (_, old) = Rigs.Spawn(world, Rigs.Looper(0.5f, 0.25f));
        world.Run(20); // bound to the first recorder by now
        var replacement = new EventRecorder();
        // The old recorder has to be gone before the new one is added. The component count is then
        // the same as before, so a check on the count alone would miss the swap.
        world.DestroyImmediate(old);
        old.Owner.AddComponent(replacement); // same number of components as before
        // Thirty frames are one full loop of the half-second clip, so the event time is passed
        // once wherever the loop stood.
        world.Run(30);
        Assert.NotEmpty(replacement.Calls);
    }

    [Fact]
    public void Events_call_every_behaviour_with_the_method_passing_the_authored_value()
    {
        using var world = new World(1);
        // A single state that plays once, with one event for each kind of value and a last one
        // that no component has a method for. Thirty frames are half a second and pass all four
        // times.
        var g = new AnimatorGraph();
        var s = g.BaseLayer.AddState("Walk", 1f, loop: false);
        s.AddEvent(new AnimationEventDefinition(0.1f, "Footstep") { FloatParameter = 0.5f });
        s.AddEvent(new AnimationEventDefinition(0.2f, "Say") { StringParameter = "hi" });
        s.AddEvent(new AnimationEventDefinition(0.3f, "Count") { IntParameter = 7 });
        s.AddEvent(0.4f, "NobodyHasThis");
        var obj = world.CreateObject("c");
        var first = obj.AddComponent<EventRecorder>();
        var second = obj.AddComponent<EventRecorder>();
        var animator = obj.AddComponent<Animator>();
        animator.Graph = g;
        world.Run(30);
        var expected = new[] { "Footstep:0.5", "Say:hi", "Count:7" };
        Assert.Equal(expected, first.Calls);
        // Both recorders sit on the same object, and each must get the full list in order, not a
        // share of it.
        Assert.Equal(expected, second.Calls);
        // The event without a receiver is counted, and the three before it still arrive.
        Assert.Equal(1, animator.UnboundEventCount);
    }

    [Fact]
    public void An_event_that_hides_its_character_stops_the_rest_of_the_frame()
    {
        using var world = new World(1);
        var g = new AnimatorGraph();
        // The clip lasts six frames, so the two events lie 0.6 of a frame apart and "Step" would
        // follow in the same frame or the next if the character stayed visible.
        g.BaseLayer.AddState("Hit", 0.1f, loop: false).AddEvent(0.5f, "Hit").AddEvent(0.6f, "Step");
        var (animator, recorder) = Rigs.Spawn(world, g);
        // Hides the character from inside the event call, while the animator is still working
        // through its frame.
        recorder.OnHit = () => recorder.Owner.SetActive(false);
        world.Run(20);
        Assert.Equal(new[] { "Hit" }, recorder.Calls);
        // The hidden character's animator has left the world's set, yet it keeps the state it was
        // in.
        Assert.Equal(0, world.Animators.Count);
        Assert.Equal("Hit", animator.CurrentStateName);
    }

    [Fact]
    public void A_layer_at_weight_zero_fires_no_events()
    {
        using var world = new World(1);
        var g = new AnimatorGraph();
        g.BaseLayer.AddState("Body", 1f);
        // The body state has no events, so a recorded call can come from the arms layer alone.
        g.AddLayer("Arms", 0f).AddState("Swing", 0.5f).AddEvent(0.5f, "Step");
        var (animator, recorder) = Rigs.Spawn(world, g);
        world.Run(60);
        Assert.Empty(recorder.Calls);
        // Index 1 is the added layer, after the base layer at 0. The 60 frames that follow are two
        // loops of its half-second clip, hence two steps.
        animator.SetLayerWeight(1, 1f);
        world.Run(60);
        Assert.Equal(2, recorder.Calls.Count(c => c == "Step"));
    }
}
