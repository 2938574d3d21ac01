/*
 * Tests ListenerList directly: order of calls, changes made during a raise, which subscription a
 * removal takes, and when memory is allocated. The behaviour tests compare what was heard along
 * with Count, so both a wrong call and a leftover entry show up. The allocation tests create their
 * delegates before measuring, so that only the list's own storage can add to the figure.
 */
using System;
using System.Collections.Generic;
using Tollbridge.Game.Core;
using Xunit;

namespace Tollbridge.Game.Tests.Core;

public sealed class ListenerListTests
{
    [Fact]
    public void Listeners_hear_in_subscription_order_and_changes_during_a_raise_count_from_the_next()
    {
        var heard = new List<string>();
        var list = new ListenerList<int>();
        Action<int> second = n => heard.Add("second " + n);
        // Declared as null first because the lambda removes itself and so needs a variable that is
        // already assigned.
        Action<int>? first = null;
        first = n =>
        {
            heard.Add("first " + n);
            // Leaving and letting a newcomer in mid-raise: this raise still calls the old set.
            list.Remove(first);
            list.Remove(second);
            list.Add(m => heard.Add("late " + m));
        };
        list.Add(first);
        list.Add(second);

        list.Invoke(1);
        list.Invoke(2);

        // Raise 1 still reaches second, although first has removed it by then, and does not reach
        // the newcomer. Raise 2 finds only the newcomer.
        Assert.Equal(new[] { "first 1", "second 1", "late 2" }, heard);
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void Removing_drops_the_last_subscription_of_that_listener_and_ignores_strangers()
    {
        var heard = new List<string>();
        var list = new ListenerList<string>();
        Action<string> a = s => heard.Add("a" + s);
        Action<string> b = s => heard.Add("b" + s);
        list.Add(a);
        list.Add(b);
        list.Add(a);

        // The list holds a, b, a. Dropping the last a leaves a, b, while dropping the first would
        // leave b, a and change the order heard.
        list.Remove(a);
        list.Remove(s => heard.Add("never"));
        list.Remove(null);
        list.Add(null);
        list.Invoke("!");

        Assert.Equal(new[] { "a!", "b!" }, heard);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void A_listener_made_again_from_the_same_method_and_object_is_the_same_listener()
    {
        var list = new ListenerList<int>();
        var first = new Counter();
        var second = new Counter();
        list.Add(first.Hear);
        list.Add(second.Hear);
        list.Add(first.HearTwice);

        // New delegates each time, equal to those subscribed: only the one of the same method and object goes.
        list.Remove(first.Hear);
        list.Remove(second.HearTwice);
        list.Invoke(1);

        Assert.Equal(2, list.Count);
        // What remains is second.Hear, which adds 1, and first.HearTwice, which adds 2. The
        // attempt to remove second.HearTwice matched nothing.
        Assert.Equal(2, first.Heard);
        Assert.Equal(1, second.Heard);
    }

    /// <summary>
    /// Zero or negative room is accepted and reserves nothing, so the first Add allocates. Room for
    /// 100 takes 100 listeners with no allocation.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(-5, 1, true)]
    [InlineData(100, 100, false)]
    public void Room_made_ahead_takes_that_many_first_subscriptions_without_allocating(int room, int joining, bool grows)
    {
        var list = new ListenerList<int>();
        var listeners = new Action<int>[joining];
        var heard = 0;
        for (var i = 0; i < joining; i++)
        {
            listeners[i] = _ => heard++;
        }

        list.EnsureCapacity(room);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < joining; i++)
        {
            list.Add(listeners[i]);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Raised after the counter is read, to show that the reserved places really hold the
        // listeners.
        list.Invoke(0);

        Assert.Equal(grows, allocated > 0);
        Assert.Equal(joining, heard);
    }

    [Fact]
    public void Joining_leaving_and_raising_allocate_nothing_once_the_list_has_grown()
    {
        var list = new ListenerList<int>();
        var calls = 0;
        var listeners = new Action<int>[64];
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i] = _ => calls++;
            list.Add(listeners[i]);
        }

        list.Invoke(0);
        var allocated = Allocations.Quietest(3, () =>
        {
            for (var round = 0; round < 200; round++)
            {
                // Half of the 64 listeners leave and rejoin in every round, so the list is back at
                // its full size before it is raised.
                for (var i = 0; i < listeners.Length; i += 2)
                {
                    list.Remove(listeners[i]);
                }

                for (var i = 0; i < listeners.Length; i += 2)
                {
                    list.Add(listeners[i]);
                }

                list.Invoke(round);
            }
        });

        Assert.Equal(0, allocated);
        // The factor 601 is the one raise before measuring plus 200 rounds in each of the three
        // runs.
        Assert.Equal(64 * 601, calls);
    }

    /// <summary>
    /// The two methods add different amounts, so the total tells which of them ran.
    /// </summary>
    private sealed class Counter
    {
        public int Heard { get; private set; }

        public void Hear(int n) => Heard += n;

        public void HearTwice(int n) => Heard += 2 * n;
    }
}
