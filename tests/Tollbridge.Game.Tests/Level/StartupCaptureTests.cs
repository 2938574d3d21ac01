/*
 * Follows captures from their restoring or from play through the spawners to the group that counts
 * them, by logging events in the order they arrive. The first test uses the whole start-up, with a
 * save handler and a game manager. The others call Init directly on a group or a spawner to pin
 * down the empty, unset and repeated cases. Listeners are attached before the start-up runs, since
 * it raises events of its own.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;
using Xunit;

namespace Tollbridge.Game.Tests.Level;

/// <summary>How restored captures travel through the start-up to the spawner group.</summary>
public sealed class StartupCaptureTests
{
    private readonly List<string> _log = new();

    [Fact]
    public void A_group_of_three_with_one_restored_capture_counts_up_and_finishes_once()
    {
        using var t = new TestWorld();
        t.Add<EnemyFactory>("enemies");
        var spawners = new[] { t.Add<EnemySpawner>("s0"), t.Add<EnemySpawner>("s1"), t.Add<EnemySpawner>("s2") };
        var group = t.Add("group", new EnemySpawnersController { AttachedSpawners = spawners });
        group.ProgressChanged += (captured, total) => _log.Add($"{captured}/{total}");
        group.AllSpawnersCaptured += () => _log.Add("all captured");
        // Stands in for a loaded record: the middle spawner is marked captured during loading, and
        // nobody calls SetCaptured for it.
        t.Add("save", new RecordingSaveHandler { OnLoad = () => spawners[1].IsCaptured = true });
        t.Add("manager", new GameManager());

        t.Step();
        spawners[0].SetCaptured(true, true);
        spawners[2].SetCaptured(true, true);

        // The restored capture moves the count from 0 to 1 during start-up, and the two captures
        // in play bring it to 3. The final announcement comes once, after the last count.
        Assert.Equal(["0/3", "1/3", "2/3", "3/3", "all captured"], _log);
        Assert.True(group.AllCaptured);
    }

    [Fact]
    public void An_empty_group_is_all_captured_but_never_announces_it()
    {
        using var t = new TestWorld();
        var group = t.Add("group", new EnemySpawnersController { AttachedSpawners = [] });
        group.ProgressChanged += (captured, total) => _log.Add($"{captured}/{total}");
        group.AllSpawnersCaptured += () => _log.Add("all captured");
        group.SpawnerConrollerInitialized += () => _log.Add("initialized");

        group.Init();
        // The second call must add nothing to the log, so setting up a group twice is harmless.
        group.Init();

        Assert.Equal(["0/0", "initialized"], _log);
        Assert.True(group.AllCaptured);
    }

    [Fact]
    public void A_group_without_spawners_set_stays_silent()
    {
        using var t = new TestWorld();
        // The spawners are left unset here, which differs from an empty array: no progress, no
        // announcement, and AllCaptured stays false.
        var group = t.Add<EnemySpawnersController>("group");
        group.SpawnerConrollerInitialized += () => _log.Add("initialized");

        group.Init();

        Assert.Empty(_log);
        Assert.False(group.AllCaptured);
    }

    [Fact]
    public void A_capture_in_play_drops_the_spawner_then_tells_its_listeners_then_shows_where()
    {
        using var t = new TestWorld();
        t.Add<EnemyFactory>("enemies");
        var at = new Vector3EventMediator();
        at.ValueChanged.AddListener(p => _log.Add($"at {p.X},{p.Z}"));
        var spawner = t.Add("spawner", new EnemySpawner { PositionEventMediator = at });
        spawner.Transform.Position = new Vector3(4f, 0f, -2f);
        spawner.CapturedValueChanged += c => _log.Add($"captured {c}");
        void Lost(EnemySpawner s) => _log.Add("lost " + s.Name);
        // This event is static and shared by every spawner, so the listener is taken off again in
        // the finally block even when a check fails.
        EnemySpawner.PlayerLost += Lost;
        try
        {
            spawner.Init();
            spawner.SetCaptured(true, true);

            // Set up once only: a second call lays nothing out and announces nothing.
            spawner.Init();
        }
        finally
        {
            EnemySpawner.PlayerLost -= Lost;
        }

        // The leading false is the spawner announcing its starting state in Init. The capture
        // itself then gives the other three entries in this order.
        Assert.Equal(["captured False", "lost spawner", "captured True", "at 4,-2"], _log);
    }
}
