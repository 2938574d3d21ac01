/*
 * Plays a level in one rig, quits it, and builds a second rig on the same save folder, channels
 * and player data to see what the new run restores. The first frame of each rig does the loading,
 * so the second one is stepped once before its state is checked. One test leaves the level
 * unfinished and expects everything back; the other wins it and expects only the counters to
 * survive.
 */
using System.Collections.Generic;
using Tollbridge.Game.Level;
using Xunit;

namespace Tollbridge.Game.Tests.Level.Save;

/// <summary>A level played partly, the game quit, and a new run of the same file finding everything as it was left.</summary>
public sealed class SaveRoundTripTests
{
    private readonly LevelRig.Channels _ch = new();

    [Fact]
    public void A_new_run_finds_every_purchase_capture_and_counter_as_it_was_left()
    {
        using var folder = new SaveFolder();
        // With a capacity of 200, 160 added less 30 and 80 paid leaves 50, which the checks at the
        // end expect to come back.
        var playerData = LevelRig.NewPlayerData(200);
        using (var first = new LevelRig(_ch, playerData))
        {
            first.T.Step();
            playerData.AddMoney(160);
            first.Pay(first.PurchaseA, 30);
            first.Pay(first.PurchaseB, 80);
            first.T.Step(10);
            first.SpawnerB.SetCaptured(true, true);
            first.Goals.CompanionsArmed = 1;
            first.T.Step(10);
            first.Quit();
        }

        using var second = new LevelRig(_ch, playerData);
        var completions = new List<string>();
        // The listeners are added before the first step, because restoring a finished purchase
        // announces its completion during that step. A, with 30 of 50 paid, must stay silent.
        second.PurchaseB.PurchaseCompleted += () => completions.Add("B");
        second.PurchaseA.PurchaseCompleted += () => completions.Add("A");
        second.T.Step();

        Assert.Equal(20, second.PurchaseA.Price);
        Assert.False(second.PurchaseA.PurchasePaid);
        Assert.True(second.PurchaseB.PurchasePaid);
        Assert.Equal(["B"], completions);
        Assert.False(second.SpawnerA.IsCaptured);
        Assert.True(second.SpawnerB.IsCaptured);
        Assert.Equal(110, playerData.MoneySpentCount);
        Assert.Equal(1, second.Goals.CompanionsArmed);
        // 50 of a capacity of 200 carried: a quarter of the base capacity comes back.
        Assert.Equal(50, playerData.MoneyCount);
        Assert.Equal(40, second.Hospital.Price);
    }

    [Fact]
    public void After_a_win_the_level_is_replayed_from_nothing_but_keeps_its_counters()
    {
        using var folder = new SaveFolder();
        var playerData = LevelRig.NewPlayerData();
        var completed = new List<bool>();
        _ch.LevelCompleted.ValueChanged.AddListener(completed.Add);
        using (var first = new LevelRig(_ch, playerData))
        {
            first.T.Step();
            playerData.AddMoney(100);
            first.Pay(first.PurchaseA, 50);
            first.SpawnerA.SetCaptured(true, false);
            first.Goals.CompanionsArmed = 2;
            first.T.World.ApplicationPause(true);
            _ch.PlayerWon.RaiseEvent();
            first.Quit();
        }

        using var replay = new LevelRig(_ch, playerData);
        replay.T.Step();

        Assert.Equal(50, replay.PurchaseA.Price);
        Assert.False(replay.PurchaseA.PurchasePaid);
        Assert.False(replay.SpawnerA.IsCaptured);
        Assert.Equal(50, playerData.MoneySpentCount);
        Assert.Equal(2, replay.Goals.CompanionsArmed);
        Assert.Equal(0, playerData.MoneyCount);
        // The false comes from the start of the first run and the true from the start of the
        // replay; the win itself raises nothing on this channel.
        Assert.Equal([false, true], completed);
        Assert.True(replay.LevelHandler.LevelCompleted);
        // The win had moved the current level on to the next one, and starting the replay sets it
        // back.
        Assert.Equal(LevelRig.LevelId, folder.Player["currentLevel"]!.GetValue<int>());
        _ch.LevelCompleted.ValueChanged.RemoveListener(completed.Add);
    }
}
