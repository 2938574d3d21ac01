/*
 * Tests the goals component that takes its targets from a GoalsData. Most cases follow one path:
 * fill the rig's level, add the goals, call SetGoals, act on a spawner, store, vault or the
 * player's record, then compare the rig's log or the goal pairs of count and total. Others cover
 * work done before the goals were set, missing data, the undoing of purchases after a death, and
 * the removal of listeners. SetGoals has to come before the action, since that is when the
 * component starts to count.
 */
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Tollbridge.Game.Tests.Level;
using Xunit;

namespace Tollbridge.Game.Tests.Level.Goals;

/// <summary>The goals read from goal data: what each counts, what it announces and when, and the must-not-die rule.</summary>
public sealed class LevelProgressControllerTests : System.IDisposable
{
    /// <summary>
    /// Each test gets its own rig, because the test framework creates the class anew and disposes
    /// it afterwards.
    /// </summary>
    private readonly GoalsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Gives all six goals a target above zero. The must-not-die rule is on unless a test turns it
    /// off.
    /// </summary>
    private static GoalsData AllGoals(bool mustNotDie = true) => new()
    {
        EnemySpawnersToCaptureCount = 2,
        StoresToOpenCount = 1,
        VaultsToOpenCount = 1,
        MoneyToSpendAmount = 500,
        CompanionsToHireCount = 3,
        CompanionsToArmCount = 2,
        MustNotDie = mustNotDie,
    };

    [Fact]
    public void Setting_the_goals_announces_all_six_then_the_rule_then_goals_changed()
    {
        // The level has one spawner while the target is 2, so the total in "capture 0/2" comes
        // from the goal data and not from what stands in the scene.
        _rig.AddSpawner();
        _rig.AddStore();
        _rig.AddVault();
        var goals = _rig.AddGoals(AllGoals());

        goals.SetGoals();

        Assert.Equal(["capture 0/2", "hire 0/3", "arm 0/2", "money 0/500", "stores 0/1", "vaults 0/1", "mustNotDie True", "goalsChanged"], _rig.Log);
    }

    [Fact]
    public void The_first_events_announce_five_goals_with_the_restored_arm_count_then_the_rule_then_goals_changed()
    {
        var goals = _rig.AddGoals(AllGoals(mustNotDie: false));
        goals.SetGoals();
        // Marks the end of what SetGoals announced, so that the next check sees the first events
        // alone.
        var mark = _rig.Log.Count;

        // The level save handler restores it without an event.
        goals.CompanionsArmed = 2;
        goals.FireFirstEvents();

        // The order differs from the one SetGoals uses, and the vaults goal is not among these
        // events.
        Assert.Equal(["stores 0/1", "money 0/500", "hire 0/3", "arm 2/2", "capture 0/2", "mustNotDie False", "goalsChanged"], _rig.Since(mark));
    }

    [Theory]
    [InlineData("capture", "capture 1/2")]
    [InlineData("store", "stores 1/1")]
    [InlineData("vault", "vaults 1/1")]
    [InlineData("spend", "money 120/500")]
    [InlineData("restore spent", "money 300/500")]
    [InlineData("hire three, one dies", "hire 2/3")]
    [InlineData("arm", "arm 1/2")]
    public void Each_goal_counts_its_own_source_and_announces_it_on_its_channel(string action, string expected)
    {
        var spawner = _rig.AddSpawner();
        _rig.AddSpawner();
        var store = _rig.AddStore();
        var vault = _rig.AddVault();
        var goals = _rig.AddGoals(AllGoals());
        goals.SetGoals();
        // Taken after SetGoals, whose own goalsChanged would otherwise fail the last check.
        var mark = _rig.Log.Count;

        switch (action)
        {
            case "capture":
                spawner.SetCaptured(true, true);
                break;
            case "store":
                store.PurchaseController!.SetPurchasePaid(true);
                break;
            case "vault":
                vault.OpenVault();
                break;
            case "spend":
                _rig.PlayerData.TakeMoney(120);
                break;
            case "restore spent":
                _rig.PlayerData.TakeMoney(50);
                // Sets the spent amount outright: the 50 taken before is replaced, giving 300 and
                // not 350.
                _rig.PlayerData.SetMoneySpentCount(300);
                break;
            case "hire three, one dies":
                // Three places taken bring the count to 3; handing the first back lowers it to 2,
                // so this goal can go down as well as up.
                var first = _rig.PlayerData.GetCompanionPlace();
                _rig.PlayerData.GetCompanionPlace();
                _rig.PlayerData.GetCompanionPlace();
                _rig.PlayerData.ReturnCompanionPlace(first);
                break;
            default:
                goals.CountCompanionArmed();
                break;
        }

        // Only the last entry is compared, because some actions announce more than once on the
        // way, as hiring three companions does.
        Assert.Equal(expected, _rig.Log[^1]);
        // A changed count is not a changed set of goals, so this event must stay out.
        Assert.DoesNotContain(_rig.Since(mark), e => e.StartsWith("goalsChanged", System.StringComparison.Ordinal));
    }

