/*
 * Runs one must-not-die level from start-up to quitting, with real goals and a real save handler
 * under a GameManager. The test buys, captures and opens things, raises the player's death once,
 * and checks first the scene and then the saved record. Both the goals and the save handler are
 * given the same death channel, so the one event has to reset both sides.
 */
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Tollbridge.Game.Tests.Level.Save;
using Xunit;

namespace Tollbridge.Game.Tests.Level.Goals;

/// <summary>A must-not-die level brought up by the game manager with its save handler: what a death undoes in the scene and in the save.</summary>
public sealed class MustNotDieLevelTests
{
    private const int LevelId = 3;

    [Fact]
    public void A_death_closes_what_was_bought_puts_every_price_back_and_starts_the_record_again()
    {
        // Declared before the rig and therefore disposed after it, so the folder outlasts the
        // world that saves into it.
        using var folder = new SaveFolder();
        using var rig = new GoalsRig();
        var store = rig.AddStore(price: 200);
        var gate = rig.T.Add("gate", new AbstractPurchaseController { FullPrice = 80, PlayerData = rig.PlayerData });
        var spawner = rig.AddSpawner();
        var vault = rig.AddVault();
        var goals = rig.AddGoals(new GoalsData { EnemySpawnersToCaptureCount = 1, StoresToOpenCount = 1, VaultsToOpenCount = 1, MustNotDie = true });
        rig.T.Add("levelSave", new LevelDataSaveProgressHandler { LevelId = LevelId, PlayerData = rig.PlayerData, PlayerDiedEventMediator = rig.PlayerDied });
        rig.T.Add("manager", new GameManager { LevelId = LevelId });
        // The first frame lets the manager set up goals and saving; the purchases have to come
        // after it.
        rig.T.Step();

        // 230 is the sum of the two payments below; 200 pays for the store and 30 leaves 50 on the
        // gate.
        rig.PlayerData.TakeMoney(230);
        store.PurchaseController!.Pay(200);
        gate.Pay(30);
        spawner.SetCaptured(true, true);
        vault.OpenVault();
        vault.MoneyTaken = 100;
        Assert.True(store.IsOpen);

        rig.PlayerDied.RaiseEvent();

        Assert.False(store.PurchaseController.PurchasePaid);
        Assert.False(store.IsOpen);
        Assert.False(store.Building!.ActiveSelf);
        Assert.Equal(200, store.PurchaseController.Price);
        Assert.Equal(80, gate.Price);
        Assert.False(spawner.IsCaptured);
        // The goals keep what they counted.
        Assert.Equal((1, 1), goals.StoresGoal);

        // The record is read after quitting, so it shows what the next run would find.
        rig.T.World.Quit();
        var record = folder.Level(LevelId);
        // One entry each for the store and the gate, both back to nothing paid.
        Assert.Equal("""[{"pricePaid":0,"purchasePaid":false},{"pricePaid":0,"purchasePaid":false}]""", record["purchasePoints"]!.ToJsonString());
        Assert.Equal("""[{"isCaptured":false}]""", record["enemySpawners"]!.ToJsonString());
        Assert.Equal("""[{"moneyTaken":0}]""", record["vaults"]!.ToJsonString());
    }
}
