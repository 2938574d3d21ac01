/*
 * Covers an enemy spawner from noticing the player, through aggro and letting go, to its capture,
 * and what the squad, the companion detector, the group and the vault make of it. Most tests use
 * SquadRig to place a player and guards, then step the world until a condition holds, within a
 * limited number of steps. PlayerDetected and PlayerLost are static events, so tests that listen
 * to them detach in a finally block. Positions decide visibility: a player closer to the spawner
 * than its range is noticed.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Tests.Characters;
using Xunit;

namespace Tollbridge.Game.Tests.Spawning;

public sealed class EnemySpawnerTests
{
    private readonly List<string> _log = new();

    [Fact]
    public void Seen_it_goes_into_aggro_once_and_the_last_death_captures_it_in_order()
    {
        using var test = new TestWorld();
        // The player starts 16 from the spawner, whose range is 4, so nothing may be logged in the
        // first half second.
        var rig = new SquadRig(test, playerStart: new Vector3(0f, 0f, -12f));
        var at = new Vector3EventMediator();
        at.ValueChanged.AddListener(p => _log.Add($"at {p.X},{p.Z}"));
        var spawner = rig.Guard(new Vector3(0f, 0f, 4f), enemies: 2, range: 4f, enemyHealth: 1000f, positionChannel: at);
        spawner.EnemiesCountChanged += c => _log.Add($"count {c}");
        spawner.CapturedValueChanged += c => _log.Add($"captured {c}");
        // Named local functions, because the same handler has to be given again to detach it; a
        // second lambda would not match the first.
        void Detected(EnemySpawner s) => _log.Add("detected");
        void Lost(EnemySpawner s) => _log.Add("lost");
        EnemySpawner.PlayerDetected += Detected;
        EnemySpawner.PlayerLost += Lost;
        try
        {
            test.StepSeconds(0.5f);
            Assert.Empty(_log);
            // Now 3 from the spawner, inside its range of 4.
            rig.Player.SetPosition(new Vector3(0f, 0f, 1f));
            Assert.True(test.StepUntil(() => spawner.IsInAggro, 30));
            // A further second in sight gives a repeated detection time to show; the log must
            // still hold just one.
            test.StepSeconds(1f);

            Assert.Equal(["detected"], _log);
            Assert.False(spawner.IsSpawning);
            Assert.True(spawner.Enemies[0].IsAggro && spawner.Enemies[1].IsAggro);

            // Starts the log afresh, so the order checked at the end begins with the first death.
            _log.Clear();
            // Damage equal to the full health of 1000 kills in one hit. That much health also
            // keeps the guards alive until then.
            spawner.Enemies[0].Damage(1000f);
            spawner.Enemies[1].Damage(1000f);
            Assert.True(test.StepUntil(() => spawner.IsCaptured, 30));
        }
        finally
        {
            EnemySpawner.PlayerDetected -= Detected;
            EnemySpawner.PlayerLost -= Lost;
        }

        // The capture zone listened first, so the capture runs inside the announcement of the zero.
        Assert.Equal(["count 1", "lost", "captured True", "at 0,4", "count 0"], _log);
        // Gives null when the player has no list of spawners or an empty one, and otherwise the
        // first spawner, which fails the check. After the capture none may be left.
        Assert.Null(rig.Player.EnemySpawners is { Count: > 0 } ? rig.Player.EnemySpawners[0] : null);
    }

    [Fact]
    public void Out_of_sight_it_lets_go_only_after_the_grace_time_and_then_spawns_again()
    {
        using var test = new TestWorld();
        // Seen from the side, beyond the reach of the guards: a lone player in reach would be struck down.
        var near = new Vector3(3.5f, 0f, 4f);
        // Starts 18 away and is moved to 3.5 from the spawner, inside its range of 4.
        var rig = new SquadRig(test, playerStart: new Vector3(0f, 0f, -14f));
        rig.Player.SetPosition(near);
        var spawner = rig.Guard(new Vector3(0f, 0f, 4f), enemies: 2, range: 4f, enemyHealth: 1000f, timeBetweenSpawns: 2f);
        Assert.True(test.StepUntil(() => spawner.IsInAggro, 30));
        // Frees one of the two places, so that spawning has something to fill once the aggro is
        // over. It stays empty during the aggro.
        spawner.RemoveFromPlaces(spawner.Enemies[1]);

        // Away and back within the grace time: nothing happens.
        rig.Player.SetPosition(new Vector3(0f, 0f, -14f));
        test.StepSeconds(1f);
        rig.Player.SetPosition(near);
        test.StepSeconds(0.5f);
        Assert.True(spawner.IsInAggro);

        rig.Player.SetPosition(new Vector3(0f, 0f, -14f));
        var left = test.TimeNow;
        // A negative time means that the event has not come yet, as the world's clock does not run
        // below zero.
        var lostAt = -1f;
        void Lost(EnemySpawner s) => lostAt = test.TimeNow;
        EnemySpawner.PlayerLost += Lost;
        try
        {
            Assert.True(test.StepUntil(() => lostAt >= 0f, 300));
        }
        finally
        {
            EnemySpawner.PlayerLost -= Lost;
        }

        // Last seen until the detector's next sample after the move, at most one period and a fixed step later.
        var latestSample = AbstractDamagableDetector<Player>.DefaultTimeBetweenChecks + 0.02f;
        // The lower bound is the grace time alone, for a player last seen at the very moment of
        // leaving. The upper one adds the detector's delay and two frames for the stepping.
        Assert.InRange(lostAt - left, EnemySpawner.DefaultExitAggroTime, EnemySpawner.DefaultExitAggroTime + latestSample + (2f * TestWorld.FrameDelta));
        Assert.True(spawner.IsSpawning);
        Assert.False(spawner.Enemies[0].IsAggro);

        // The freed place fills half an interval after the aggro ended, with a calm enemy.
        Assert.True(test.StepUntil(() => spawner.Enemies.Count == 2, 180), $"enemies {spawner.Enemies.Count} spawning {spawner.IsSpawning} captured {spawner.IsCaptured} occupants {spawner.GetOccupant(0)?.Name}/{spawner.GetOccupant(1)?.Name} last {spawner.LastSpawnTime} now {test.TimeNow} pool {spawner.NpcFactory!.Pool!.Pool.Count}");
        // The interval is 2 seconds, so half of it is 1, with two frames of tolerance.
        Assert.InRange(test.TimeNow - lostAt, 1f, 1f + (2f * TestWorld.FrameDelta));
        Assert.False(spawner.Enemies[1].IsAggro);
    }

    [Fact]
    public void A_companion_detector_reads_the_engaged_spawner_s_own_list_until_it_lets_go()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test, playerStart: new Vector3(0f, 0f, -14f));
        var spawner = rig.Guard(new Vector3(0f, 0f, 4f), enemies: 2, range: 4f, enemyHealth: 1000f);
        var detector = test.Add<CompanionDetector>("detector");
        detector.Transform.Position = new Vector3(0f, 0f, 9f);
        rig.Player.SetPosition(new Vector3(3.5f, 0f, 4f));
        Assert.True(test.StepUntil(() => spawner.IsInAggro, 30));
        // Leaves the detector time to take its next sample after the aggro began.
        test.StepSeconds(0.2f);

        // The very same list, not a copy, so guards that fall or join show up in the detector
        // without being passed on.
        Assert.Same(spawner.Enemies, detector.Enemies);
        Assert.Same(spawner.Enemies[0], detector.ClosestDamagable);

        rig.Player.SetPosition(new Vector3(0f, 0f, -14f));
        Assert.True(test.StepUntil(() => !spawner.IsInAggro, 200));
        test.StepSeconds(0.2f);
        // Letting go must clear both the list and the target, or companions would keep aiming at
        // guards that are no longer engaged.
        Assert.Null(detector.Enemies);
        Assert.Null(detector.ClosestDamagable);
    }

    [Fact]
    public void An_enemy_spawned_during_the_aggro_joins_it()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test, playerStart: new Vector3(0f, 0f, 1f));
        var spawner = rig.Guard(new Vector3(0f, 0f, 4f), enemies: 2, range: 4f, enemyHealth: 1000f);
        Assert.True(test.StepUntil(() => spawner.IsInAggro, 30));
        var leaving = spawner.Enemies[1];
        // The enemy gives up its place and is switched off before the next spawn, so the newcomer
        // has a place to take.
        spawner.RemoveFromPlaces(leaving);
        leaving.Owner.SetActive(false);

        // Spawned by hand, because the spawner does not spawn by itself during an aggro.
        var late = spawner.Spawn()!;
        Assert.True(late.IsAggro);
        // One tick by hand is enough to bring the newcomer to looking for a target, without
        // stepping the world.
        late.StateMachine!.Tick();
        Assert.IsType<SetTargetState<IFriendly>>(late.StateMachine.GetCurrentState());
    }

    [Fact]
    public void Restored_as_captured_it_announces_so_without_the_label_and_then_does_nothing()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test, playerStart: new Vector3(0f, 0f, 1f));
        var at = new Vector3EventMediator();
        at.ValueChanged.AddListener(p => _log.Add("at"));
        // The listener goes in through Guard instead of being added afterwards, so an announcement
        // made while the spawner is being set up is heard too. The player stands 3 away, in range,
        // so only the restored capture keeps the spawner quiet.
        var spawner = rig.Guard(new Vector3(0f, 0f, 4f), enemies: 2, range: 4f, positionChannel: at, restoredCaptured: true, onCaptured: c => _log.Add($"captured {c}"));

        test.StepSeconds(2f);

        Assert.Equal(["captured True"], _log);
        Assert.Empty(spawner.Enemies);
        Assert.False(spawner.IsInAggro);
    }

    [Fact]
    public void A_group_of_three_with_one_restored_capture_opens_its_vault_when_the_other_two_fall()
    {
        using var test = new TestWorld();
        test.Add<EnemyFactory>("enemies");
        var spawners = new[] { test.Add<EnemySpawner>("s0"), test.Add<EnemySpawner>("s1"), test.Add<EnemySpawner>("s2") };
        var vault = test.Add("vault", new Vault { MoneyCount = 0 });
        vault.VaultOpened += () => _log.Add("vault opened");
        var group = test.Add("group", new EnemySpawnersController { AttachedSpawners = spawners, Vault = vault });
        group.ProgressChanged += (captured, total) => _log.Add($"{captured}/{total}");
        group.AllSpawnersCaptured += () => _log.Add("all captured");

        // The group is set up first, so it already listens when the spawners announce their
        // starting states. Only the restored one raises the count; the other two leave it as it
        // is.
        group.Init();
        spawners[1].IsCaptured = true;
        for (var i = 0; i < spawners.Length; i++)
        {
            spawners[i].Init();
        }

        spawners[0].SetCaptured(true, false);
        // Two of three are captured at this point, which is not enough to open the vault.
        Assert.False(vault.IsOpen);
        spawners[2].SetCaptured(true, false);

        // The vault opens before the group announces that all are captured, so listeners to that
        // announcement find it open.
        Assert.Equal(["0/3", "1/3", "2/3", "3/3", "vault opened", "all captured"], _log);
        Assert.True(vault.IsOpen);
    }

    [Fact]
    public void Three_companions_walk_up_kill_the_three_guards_capture_the_spawner_and_fall_back_into_formation()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var spawner = rig.Guard(new Vector3(0f, 0f, 11f), enemies: 3, range: 6f, enemyHealth: 4f, damageMultiplier: 0.5f, timeBetweenSpawns: 5f);
        var companions = new[] { rig.Hire(new Vector3(-1.5f, 0f, -2f)), rig.Hire(new Vector3(1.5f, 0f, -2f)), rig.Hire(new Vector3(0f, 0f, -3f)) };
        // Kept in an array of their own, because the spawner's list shrinks as guards fall and
        // they are checked after their death.
        var guards = new[] { spawner.Enemies[0], spawner.Enemies[1], spawner.Enemies[2] };

        // Walk north until the spawner notices, then stand and let the squad work.
        test.Joystick(0f, 1f);
        // The step limits are in frames, at 60 to the second: 6 seconds to be noticed, then 30 for
        // the fight.
        Assert.True(test.StepUntil(() => spawner.IsInAggro, 60 * 6), $"player at {rig.Player.Transform.Position}");
        test.ReleaseJoystick();
        Assert.True(test.StepUntil(() => spawner.IsCaptured, 60 * 30), $"guards left {spawner.Enemies.Count}, squad {rig.Squad.Companions.Count}");
        Assert.All(guards, g => Assert.True(g.IsDead));

        Assert.True(test.StepUntil(() => AllInFormation(rig), 60 * 10), "the squad should have walked back to its places");
        Assert.All(rig.Squad.Companions, c => Assert.IsNotType<AttackState<Enemy, Enemy>>(c.StateMachine!.GetCurrentState()));
        // Falling and leaving the scene are separate moments: a guard is dead first and is
        // switched off only later, within 3 seconds here.
        Assert.True(test.StepUntil(() => System.Array.TrueForAll(guards, g => !g.Owner.ActiveSelf), 60 * 3), "the fallen go back to their pool");
        Assert.NotEmpty(rig.Squad.Companions);
        Assert.Contains(companions[0], companions);
    }

    /// <summary>
    /// True when each companion still in the squad has a place to go to, is no farther from it than
    /// FarDistance, and is idle or following. An empty squad gives false, so losing everyone does
    /// not pass as being in formation.
    /// </summary>
    private static bool AllInFormation(SquadRig rig)
    {
        var squad = rig.Squad.Companions;
        for (var i = 0; i < squad.Count; i++)
        {
            var c = squad[i];
            if (c.CompanionTarget is null || Vector3.Distance(c.CompanionTarget.Position, c.Transform.Position) > AgentFollowController.FarDistance
                || c.StateMachine!.GetCurrentState() is not (IdleState or FollowPlayerTargetState))
            {
                return false;
            }
        }

        return squad.Count > 0;
    }

    /// <summary>
    /// A spawner concerns a player when both have the same record or when either side has none;
    /// only two different records rule it out.
    /// </summary>
    [Theory]
    [InlineData("mine", "mine", true)]
    [InlineData("mine", "other", false)]
    [InlineData(null, "mine", true)]
    [InlineData("mine", null, true)]
    public void A_spawner_concerns_the_player_whose_record_it_was_given(string? spawnersRecord, string? listenersRecord, bool concerned)
    {
        // Attribute arguments must be constants, so the rows name the records and the objects are
        // looked up here.
        var records = new Dictionary<string, PlayerData> { ["mine"] = new PlayerData(), ["other"] = new PlayerData() };
        var spawner = new EnemySpawner { PlayerData = spawnersRecord is null ? null : records[spawnersRecord] };

        Assert.Equal(concerned, spawner.IsWatching(listenersRecord is null ? null : records[listenersRecord]));
    }
}