    [Fact]
    public void A_spawner_captured_freed_and_captured_again_counts_twice()
    {
        var spawner = _rig.AddSpawner();
        _rig.AddSpawner();
        _rig.AddSpawner();
        var goals = _rig.AddGoals(new GoalsData { EnemySpawnersToCaptureCount = 3 });
        goals.SetGoals();

        spawner.SetCaptured(true, true);
        // Freeing neither lowers the count nor announces anything: it goes 0, 1, stays at 1, then
        // reaches 2. The goal counts captures, not spawners held at the moment.
        spawner.SetCaptured(false, false);
        spawner.SetCaptured(true, true);

        Assert.Equal(["capture 0/3", "capture 1/3", "capture 2/3"], _rig.Log.FindAll(e => e.StartsWith("capture", System.StringComparison.Ordinal)));
        Assert.Equal((2, 3), goals.SpawnersGoal);
    }

    [Fact]
    public void What_is_already_done_when_the_goals_are_set_counts_at_once_and_never_again()
    {
        var spawner = _rig.AddSpawner();
        _rig.AddSpawner();
        // Set directly and before SetGoals, so the goals have to find it by looking at the
        // spawner's state.
        spawner.IsCaptured = true;
        var store = _rig.AddStore();
        store.PurchaseController!.SetPurchasePaid(true);
        var vault = _rig.AddVault();
        vault.OpenVault();
        var goals = _rig.AddGoals(AllGoals());

        goals.SetGoals();
        // This call and the next touch a spawner and a store that were already counted; each count
        // must stay at 1.
        spawner.Init();
        store.PurchaseController.SetPurchasePaid(true);

        Assert.Equal((1, 2), goals.SpawnersGoal);
        Assert.Equal((1, 1), goals.StoresGoal);
        Assert.Equal((1, 1), goals.VaultsGoal);
    }

