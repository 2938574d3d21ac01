using System.Collections.Generic;
using System.Linq;
using Tollbridge.Engine;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

/// <summary>A phase list merges holes and late joiners from the first place that changed; order and slots stay true.</summary>
public sealed class BehaviourListTests
{
    [Theory]
    [InlineData(new[] { 5 }, new int[0])]
    [InlineData(new int[0], new[] { 3 })]
    [InlineData(new[] { 6, 8 }, new[] { 1, 4 })]
    [InlineData(new[] { 1 }, new[] { 7, 9 })]
    [InlineData(new[] { 0, 10 }, new[] { 11 })]
    [InlineData(new[] { 2, 3, 4 }, new[] { 0 })]
    public void A_merge_keeps_creation_order_and_every_slot_true(int[] removed, int[] lateJoiners)
    {
        using var world = new World(1);
        // The fixed phase: these behaviours have no fixed hook, so the world's own list never uses their slot.
        var list = new BehaviourList(FramePhase.Fixed);
        var all = new List<HookLog>();
        for (var i = 0; i < 12; i++)
        {
            all.Add(world.CreateObject("o" + i).AddComponent<HookLog>());
        }

        foreach (var b in all.Where((_, i) => !lateJoiners.Contains(i)))
        {
            list.Add(b, ref b.FixedSlot);
        }

        _ = list.TakeSnapshot();
        list.ReleaseSnapshot();
        foreach (var i in removed)
        {
            list.Remove(ref all[i].FixedSlot, all[i]);
        }

        foreach (var i in lateJoiners)
        {
            list.Add(all[i], ref all[i].FixedSlot);
        }

        list.Sweep(FramePhase.Fixed);
        var expected = all.Where((_, i) => !removed.Contains(i)).ToList();
        AssertListIs(list, expected);

        // A second round from the merged state: every other one leaves, the rest close up behind the first.
        var leaving = expected.Where((_, i) => i % 2 == 0).ToList();
        foreach (var b in leaving)
        {
            list.Remove(ref b.FixedSlot, b);
        }

        list.Sweep(FramePhase.Fixed);
        AssertListIs(list, expected.Except(leaving).ToList());
    }

    private static void AssertListIs(BehaviourList list, List<HookLog> expected)
    {
        var pass = list.TakeSnapshot().ToArray();
        list.ReleaseSnapshot();
        Assert.Equal(expected, pass);
        for (var i = 0; i < pass.Length; i++)
        {
            Assert.Equal(i, pass[i]!.FixedSlot);
        }
    }
}
