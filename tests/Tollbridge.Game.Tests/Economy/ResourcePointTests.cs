/*
 * Checks that the visible money stack follows the player's money while it is active, catches up
 * when switched back on, and lets go once destroyed. The tests change PlayerData directly and
 * count the active display objects. With a capacity of 500 and five objects, each one stands for a
 * full 100.
 */
using System.Linq;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Xunit;

namespace Tollbridge.Game.Tests.Economy;

public sealed class ResourcePointTests
{
    [Fact]
    public void A_stack_switched_off_and_on_catches_up_with_the_money_and_follows_it_again()
    {
        using var test = new TestWorld();
        var data = new PlayerData { BaseHealth = 10f };
        data.Init(200, 500, 0, 0, 3, 10f);
        // Display objects outside the stack's own tree, so switching the stack leaves their flags readable.
        var displays = Enumerable.Range(0, 5).Select(i => test.Create("Pack" + i)).ToArray();
        var stack = test.Add("Stack", new ResourcePoint { PlayerData = data, MoneyDisplayObjects = displays });
        Assert.Equal(2, Shown(displays));

        // Money added while the stack is off goes unseen: the player now has 400, but two objects
        // stay shown.
        stack.Owner.SetActive(false);
        data.AddMoney(200);
        Assert.Equal(2, Shown(displays));

        // Switching on redraws from the current amount, without waiting for another change of
        // money.
        stack.Owner.SetActive(true);
        Assert.Equal(4, Shown(displays));
        // 400 - 300 leaves 100, so one object remains. This change arrives through the renewed
        // subscription.
        data.TakeMoney(300);
        Assert.Equal(1, Shown(displays));
        Assert.Equal(1, stack.ResourceCount);
    }

    [Fact]
    public void A_destroyed_stack_no_longer_follows_the_money()
    {
        using var test = new TestWorld();
        var data = new PlayerData { BaseHealth = 10f };
        data.Init(100, 500, 0, 0, 3, 10f);
        var displays = Enumerable.Range(0, 5).Select(i => test.Create("Pack" + i)).ToArray();
        var stack = test.Add("Stack", new ResourcePoint { PlayerData = data, MoneyDisplayObjects = displays });
        Assert.Equal(1, Shown(displays));

        // The displays are separate objects and outlive the stack. If it were still subscribed,
        // the 500 reached below would light all five.
        test.World.DestroyImmediate(stack.Owner);
        data.AddMoney(400);

        Assert.Equal(1, Shown(displays));
    }

    private static int Shown(SceneObject[] displays) => displays.Count(d => d.ActiveSelf);
}