    [Fact]
    public void A_capture_restored_at_level_start_is_counted_once()
    {
        var spawners = new[] { _rig.AddSpawner(), _rig.AddSpawner() };
        // Restores the second spawner at the moment the manager loads progress, which is after
        // SetGoals.
        _rig.T.Add("save", new RecordingSaveHandler { OnLoad = () => spawners[1].IsCaptured = true });
        _rig.AddGoals(new GoalsData { EnemySpawnersToCaptureCount = 2 });
        _rig.T.Add("manager", new GameManager());

        _rig.T.Step();

        // The entries are SetGoals with 0/2, the restored capture with 1/2, and the first events
        // repeating 1/2. Counting the capture twice would show 2/2.
        Assert.Equal(["capture 0/2", "capture 1/2", "capture 1/2"], _rig.Log.FindAll(e => e.StartsWith("capture", System.StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Targets_of_zero_or_no_goal_data_announce_every_goal_with_a_total_of_zero(bool withGoalsData)
    {
        var spawner = _rig.AddSpawner();
        // Goal data with a zero target and no goal data at all are different cases, told apart by
        // what happens after SetGoals.
        var goals = _rig.AddGoals(withGoalsData ? new GoalsData { EnemySpawnersToCaptureCount = 0 } : null);

        goals.SetGoals();
        spawner.SetCaptured(true, true);
        _rig.PlayerData.TakeMoney(100);

        // With data, the sources are still counted against a total of zero, as in "capture 1/0".
        // Without data nothing is counted after the opening announcements.
        var counted = withGoalsData ? new[] { "capture 1/0", "money 100/0" } : [];
        Assert.Equal([
            "capture 0/0", "hire 0/0", "arm 0/0", "money 0/0", "stores 0/0", "vaults 0/0",
            "mustNotDie False", "goalsChanged", .. counted,
        ], _rig.Log);
        // With the rule off, the goals do not subscribe to the player's death.
        Assert.Equal(0, _rig.PlayerDied.EventRaised.ListenerCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_death_undoes_every_resettable_purchase_only_in_a_must_not_die_level(bool mustNotDie)
    {
        var store = _rig.AddStore(price: 200);
        var storePurchase = store.PurchaseController!;
        var gate = _rig.T.Add("gate", new AbstractPurchaseController { FullPrice = 80, PlayerData = _rig.PlayerData });
        var hospital = _rig.T.Add("hospital", new HospitalPurchaseController { FullPrice = 40, PlayerData = _rig.PlayerData });
        var healZone = _rig.T.Add("heal", new HealthPurchaseController { PlayerData = _rig.PlayerData });
        var goals = _rig.AddGoals(new GoalsData { StoresToOpenCount = 1, MustNotDie = mustNotDie });
        // The full prices must be in place at this point, before any payment, since they are what
        // a death puts back.
        goals.SetGoals();
        // Covers three states: the store is paid in full, the gate has 30 of 80 paid and 50 left,
        // and the hospital is marked as paid while its price stays at 40.
        storePurchase.Pay(200);
        gate.Pay(30);
        hospital.SetPurchasePaid(true);

        _rig.PlayerDied.RaiseEvent();

        Assert.Equal(!mustNotDie, storePurchase.PurchasePaid);
        Assert.Equal(!mustNotDie, store.IsOpen);
        Assert.Equal(!mustNotDie, store.Building!.ActiveSelf);
        // A death under the rule restores 200 for the store and 80 for the gate; without it they
        // stay at 0 and 50.
        Assert.Equal(mustNotDie ? 200 : 0, storePurchase.Price);
        Assert.Equal(mustNotDie ? 80 : 50, gate.Price);
        Assert.Equal(!mustNotDie, hospital.PurchasePaid);
        Assert.Equal(40, hospital.Price);
        // The heal zone has no entry among the remembered prices, so it is not one of the
        // purchases a death resets.
        Assert.False(goals.PriceOfPurchaseControllers.ContainsKey(healZone));
        // The counters keep what they counted.
        Assert.Equal((1, 1), goals.StoresGoal);
    }

    [Fact]
    public void The_goals_take_every_listener_off_the_run_assets_when_the_level_goes()
    {
        var spawner = _rig.AddSpawner();
        var store = _rig.AddStore();
        var vault = _rig.AddVault();
        var goals = _rig.AddGoals(AllGoals());
        goals.SetGoals();
        // Shows that a listener was there to begin with, so the zero at the end means it was
        // removed.
        Assert.Equal(1, _rig.PlayerDied.EventRaised.ListenerCount);

        // Only the goals go; the player's record, the channels and the spawner, store and vault
        // live on and could still reach a listener left behind.
        _rig.T.World.DestroyImmediate(goals.Owner);
        var mark = _rig.Log.Count;
        _rig.PlayerData.TakeMoney(10);
        _rig.PlayerData.GetCompanionPlace();
        spawner.SetCaptured(true, true);
        store.PurchaseController!.SetPurchasePaid(true);
        vault.OpenVault();

        Assert.Empty(_rig.Since(mark));
        Assert.Equal(0, _rig.PlayerDied.EventRaised.ListenerCount);
    }
}
