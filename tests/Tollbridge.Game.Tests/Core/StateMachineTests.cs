/*
 * Pins down the order in which a StateMachine tests its transitions, leaves one state, enters the
 * next and ticks it. Recording states and guard lambdas write to one shared list, so an assertion
 * on that list checks the calls and their order together. A test registers transitions, sets a
 * first state, usually clears the entry this logs, then calls Tick or FixedTick. Two recording
 * classes are used because transitions are looked up by the class of a state, while the current
 * state is compared as an object.
 */
using System;
using System.Collections.Generic;
using Tollbridge.Game.Core;
using Xunit;

namespace Tollbridge.Game.Tests.Core;

public sealed class StateMachineTests
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the log and the machine
    /// start empty and nothing carries over.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly StateMachine _machine = new();

    [Fact]
    public void Any_transition_into_the_current_state_object_neither_exits_nor_enters()
    {
        var idle = new RecordingState("idle", _log);
        // The condition is true on both calls below, so if the machine did not skip a target that
        // is already current, idle:Exit and idle:Enter would show up in the log.
        _machine.AddAnyTransition(idle, () => true);
        _machine.SetState(idle);
        // Drops the idle:Enter logged by SetState, which leaves only the two ticks to compare.
        _log.Clear();

        _machine.Tick();
        _machine.FixedTick();

        Assert.Equal(["idle:Tick", "idle:FixedTick"], _log);
    }

    [Fact]
    public void A_transition_into_another_object_of_the_same_class_exits_and_enters()
    {
        var a = new RecordingState("a", _log);
        var b = new RecordingState("b", _log);
        // Both objects have the same class and so share this transition; comparing the object
        // keeps the condition true only while a is current.
        _machine.AddTransition(a, b, () => _machine.GetCurrentState() == a);
        _machine.SetState(a);
        _log.Clear();

        _machine.Tick();

        Assert.Equal(["a:Exit", "b:Enter", "b:Tick"], _log);
        Assert.Same(b, _machine.GetCurrentState());
    }

    [Fact]
    public void Transitions_of_the_current_state_beat_any_state_transitions()
    {
        var idle = new RecordingState("idle", _log);
        var move = new OtherRecordingState("move", _log);
        var die = new OtherRecordingState("die", _log);
        // Both conditions are true and die is registered first, so registration order cannot be
        // what makes move win.
        _machine.AddAnyTransition(die, () => true);
        _machine.AddTransition(idle, move, () => true);
        _machine.SetState(idle);
        _log.Clear();

        _machine.Tick();

        Assert.Equal(["idle:Exit", "move:Enter", "move:Tick"], _log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_state_entered_by_a_call_is_ticked_by_that_same_call(bool fixedStep)
    {
        var idle = new RecordingState("idle", _log);
        var move = new OtherRecordingState("move", _log);
        var go = false;
        // The lambda captures the variable itself, so setting go later changes what the machine
        // sees on its next call.
        _machine.AddTransition(idle, move, () => go);
        _machine.SetState(idle);
        _log.Clear();

        go = true;
        if (fixedStep)
        {
            _machine.FixedTick();
        }
        else
        {
            _machine.Tick();
        }

        var tick = fixedStep ? "move:FixedTick" : "move:Tick";
        Assert.Equal(["idle:Exit", "move:Enter", tick], _log);
    }

    [Fact]
    public void A_state_class_without_transitions_ticks_until_an_any_transition_fires()
    {
        var stuck = new RecordingState("stuck", _log);
        var out_ = new OtherRecordingState("out", _log);
        var release = false;
        // Nothing is registered for the class of stuck, so this is its only way out, and the
        // machine has to cope with a class that has no list.
        _machine.AddAnyTransition(out_, () => release);
        _machine.SetState(stuck);
        _log.Clear();

        _machine.Tick();
        _machine.Tick();
        release = true;
        _machine.Tick();

        Assert.Equal(["stuck:Tick", "stuck:Tick", "stuck:Exit", "out:Enter", "out:Tick"], _log);
    }

    [Fact]
    public void Conditions_are_tested_in_order_and_stop_at_the_first_true_one()
    {
        var idle = new RecordingState("idle", _log);
        var target = new OtherRecordingState("target", _log);
        // Logs at the moment it is evaluated, so the log shows which conditions were tested and
        // when, not just which one won.
        Func<bool> Guard(string name, bool result) => () =>
        {
            _log.Add("test " + name);
            return result;
        };
        _machine.AddTransition(idle, target, Guard("own 1", false));
        _machine.AddTransition(idle, target, Guard("own 2", false));
        _machine.AddAnyTransition(target, Guard("any 1", true));
        _machine.AddAnyTransition(target, Guard("any 2", true));
        _machine.SetState(idle);
        _log.Clear();

        _machine.Tick();

        // Both own conditions fail and "any 1" succeeds; the missing "test any 2" shows that the
        // search ends at the first true condition.
        Assert.Equal(["test own 1", "test own 2", "test any 1", "idle:Exit", "target:Enter", "target:Tick"], _log);
    }

    [Fact]
    public void Before_the_first_state_only_any_transitions_are_tested()
    {
        var idle = new RecordingState("idle", _log);
        var open = false;
        _machine.AddAnyTransition(idle, () => open);

        // There is no current state and the condition is false, so this call must neither log
        // anything nor fail.
        _machine.Tick();
        Assert.Null(_machine.GetCurrentState());
        open = true;
        _machine.FixedTick();

        // No Exit entry appears because no state was left, and the state just entered still gets
        // the FixedTick of the same call.
        Assert.Equal(["idle:Enter", "idle:FixedTick"], _log);
    }

    [Fact]
    public void Transitions_are_keyed_by_class_and_a_late_list_is_seen_only_after_the_next_entry()
    {
        var a = new RecordingState("a", _log);
        var b = new OtherRecordingState("b", _log);
        var c = new OtherRecordingState("c", _log);
        _machine.SetState(b);

        // b's class had no list when b was entered.
        _machine.AddTransition(c, a, () => true);
        // The transition was registered through c, which has the class of b, so it applies to b as
        // well. The machine still works with what it found when b was entered, which was no list,
        // and stays on b.
        _machine.Tick();
        Assert.Same(b, _machine.GetCurrentState());

        // Leaving b and entering it again makes the machine look up the list anew, so the next
        // Tick follows the transition to a.
        _machine.SetState(a);
        _machine.SetState(b);
        _machine.Tick();

        Assert.Same(a, _machine.GetCurrentState());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Transitions_added_after_entry_are_tested_at_once_when_the_list_existed(bool anyState)
    {
        var a = new RecordingState("a", _log);
        var b = new OtherRecordingState("b", _log);
        // Never fires; it is there so that the class of a has a list before a is entered.
        // Transitions added later join a list the machine already holds.
        _machine.AddTransition(a, b, () => false);
        _machine.SetState(a);

        if (anyState)
        {
            // No any-state transition existed on entry, yet this one is tested on the next call;
            // unlike a class list, it needs no earlier registration.
            _machine.AddAnyTransition(b, () => true);
        }
        else
        {
            _machine.AddTransition(a, b, () => true);
        }

        _machine.FixedTick();

        Assert.Same(b, _machine.GetCurrentState());
    }

    [Fact]
    public void Each_state_class_walks_its_own_transitions_then_the_any_ones_after_every_change_of_state()
    {
        var a = new RecordingState("a", _log);
        var b = new OtherRecordingState("b", _log);
        var toB = false;
        var toA = false;
        _machine.AddTransition(a, b, () =>
        {
            _log.Add("test a->b");
            return toB;
        });
        _machine.AddTransition(b, a, () =>
        {
            _log.Add("test b->a");
            return toA;
        });
        // Never fires, but its log entry marks the point where the current state's own transitions
        // have been tried without success.
        _machine.AddAnyTransition(a, () =>
        {
            _log.Add("test any");
            return false;
        });
        _machine.SetState(a);
        _log.Clear();

        _machine.Tick();
        toB = true;
        _machine.Tick();
        _machine.FixedTick();
        toA = true;
        _machine.FixedTick();

        // One row per call. In the second, a->b is true, so "test any" is skipped and b is ticked
        // at once. From the third on, b's own transition is tested in place of a's.
        Assert.Equal(
            [
                "test a->b", "test any", "a:Tick",
                "test a->b", "a:Exit", "b:Enter", "b:Tick",
                "test b->a", "test any", "b:FixedTick",
                "test b->a", "b:Exit", "a:Enter", "a:FixedTick",
            ],
            _log);
    }
}
