/*
 * Tests the goals component that derives its totals from the stores, vaults, spawner groups and
 * player's record it is given, without goal data. The tests call SetGoals, drive the level's
 * objects by hand and compare the rig's log. The spawners goal follows a path of its own: it
 * counts groups, and it is announced only after each group has run Init.
 */
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Xunit;

namespace Tollbridge.Game.Tests.Level.Goals;

/// <summary>The goals read off the level's contents.</summary>
public sealed class NoGoalsDataLevelProgressControllerTests : System.IDisposable
{
    private readonly GoalsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Totals_come_from_the_level_and_the_first_events_go_stores_money_companions_spawners()
    {
        // The collected total is the capacity of 1000 plus boosts of 500, 300 and 200, which makes
        // 2000. The 500 held in the vault is not part of it.
        var stores = new[] { _rig.AddStore(moneyBoost: 500), _rig.AddStore(moneyBoost: 300) };
        var vault = _rig.AddVault(capacityBoost: 200);
        var goals = _rig.AddGoalsFromContents([], stores, [vault]);

        goals.SetGoals();
        var mark = _rig.Log.Count;
        goals.FireFirstEvents();
        var first = _rig.Since(mark);
        _rig.PlayerData.AddMoney(100);
        stores[1].PurchaseController!.SetPurchasePaid(true);

        // Setting the goals announces them in a different order from the first events and leaves
        // the spawners out.
        Assert.Equal(["hire 0/5", "collected 350/2000", "stores 0/2", "goalsChanged"], _rig.Log.GetRange(0, mark));
        // No groups: the spawners goal was never set and announces nothing to do. No must-not-die rule.
        Assert.Equal(["stores 0/2", "collected 350/2000", "hire 0/5", "capture 0/0", "goalsChanged"], first);
        Assert.Equal(["collected 450/2000", "stores 1/2"], _rig.Since(mark + first.Count));
    }

    [Fact]
    public void The_spawners_goal_is_set_when_the_last_group_has_initialised_and_counts_whole_groups()
    {
        var a = _rig.AddSpawner();
        var b = _rig.AddSpawner();
        // An empty group stands next to two groups of one spawner each, so the total is 3 groups
        // although there are only 2 spawners.
        var groups = new[]
        {
            _rig.T.Add("empty", new EnemySpawnersController { AttachedSpawners = [] }),
            _rig.T.Add("groupA", new EnemySpawnersController { AttachedSpawners = [a] }),
            _rig.T.Add("groupB", new EnemySpawnersController { AttachedSpawners = [b] }),
        };
        var goals = _rig.AddGoalsFromContents(groups, [], []);
        goals.SetGoals();
        var mark = _rig.Log.Count;

        groups[0].Init();
        groups[1].Init();
        // Two of three groups are ready here, and nothing may have been announced yet.
        var beforeLast = _rig.Since(mark).Count;
        groups[2].Init();
        // Capturing its only spawner completes groupA and moves the count from 1 to 2; groupB
        // stays open.
        a.SetCaptured(true, true);
        // The group says so again; it is still one group.
        a.SetCaptured(true, true);

        Assert.Equal(0, beforeLast);
        // The empty group is captured from the start.
        Assert.Equal(["capture 1/3", "capture 2/3"], _rig.Since(mark));
    }

    [Fact]
    public void The_goals_follow_the_living_squad_and_leave_the_player_s_record_when_the_level_goes()
    {
        var goals = _rig.AddGoalsFromContents([], [], []);
        goals.SetGoals();
        var first = _rig.PlayerData.GetCompanionPlace();
        _rig.PlayerData.GetCompanionPlace();
        _rig.PlayerData.ReturnCompanionPlace(first);
        // Two places taken and one returned leave one companion, out of the five places in the
        // player's record.
        Assert.Equal("hire 1/5", _rig.Log[^1]);

        _rig.T.World.DestroyImmediate(goals.Owner);
        var mark = _rig.Log.Count;
        _rig.PlayerData.AddMoney(100);
        _rig.PlayerData.GetCompanionPlace();

        // The record still changes, but the destroyed goals must no longer hear it.
        Assert.Empty(_rig.Since(mark));
    }
}
