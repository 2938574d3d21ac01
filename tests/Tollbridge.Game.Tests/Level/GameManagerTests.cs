/*
 * Pins the start-up sequence that GameManager runs in the first frame of a level, and the reports
 * it sends on a win or a death. The recording parts write into one shared log, so the order across
 * different kinds of object can be compared as a single list. Other tests leave parts out, restore
 * a captured spawner during loading, or switch the manager off, to show that each step copes
 * alone, counts once and lets go of its channels.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;
using Xunit;

namespace Tollbridge.Game.Tests.Level;

public sealed class GameManagerTests
{
    /// <summary>
    /// The test framework makes a new class instance for each test, so entries do not carry over
    /// from one test to another.
    /// </summary>
    private readonly StartupLog _log = new();

    /// <summary>A spawner sets itself up only once the scene has an enemy factory to take enemies from; an empty one will do.</summary>
    private RecordingEnemySpawner Spawner(TestWorld t, string name)
    {
        // The factory is added with the first spawner and shared by later ones.
        if (t.World.FindObjectOfType<EnemyFactory>(true) is null)
        {
            t.Add<EnemyFactory>("enemies");
        }

        return t.Add(name, new RecordingEnemySpawner { Log = _log });
    }

    [Fact]
    public void The_first_frame_brings_the_level_up_in_the_fixed_order()
    {
        using var t = new TestWorld();
        // The services write into the same list as the recorders, which puts analytics calls in
        // sequence with the start-up steps.
        new RecordingAnalyticsServices(_log.Entries).InstallInto(t.World);
        // Created out of order on purpose: the sequence goes by kind, not by creation.
        var spawnerA = Spawner(t, "spawnerA");
        t.Add("save1", new RecordingSaveHandler { Log = _log });
        t.Add("manager", new GameManager { LevelId = 3 });
        t.Add("placeA", new RecordingPlace { Log = _log });
        t.Add("goals", new RecordingGoals { Log = _log });
        var spawnerB = Spawner(t, "spawnerB");
        var group = t.Add("group", new EnemySpawnersController { AttachedSpawners = [spawnerA, spawnerB] });
        group.SpawnerConrollerInitialized += () => _log.Add("group.Initialized");
        t.Add("save2", new RecordingSaveHandler { Log = _log });
        t.Add("placeB", new RecordingPlace { Log = _log });
        t.Add<Analytics>("analytics");
        // Adding Analytics has already logged its two start calls; only the first frame is of
        // interest here.
        _log.Entries.Clear();

        t.Step();

        // Goals and groups are set up before progress is loaded, so they are already listening
        // when restored state arrives. Spawners start after loading, and the first events and the
        // report come last. Within one kind the order of creation holds: placeA was added after
        // the manager, yet it still runs before placeB and ahead of both save handlers.
        Assert.Equal(
            [
                "placeA.Init", "placeB.Init",
                "save1.Init", "save2.Init",
                "goals.SetGoals",
                "group.Initialized",
                "save1.LoadProgress", "save2.LoadProgress",
                "spawnerA.Init", "spawnerB.Init",
                "goals.FireFirstEvents",
                "report level levelID=3(Int32),state=start(String)", "flush", "record level:3:start",
            ],
            _log.Entries);
    }

    [Fact]
    public void Without_goals_group_or_analytics_the_other_steps_still_run()
    {
        using var t = new TestWorld();
        new RecordingAnalyticsServices(_log.Entries).InstallInto(t.World);
        t.Add("manager", new GameManager { LevelId = 1 });
        t.Add("save", new RecordingSaveHandler { Log = _log });
        t.Add("place", new RecordingPlace { Log = _log });
        Spawner(t, "spawner");

        t.Step();
        // A second frame adds nothing to the log, which shows that the sequence runs once.
        t.Step();

        // The services are installed, but with no Analytics component nothing calls them.
        Assert.Equal(["place.Init", "save.Init", "save.LoadProgress", "spawner.Init"], _log.Entries);
    }

    [Fact]
    public void A_spawner_restored_as_captured_is_counted_once_by_goals_and_group()
    {
        using var t = new TestWorld();
        var restored = Spawner(t, "restored");
        var free = Spawner(t, "free");
        var group = t.Add("group", new EnemySpawnersController { AttachedSpawners = [restored, free] });
        var progress = new List<(int, int)>();
        group.ProgressChanged += (captured, total) => progress.Add((captured, total));
        var goals = t.Add("goals", new RecordingGoals());
        // The flag is set while progress loads, after goals and group are set up and before the
        // spawner's Init.
        t.Add("save", new RecordingSaveHandler { OnLoad = () => restored.IsCaptured = true });
        t.Add("manager", new GameManager());

        t.Step();

        Assert.Equal(1, goals.SpawnersCaptured);
        // The group reports 0 of 2 when it starts and 1 of 2 for the restored spawner; counting it
        // twice would add a further entry.
        Assert.Equal([(0, 2), (1, 2)], progress);
        Assert.False(group.AllCaptured);

        free.SetCaptured(true, false);
        Assert.Equal(2, goals.SpawnersCaptured);
        Assert.True(group.AllCaptured);
    }

    [Fact]
    public void Each_win_and_each_death_sends_one_report_while_the_manager_is_enabled()
    {
        using var t = new TestWorld();
        var services = new RecordingAnalyticsServices();
        services.InstallInto(t.World);
        var died = new VoidEventMediatorSO();
        var won = new VoidEventMediatorSO();
        var manager = t.Add("manager", new GameManager { LevelId = 2, PlayerDiedEventMediator = died, PlayerWonEventMediator = won });
        t.Add<Analytics>("analytics");
        t.Step();
        // Removes the service start calls and the level's start report.
        services.Calls.Clear();

        won.RaiseEvent();
        died.RaiseEvent();
        died.RaiseEvent();
        // The win and the death raised after this must leave no trace in the list below.
        manager.Enabled = false;
        won.RaiseEvent();
        died.RaiseEvent();

        Assert.Equal(
            [
                "report level levelID=2(Int32),state=complete(String)", "flush", "record level:2:complete",
                "report level levelID=2(Int32),state=fail(String)", "flush", "record level:2:fail",
                "report level levelID=2(Int32),state=fail(String)", "flush", "record level:2:fail",
            ],
            services.Calls);
        // An empty listener list shows that disabling unsubscribes the manager, rather than making
        // it ignore what it hears.
        Assert.Equal(0, won.EventRaised.ListenerCount);
        Assert.Equal(0, died.EventRaised.ListenerCount);
    }

    [Fact]
    public void A_manager_without_channels_or_services_runs_quietly()
    {
        using var t = new TestWorld();
        var manager = t.Add("manager", new GameManager());
        t.Add<Analytics>("analytics");

        t.Step();
        // Off and on again takes both the unsubscribing and the subscribing path while the
        // channels are null.
        manager.Enabled = false;
        manager.Enabled = true;

        Assert.True(manager.IsActiveAndEnabled);
    }
}
