/*
 * Follows an enemy from its spawner through idling, choosing a target, fighting, retreating, dying
 * and being used again. SquadRig supplies the player and companions, and its Guard call makes a
 * spawner whose Enemies list holds the characters under test. Tests of a single decision set up
 * the enemy's flags and position and tick its state machine by hand, while tests of a whole course
 * of events step the world until a condition holds or a step limit runs out. Damage only takes
 * health away; death follows when the state machine next acts on it.
 */
using System.Numerics;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Spawning;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

public sealed class EnemyTests
{
    // The spawner stands far from the player, so nothing notices anyone unless a case says so.
    private static readonly Vector3 Camp = new(0f, 0f, 12f);

    /// <summary>
    /// Without aggro the enemy retreats from an offset of 1.2 upwards, and 1.19 still counts as
    /// home. Aggro at offset 3 leads to a target instead, so being aggro holds the retreat back. In
    /// the last row health is gone as well, yet the retreat wins because it is tried before death.
    /// </summary>
    [Theory]
    // aggro, offset from the place, companion hired, health gone → the state after one tick from Idle
    [InlineData(false, 0f, false, false, "IdleState")]
    [InlineData(false, 1.19f, false, false, "IdleState")]
    [InlineData(false, 1.2f, false, false, "EnemyRetreatState")]
    [InlineData(true, 3f, false, false, "SetTargetState`1")]
    [InlineData(true, 0f, true, false, "SetTargetState`1")]
    [InlineData(false, 0f, false, true, "EnemyDieState")]
    [InlineData(false, 3f, false, true, "EnemyRetreatState")]
    public void Idle_tries_retreat_then_aggro_before_death(bool aggro, float offset, bool hired, bool healthGone, string expected)
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var enemy = rig.Guard(Camp, enemies: 1, range: 1f).Enemies[0];
        if (hired)
        {
            rig.Hire(new Vector3(2f, 0f, 0f));
        }

        Place(enemy, offset);
        if (aggro)
        {
            enemy.SetAggro();
        }

        if (healthGone)
        {
            enemy.Damage(1000f);
        }

        // One tick by hand allows a single transition. Stepping the world could run further
        // transitions and hide which one came first.
        enemy.StateMachine!.Tick();

