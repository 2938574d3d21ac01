/*
 * Checks two helpers for test scenes: a save handler that works without the full level set-up, and
 * a loader that moves on to the next level by itself. The first test seeds a record, then follows
 * one purchase through loading, paying, a death and the quit, with the static diagnostic log
 * showing when loading and saving happen. The second counts the seconds until the scene changes.
 */
using System.Collections.Generic;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Tollbridge.Game.Tests.Level.Loading;
using Xunit;

namespace Tollbridge.Game.Tests.Level.Save;

public sealed class TestSceneHandlerTests
{
    [Fact]
    public void The_test_handler_loads_on_the_first_frame_saves_on_destruction_and_says_so()
    {
        using var folder = new SaveFolder();
        // 15 of the purchase's 40 is already paid, so 25 must be left after loading.
        folder.Write("""{"LevelData":[{"levelIndex":1,"purchasePoints":[{"pricePaid":15,"purchasePaid":false}]}],"PlayerData":{}}""");
        var lines = new List<string>();
        DiagnosticLog.LineWritten += lines.Add;
        var ended = new AbstractPurchaseControllerEventMediator();
        var died = new VoidEventMediatorSO();
        try
        {
            using var t = new TestWorld();
            var data = new PlayerData { BaseHealth = 1f };
            data.Init(100, 100, 0, 0, 0, 1f);
            var purchase = t.Add("purchase", new AbstractPurchaseController { FullPrice = 40, PlayerData = data });
            t.Add("save", new TestSaveProgressHandler { PurchaseControllers = [purchase], PurchaseEndedEventMediator = ended, PlayerDiedEventMediator = died });
            // Adding the handler loads nothing; that waits for the first frame.
            Assert.Empty(lines);

            t.Step();
            Assert.Equal(25, purchase.Price);
            // Paying 5 leaves 20, and the death puts the price back to the full 40. The 10 paid
            // next is therefore the whole amount saved, not 15 + 5 + 10.
            purchase.Pay(5);
            ended.OnValueChanged(purchase);
            died.RaiseEvent();
            Assert.Equal(40, purchase.Price);
            purchase.Pay(10);
            t.World.Quit();

            Assert.Equal([TestSaveProgressHandler.LoadingLine, TestSaveProgressHandler.SavingLine], lines);
            Assert.Equal("""[{"pricePaid":10,"purchasePaid":false}]""", folder.Level(1)["purchasePoints"]!.ToJsonString());
            Assert.Equal(0, died.EventRaised.ListenerCount);
            Assert.Equal(0, ended.ValueChanged.ListenerCount);
        }
        finally
        {
            // The log event is static, so a listener left on it would go on collecting lines from
            // later tests.
            DiagnosticLog.LineWritten -= lines.Add;
        }
    }

    [Fact]
    public void A_test_scene_moves_on_to_the_next_level_on_its_first_frame()
    {
        using var folder = new SaveFolder();
        using var rig = new LoadingRig(levels: 2);
        rig.Boot();
        rig.Loader!.Owner.AddComponent<TestFirstSceneLoader>();

        var seconds = rig.SecondsUntilSceneChanges();

        Assert.Equal(2, rig.ActiveIndex);
        Assert.InRange(seconds, 1f, 1.1f);
    }
}
