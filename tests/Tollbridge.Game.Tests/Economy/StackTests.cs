/*
 * Tests ResourcePoint in its two uses: as a stack whose display objects mirror the player's money,
 * and as a holder that piles up real pack objects. The display tests use five objects and a
 * default capacity of 1000, so each object stands for 200. Money changes update the display by
 * event, except between death and respawn, when it stays hidden. The pack test instead adds and
 * removes objects one by one, and the money changes with them.
 */
using System.Linq;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Xunit;

namespace Tollbridge.Game.Tests.Economy;

public sealed class StackTests
{
    /// <summary>
    /// The share is rounded down: 999 / 200 gives 4 objects and 199 gives none, so the fifth
    /// appears only at the full 1000.
    /// </summary>
    [Theory]
    // money of a capacity of 1000, display objects shown
    [InlineData(1000, 5)]
    [InlineData(999, 4)]
    [InlineData(400, 2)]
    [InlineData(199, 0)]
    [InlineData(0, 0)]
    public void The_stack_shows_one_display_object_per_full_fifth_of_the_capacity(int money, int shown)
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(0);
        var stack = EconomyRig.Stack(test, data);
        data.AddMoney(money);
        Assert.Equal(shown, Shown(stack));
        Assert.Equal(shown, stack.ResourceCount);
    }

    /// <summary>
    /// Asking for 301 out of 300 must leave no trace: the money stays, the paid event is silent and
    /// nothing is added to the spent total.
    /// </summary>
    [Theory]
    [InlineData(300, 300, true, 0)]
    [InlineData(300, 301, false, 300)]
    [InlineData(0, 1, false, 0)]
    public void Taking_money_takes_all_of_it_or_nothing(int money, int ask, bool taken, int left)
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(money);
        var paid = new VoidEventMediatorSO();
        var heard = 0;
        paid.EventRaised.AddListener(() => heard++);
        var stack = EconomyRig.Stack(test, data, paid: paid);

        Assert.Equal(taken, stack.GetMoney(ask));
        Assert.Equal(left, data.MoneyCount);
        Assert.Equal(taken ? 1 : 0, heard);
        Assert.Equal(taken ? ask : 0, data.MoneySpentCount);
    }

    /// <summary>
    /// A death can reach the stack by a direct call, by the event channel, or by both. In the last
    /// case the second notice must not burst again.
    /// </summary>
    [Theory]
    [InlineData("die state")]
    [InlineData("channel")]
    [InlineData("both")]
    public void The_stack_bursts_once_per_death_stays_hidden_and_shows_again_at_the_respawn(string by)
    {
        using var test = new TestWorld();
        var died = new VoidEventMediatorSO();
        var respawned = new VoidEventMediatorSO();
        var burst = test.Add("Burst", new ParticleEffect { PlayOnAwake = false });
        var data = EconomyRig.Data(600);
        var stack = EconomyRig.Stack(test, data, died, respawned, burst);
        Assert.Equal(3, Shown(stack));

        if (by != "channel")
        {
            stack.DropResourceAndDisable();
        }

        if (by != "die state")
        {
            died.RaiseEvent();
        }

        Assert.Equal(1, burst.PlayCount);
        Assert.Equal(0, Shown(stack));
        // The money still counts while the stack is hidden: 600 + 200 = 800 gives the four objects
        // shown at the respawn.
        data.AddMoney(200);
        Assert.Equal(0, Shown(stack));

        if (by != "channel")
        {
            stack.EnableAndShowResource();
        }

        if (by != "die state")
        {
            respawned.RaiseEvent();
        }

        Assert.Equal(4, Shown(stack));
        Assert.False(stack.IsDisabled);
        // The respawn has to clear the once-per-death guard, so a second death bursts again.
        stack.DropResourceAndDisable();
        Assert.Equal(2, burst.PlayCount);
    }

    [Fact]
    public void A_fake_pack_waits_inactive_on_top_of_a_full_stack_turned_like_the_stack()
    {
        using var test = new TestWorld();
        var stack = EconomyRig.Stack(test, EconomyRig.Data(0));
        stack.Transform.Rotation = MathUtil.FromEuler(0f, 45f, 0f);
        var pack = stack.GetFakeMoneyPack()!;
        Assert.False(pack.Owner.ActiveSelf);
        // Index 4 is the top of the five objects. The stack holds no money here, so the pack's
        // place does not depend on how many are shown.
        Assert.Equal(stack.MoneyDisplayObjects![4]!.Transform.Position, pack.Transform.Position);
        // A dot product near 1 means the same rotation, and the margin allows for rounding.
        Assert.True(Quaternion.Dot(stack.Transform.Rotation, pack.Transform.Rotation) > 0.999f);

        // Without display objects there is no top to place a pack on, so the result is null.
        var bare = test.Add("Bare", new ResourcePoint { PlayerData = EconomyRig.Data(0) });
        Assert.Null(bare.GetFakeMoneyPack());
    }

    [Fact]
    public void Stacked_pack_objects_rise_in_columns_and_come_off_the_top()
    {
        using var test = new TestWorld();
        var data = EconomyRig.Data(0, 500);
        var parent = test.Create("Back");
        var point = test.Add("Point", new ResourcePoint { PlayerData = data, YOffset = 0.1f, ZOffset = -0.3f, MaxPacksInColumn = 2 }, parent.Transform);
        var factory = EconomyRig.Factory(test, 3);
        var packs = Enumerable.Range(0, 3).Select(_ =>
        {
            var p = factory.GetResource()!;
            p.Owner.SetActive(true);
            return p;
        }).ToArray();

        foreach (var p in packs)
        {
            point.AddResource(p);
        }

        // The point itself moves to the next free slot. Two packs fill the first column and the
        // third starts the second, so the next slot is one level up (0.1) and one column back
        // (-0.3).
        Assert.Equal(new Vector3(0f, 0.1f, -0.3f), point.Transform.LocalPosition);
        Assert.Equal(300, data.MoneyCount);
        // Packs hang from the point's parent, not the point, so they stay put when the point moves
        // on.
        Assert.Same(parent.Transform, packs[2].Transform.Parent);

        Assert.Same(packs[2], point.GetResource());
        Assert.Same(packs[1], point.GetResource());
        // One pack is left, so the next slot is the second level of the first column.
        Assert.Equal(new Vector3(0f, 0.1f, 0f), point.Transform.LocalPosition);
        Assert.Equal(100, data.MoneyCount);
        Assert.Same(packs[0], point.GetResource());
        Assert.Null(point.GetResource());
    }

    private static int Shown(ResourcePoint stack) => stack.MoneyDisplayObjects!.Count(d => d!.ActiveSelf);
}