        // For a generic type, Name gives the number of type parameters after a backtick and leaves
        // out the arguments, hence SetTargetState`1.
        Assert.Equal(expected, enemy.StateMachine.GetCurrentState()!.GetType().Name);
    }

    [Theory]
    // companion hired, player within reach, aggro still on after the choice → the state the choice leads to
    [InlineData(true, false, true, "AggroState`1")]
    [InlineData(false, true, true, "AttackState`2")]
    [InlineData(false, false, true, "SetTargetState`1")]
    [InlineData(false, false, false, "EnemyRetreatState")]
    public void SetTarget_chases_a_companion_but_only_strikes_a_lone_player_within_reach(bool hired, bool playerNear, bool stillAggro, string expected)
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var enemy = rig.Guard(Camp, enemies: 1, range: 1f).Enemies[0];
        if (hired)
        {
            rig.Hire(new Vector3(8f, 0f, 8f));
        }

        if (playerNear)
        {
            // At 1.5 units the player is within striking reach, so the enemy can go straight to
            // the attack without a chase.
            rig.Player.SetPosition(enemy.Transform.Position + new Vector3(0f, 0f, -1.5f));
        }

        enemy.SetAggro();
        enemy.StateMachine!.Tick();
        Assert.IsType<SetTargetState<IFriendly>>(enemy.StateMachine.GetCurrentState());
        if (!stillAggro)
        {
            // Aggro is dropped after the target state was entered but before it is ticked, so the
            // second tick has to notice the change and send the enemy home.
            enemy.SetRetreat();
        }

        enemy.StateMachine.Tick();

        Assert.Equal(expected, enemy.StateMachine.GetCurrentState()!.GetType().Name);
        if (expected == "AttackState`2")
        {
            // The name alone would also fit an attack on a companion, so the type arguments are
            // checked here.
            Assert.IsType<AttackState<Player, IFriendly>>(enemy.StateMachine.GetCurrentState());
        }
    }

    [Fact]
    public void A_lone_player_is_the_target_however_far_but_any_companion_comes_first()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var enemy = rig.Guard(Camp, enemies: 1, range: 1f).Enemies[0];
        var setter = enemy.TargetSetter!;
        rig.Player.SetPosition(new Vector3(0f, 0f, -15f));
        setter.SetTarget();
        Assert.Same(rig.Player, setter.Target);

        var far = rig.Hire(new Vector3(4f, 0f, 12f + 4f));
        var near = rig.Hire(new Vector3(3f, 0f, 12f));
        // The player now stands 0.5 from the enemy, nearer than both companions at about 3 and
        // 5.7. The nearest companion must still win, so distance only counts among companions.
        rig.Player.SetPosition(enemy.Transform.Position + new Vector3(0.5f, 0f, 0f));
        setter.SetTarget();
        Assert.True(ReferenceEquals(near, setter.Target), $"enemy {enemy.Transform.Position} near {near.Transform.Position} far {far.Transform.Position} squad {rig.Squad.Companions.Count}");

        near.Damage(1000f);
        // The blow alone does not set IsDead. The companion's own state machine has to run first,
        // and until then it would remain a valid target.
        Assert.True(test.StepUntil(() => near.IsDead, 60));
        setter.SetTarget();
        Assert.Same(far, setter.Target);
    }

    [Fact]
    public void A_dead_enemy_tells_everyone_before_its_spawner_frees_the_place_then_lies_two_seconds_and_goes_back()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var spawner = rig.Guard(Camp, enemies: 2, range: 1f);
        var enemy = spawner.Enemies[0];
        var log = new System.Collections.Generic.List<string>();
        // Both handlers read the place at the moment they are called, so the log records the order
        // of events and also whether the spawner had already let go of the enemy.
        enemy.EnemyDied += _ => log.Add($"died, place held {spawner.GetOccupant(0) is not null}");
        spawner.EnemiesCountChanged += c => log.Add($"count {c}, place held {spawner.GetOccupant(0) is not null}");

        enemy.Damage(1000f);
        test.Step();
        var fell = test.TimeNow;

        Assert.Equal(new[] { "died, place held True", "count 1, place held False" }, log);
        Assert.True(enemy.IsDead);
        Assert.IsType<EnemyDieState>(enemy.StateMachine!.GetCurrentState());
        // At 60 steps a second the limit of 300 gives five seconds, enough for the body to lie its
        // time and be switched off.
        Assert.True(test.StepUntil(() => !enemy.Owner.ActiveSelf, 300));
        Assert.True(test.TimeNow - fell >= EnemyDieState.DeathDuration);
        // Going back does not revive the enemy. Code that still holds a reference goes on seeing
        // it as dead.
        Assert.True(enemy.IsDead, "dead until the next set-up");
    }

    [Fact]
    public void A_reused_enemy_starts_with_full_health_alive_and_calm_whatever_its_last_life_was()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        // The interval outlasts the death, so the fallen one is back in its pool when its place is filled.
        var spawner = rig.Guard(Camp, enemies: 2, range: 1f, enemyHealth: 7f, timeBetweenSpawns: 3f);
        var enemy = spawner.Enemies[0];
        enemy.SetAggro();
        enemy.Damage(1000f);
        Assert.True(test.StepUntil(() => spawner.Enemies.Count == 1, 60));
        Assert.True(test.StepUntil(() => spawner.Enemies.Count == 2, 600));

        // The fallen enemy left index 0 and the survivor moved up, so the one that fills the gap
        // is found at the end of the list.
        var again = spawner.Enemies[1];
        Assert.Same(enemy, again);
        // These values would be wrong if set-up trusted what the last life left behind: health
        // used up, dead and aggro all set.
        Assert.Equal(7f, again.Health);
        Assert.False(again.IsDead);
        Assert.False(again.IsAggro);
        Assert.IsType<IdleState>(again.StateMachine!.GetCurrentState());
    }

    [Fact]
    public void When_the_spawner_gives_up_its_enemies_walk_home_and_stand()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        // The large health keeps the enemy alive through the fight, so that it leaves because the
        // spawner gives up and not because it dies.
        var spawner = rig.Guard(new Vector3(0f, 0f, 6f), enemies: 1, range: 7f, enemyHealth: 1000f);
        var enemy = spawner.Enemies[0];
        var home = spawner.GetPlacePosition(0);
        rig.Hire(new Vector3(0f, 0f, -2f));
        var recorder = test.Add("Recorder", new StateRecorder { Machine = enemy.StateMachine });
        Assert.True(test.StepUntil(() => enemy.StateMachine!.GetCurrentState() is AttackState<Companion, IFriendly>, 300), string.Join(", ", recorder.States) + $" {spawner.IsInAggro} {enemy.Transform.Position}");
        // The enemy must really have left its place, or the check at the end that it is home would
        // hold without any walk.
        Assert.True(Vector3.Distance(home, enemy.Transform.Position) > EnemyRetreatState.HomeDistance);

        // This puts the player 24 units from the spawner, well outside its range of 7, which is
        // what ends the aggro.
        rig.Player.SetPosition(new Vector3(0f, 0f, -18f));
        Assert.True(test.StepUntil(() => !spawner.IsInAggro, 300));
        Assert.True(test.StepUntil(() => enemy.StateMachine!.GetCurrentState() is IdleState, 600), string.Join(", ", recorder.States) + $" {enemy.Transform.Position} home {home} dead {enemy.IsDead}");

        Assert.True(Vector3.Distance(home, enemy.Transform.Position) < EnemyRetreatState.HomeDistance);
        Assert.False(enemy.IsAggro);
    }

    /// <summary>Moves the enemy off its place without the retreat having seen it leave.</summary>
    private static void Place(Enemy enemy, float offset)
    {
        var at = enemy.Transform.Position + new Vector3(offset, 0f, 0f);
        // The agent keeps a position of its own, so it is warped to the same point that the
        // transform gets; otherwise the two would disagree when the state machine is ticked.
        enemy.Agent!.Warp(at);
        enemy.Transform.Position = at;
    }
}
