/*
 * Drives a small level through LevelRig and checks at which moments progress moves from the scene
 * into the save document in memory, and from there into the file. A test opens a SaveFolder first,
 * then builds the rig on the test's channels, and usually takes one step, because loading and the
 * first write happen on the first frame. It then pays, captures or raises an event and looks at
 * the file, the document in memory or the scene. Comparing the whole text before and after shows
 * that a moment wrote nothing new.
 */
using System.Collections.Generic;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;
using Xunit;

namespace Tollbridge.Game.Tests.Level.Save;

/// <summary>When progress reaches the file, moment by moment, for the level and the player-stats handlers.</summary>
public sealed class SaveHandlerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so listeners do not carry over
    /// from one case to the next through these channels.
    /// </summary>
    private readonly LevelRig.Channels _ch = new();

    /// <summary>
    /// Compared as compact JSON text, so the order, the field names and any missing or extra entry
    /// count as well as the values.
    /// </summary>
    private static string Purchases(SaveFolder f) => f.Level(LevelRig.LevelId)["purchasePoints"]!.ToJsonString();

    private static string Spawners(SaveFolder f) => f.Level(LevelRig.LevelId)["enemySpawners"]!.ToJsonString();

    /// <summary>
    /// Reads the static document instead of the file, so it can be ahead of what is on disk. It
    /// needs a document that already has a record for this level, so it is used only after the
    /// first step.
    /// </summary>
    private static string InMemory(string key) => AbstractSaveProgressHandler.SaveData!.GetLevelData(LevelRig.LevelId)![key]!.ToJsonString();

    [Fact]
    public void First_start_creates_the_file_and_the_level_start_writes_the_current_level()
    {
        using var folder = new SaveFolder();
        using var rig = new LevelRig(_ch, LevelRig.NewPlayerData());

        rig.T.Step();

        Assert.Equal(LevelRig.LevelId, folder.Player["currentLevel"]!.GetValue<int>());
        Assert.Equal(100, folder.Player["maxMoneyCount"]!.GetValue<int>());
        // The list opens with a record for level 0, even though another level is being played.
        Assert.Equal(0, folder.Json["LevelData"]![0]!["levelIndex"]!.GetValue<int>());
    }

    [Fact]
    public void Stopping_paying_updates_the_entry_in_memory_only()
    {
        using var folder = new SaveFolder();
        using var rig = new LevelRig(_ch, LevelRig.NewPlayerData());
        rig.T.Step();
        rig.PlayerData.AddMoney(100);
        // Taken after the first step, because the start of the level writes the file itself.
        var before = folder.Text;

        rig.Pay(rig.PurchaseB, 30);

        Assert.Equal(before, folder.Text);
        Assert.Equal("""[{"pricePaid":0,"purchasePaid":false},{"pricePaid":30,"purchasePaid":false}]""", InMemory("purchasePoints"));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("focus lost")]
    [InlineData("scene destroyed")]
    public void Pause_focus_loss_and_scene_destruction_save_everything(string moment)
    {
        using var folder = new SaveFolder();
        using var rig = new LevelRig(_ch, LevelRig.NewPlayerData());
        rig.T.Step();
        rig.PlayerData.AddMoney(100);
        // A costs 50 and is paid off here, while B costs 80 and stays open with 30 paid, so the
        // record holds one finished and one unfinished purchase.
        rig.Pay(rig.PurchaseA, 50);
        rig.Pay(rig.PurchaseB, 30);
        rig.SpawnerB.SetCaptured(true, false);
        rig.Goals.CompanionsArmed = 3;

        switch (moment)
        {
            case "pause":
                rig.T.World.ApplicationPause(true);
                break;
            case "focus lost":
                rig.T.World.ApplicationFocus(false);
                break;
            default:
                rig.Quit();
                break;
        }

        Assert.Equal("""[{"pricePaid":50,"purchasePaid":true},{"pricePaid":30,"purchasePaid":false}]""", Purchases(folder));
        Assert.Equal("""[{"isCaptured":false},{"isCaptured":true}]""", Spawners(folder));
        // 50 for A and 30 for B make 80 spent. Of the 100 added 20 remain, and 20 of a capacity of
        // 100 is saved as a share of 0.2.
        Assert.Equal(80, folder.Level(LevelRig.LevelId)["moneySpentCount"]!.GetValue<int>());
        Assert.Equal(3, folder.Level(LevelRig.LevelId)["companionsArmedCount"]!.GetValue<int>());
        Assert.Equal(20, folder.Player["moneyCount"]!.GetValue<int>());
        Assert.Equal("0.2", folder.Player["moneyPercentage"]!.ToJsonString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Resuming_or_gaining_focus_writes_nothing(bool pause)
    {
        using var folder = new SaveFolder();
        using var rig = new LevelRig(_ch, LevelRig.NewPlayerData());
        rig.T.Step();
        rig.PlayerData.AddMoney(100);
        rig.Pay(rig.PurchaseB, 30);
        // The 30 paid is in memory but not yet in the file, so a save on resuming or gaining focus
        // would change the text.
        var before = folder.Text;

        if (pause)
        {
            rig.T.World.ApplicationPause(false);
        }
        else
        {
            rig.T.World.ApplicationFocus(true);
        }

        Assert.Equal(before, folder.Text);
    }

    [Fact]
    public void A_death_resets_unfinished_purchases_in_the_scene_and_repeats_the_completed_flag()
    {
        using var folder = new SaveFolder();
        using var rig = new LevelRig(_ch, LevelRig.NewPlayerData());
        var completed = new List<bool>();
        _ch.LevelCompleted.ValueChanged.AddListener(completed.Add);
        rig.T.Step();
        rig.PlayerData.AddMoney(100);
        rig.Pay(rig.PurchaseA, 50);
        rig.Pay(rig.PurchaseB, 30);
        var before = folder.Text;

        _ch.PlayerDied.RaiseEvent();

        // The 30 paid towards B is dropped and its full price of 80 is back, while A was paid off
        // and stays so.
        Assert.Equal(80, rig.PurchaseB.Price);
        Assert.True(rig.PurchaseA.PurchasePaid);
        // One false comes from the start of the level, the other from the death.
        Assert.Equal([false, false], completed);
        Assert.Equal(before, folder.Text);
        // The record still holds what was paid until the next save.
        Assert.Equal("""[{"pricePaid":50,"purchasePaid":true},{"pricePaid":30,"purchasePaid":false}]""", InMemory("purchasePoints"));
        _ch.LevelCompleted.ValueChanged.RemoveListener(completed.Add);
    }

    [Fact]
    public void A_death_in_a_must_not_die_level_zeroes_the_record_frees_the_spawners_and_empties_the_money()
    {
        using var folder = new SaveFolder();
        using var rig = new LevelRig(_ch, LevelRig.NewPlayerData(), mustNotDie: true);
        rig.T.Step();
        rig.PlayerData.AddMoney(100);
        rig.Pay(rig.PurchaseA, 50);
        rig.SpawnerA.SetCaptured(true, false);

        _ch.PlayerDied.RaiseEvent();

        Assert.False(rig.SpawnerA.IsCaptured);
        // Unlike after an ordinary death, the finished purchase A is cleared too, and the record
        // in memory is zeroed at once.
        Assert.Equal("""[{"pricePaid":0,"purchasePaid":false},{"pricePaid":0,"purchasePaid":false}]""", InMemory("purchasePoints"));
        Assert.Equal("""[{"isCaptured":false},{"isCaptured":false}]""", InMemory("enemySpawners"));
        Assert.Equal(0, folder.Player["moneyCount"]!.GetValue<int>());

        // Later saves of the player's money are skipped for the rest of the level.
        rig.PlayerData.AddMoney(40);
        // If this save were not skipped for the player's money, the file would now hold the 40
        // just added.
        rig.T.World.ApplicationPause(true);
        Assert.Equal(0, folder.Player["moneyCount"]!.GetValue<int>());
    }

    [Fact]
    public void A_win_marks_the_level_moves_the_current_level_on_and_skips_later_saves()
    {
        using var folder = new SaveFolder();
        using var rig = new LevelRig(_ch, LevelRig.NewPlayerData());
        rig.T.Step();
        rig.PlayerData.AddMoney(100);
        rig.Pay(rig.PurchaseA, 50);
        rig.SpawnerA.SetCaptured(true, false);
        rig.Goals.CompanionsArmed = 2;
        // Saves the paid purchase, the capture and the counters first, so the win has something in
        // the file to clear and something to keep.
        rig.T.World.ApplicationPause(true);

        _ch.PlayerWon.RaiseEvent();
        var afterWin = folder.Text;
        // Still paying while the win screen shows: nothing of it may creep back into the won level's record.
        rig.PlayerData.AddMoney(100);
        // A payment normally updates the record in memory, so after a win it would put 20 into B's
        // cleared entry if the handler still listened.
        rig.Pay(rig.PurchaseB, 20);
        rig.T.World.ApplicationPause(true);
        rig.T.World.ApplicationFocus(false);
        rig.Quit();
        // The next level's first write carries the whole document kept in memory.
        BriskJSONSerializer.SerializeDataToJson(AbstractSaveProgressHandler.SaveData);

        // The document in memory has just been written over the file, so equal text proves two
        // things: the pause, the focus loss and the quit saved nothing new, and the late payment
        // did not reach the document in memory either.
        Assert.Equal(afterWin, folder.Text);
        var record = folder.Level(LevelRig.LevelId);
        Assert.True(record["levelCompleted"]!.GetValue<bool>());
        Assert.Equal(LevelRig.LevelId + 1, folder.Player["currentLevel"]!.GetValue<int>());
        Assert.Equal("""[{"pricePaid":0,"purchasePaid":false},{"pricePaid":0,"purchasePaid":false}]""", Purchases(folder));
        Assert.Equal("""[{"isCaptured":false},{"isCaptured":false}]""", Spawners(folder));
        // The counters outlive the win although purchases and captures are cleared: the 50 spent
        // before it stays, and the 20 paid afterwards is not added.
        Assert.Equal(50, record["moneySpentCount"]!.GetValue<int>());
        Assert.Equal(2, record["companionsArmedCount"]!.GetValue<int>());
        // 100 added less 50 paid left the player with 50 at the win, yet zero is saved, so that
        // money is not carried on.
        Assert.Equal(0, folder.Player["moneyCount"]!.GetValue<int>());
        Assert.Equal("0", folder.Player["moneyPercentage"]!.ToJsonString());
        // The spawners themselves stay captured in the won level.
        Assert.True(rig.SpawnerA.IsCaptured);
    }

    [Fact]
    public void A_focus_loss_before_the_first_frame_leaves_the_saved_progress_alone()
    {
        using var folder = new SaveFolder();
        // Here 30 of A's price of 50 is already paid and half of the money capacity is filled,
        // which a freshly built scene knows nothing of.
        folder.Write("""{"LevelData":[{"levelIndex":2,"purchasePoints":[{"pricePaid":30,"purchasePaid":false}],"moneySpentCount":30}],"PlayerData":{"currentLevel":2,"moneyCount":50,"moneyPercentage":0.5}}""");
        var before = folder.Text;
        using var rig = new LevelRig(_ch, LevelRig.NewPlayerData());

        // No step has run, so the scene has not taken in the saved record. Saving now would
        // replace the 30 paid and the 50 held with the scene's starting state.
        rig.T.World.ApplicationFocus(false);
        rig.T.World.ApplicationPause(true);

        Assert.Equal(before, folder.Text);
        rig.T.Step();
        // The first frame still loads the untouched record: 50 less 30 leaves 20 to pay, and 0.5
        // of a capacity of 100 gives 50.
        Assert.Equal(20, rig.PurchaseA.Price);
        Assert.Equal(50, rig.PlayerData.MoneyCount);
    }

    /// <summary>
    /// A share of 0.333 of 100 gives whole money, 33. Shares outside 0 to 1 are held to that range,
    /// so 7 fills the capacity of 100 and -2 gives nothing, and a capacity of 0 gives 0 even for a
    /// full share.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 100, 50)]
    [InlineData(0.333f, 100, 33)]
    [InlineData(1f, 0, 0)]
    [InlineData(7f, 100, 100)]
    [InlineData(-2f, 100, 0)]
    public void The_saved_money_share_starts_the_level_with_that_share_of_the_base_capacity(float share, int baseCapacity, int expectedMoney)
    {
        using var folder = new SaveFolder();
        // The invariant culture keeps the decimal mark a point; a comma from the machine's own
        // culture would make this invalid JSON.
        folder.Write("""{"LevelData":[],"PlayerData":{"moneyPercentage":""" + share.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}");
        var playerData = LevelRig.NewPlayerData(baseCapacity);
        // Fills the player's data with figures unlike the ones asserted below, so any value that
        // the level start failed to replace would show.
        playerData.Init(999, 999, 40, 5, 9, 1f);
        using var rig = new LevelRig(_ch, playerData);

        rig.T.Step();

        Assert.Equal(expectedMoney, playerData.MoneyCount);
        Assert.Equal(baseCapacity, playerData.MaxMoneyCount);
        Assert.Equal(0, playerData.CompanionCount);
        Assert.Equal(2, playerData.MaxCompanionCount);
        Assert.Equal(10f, playerData.CurrentHealth);
    }

    [Fact]
    public void A_money_capacity_of_zero_saves_a_share_of_zero()
    {
        using var folder = new SaveFolder();
        using var rig = new LevelRig(_ch, LevelRig.NewPlayerData(0));
        rig.T.Step();

        rig.T.World.ApplicationPause(true);

        // With no capacity the share would be 0 divided by 0, which is not a number in floating
        // point, so the zero has to come from handling that case.
        Assert.Equal("0", folder.Player["moneyPercentage"]!.ToJsonString());
    }

    [Fact]
    public void The_handlers_take_their_listeners_off_the_run_channels_when_the_level_goes()
    {
        using var folder = new SaveFolder();
        var playerData = LevelRig.NewPlayerData();
        // The channels belong to the test and outlive the rig, so a listener left behind by the
        // level can still be counted after this block.
        using (var rig = new LevelRig(_ch, playerData, mustNotDie: true))
        {
            rig.T.Step();
            rig.Quit();
        }

        Assert.Equal(0, _ch.PlayerDied.EventRaised.ListenerCount);
        Assert.Equal(0, _ch.PlayerWon.EventRaised.ListenerCount);
        Assert.Equal(0, _ch.PurchaseEnded.ValueChanged.ListenerCount);
    }

    [Fact]
    public void Left_out_kinds_of_purchase_are_not_saved()
    {
        using var folder = new SaveFolder();
        using var rig = new LevelRig(_ch, LevelRig.NewPlayerData());
        rig.T.Step();
        rig.PlayerData.AddMoney(100);
        rig.Pay(rig.Hospital, 40);
        rig.PlayerData.SetHealth(5f);
        rig.Pay(rig.HealZone, 1);

        rig.Quit();

        Assert.True(LevelDataSaveProgressHandler.IsUnsavedKind(rig.Hospital));
        Assert.True(LevelDataSaveProgressHandler.IsUnsavedKind(rig.HealZone));
        Assert.False(LevelDataSaveProgressHandler.IsUnsavedKind(rig.PurchaseA));
        // Only A and B have entries, and both are untouched: the payments to the hospital and the
        // heal zone neither add an entry nor land in another purchase's place.
        Assert.Equal("""[{"pricePaid":0,"purchasePaid":false},{"pricePaid":0,"purchasePaid":false}]""", Purchases(folder));
    }
}
