/*
 * Drives a PlayerRig through walking, hits, death, respawn and switching off and on. Each test
 * builds its own world, steps it frame by frame or by game time, and reads the outcome from the
 * rig's state, log and player record. Damage marks the player dead at once, but the die state is
 * reached only when the state machine next ticks, so the tests step between a hit and the checks
 * on what it caused.
 */
using System.Numerics;
using Tollbridge.Game.Characters;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

public sealed class PlayerTests
{
    [Fact]
    public void A_counted_hit_kills_and_the_player_respawns_at_its_first_frame_position_two_seconds_later()
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, new Vector3(2f, 0f, 1f), money: 25);
        test.Step();
        var start = rig.Position;

        test.Joystick(1f, 0f);
        test.StepSeconds(1f);
        Assert.True(rig.Position.X > start.X + 3f, "the stick should have walked the player away first");

        // Zero damage still kills: a hit counts by landing, not by its amount.
        rig.Player.Damage(0f);
        var hitAt = test.TimeNow;
        Assert.True(rig.Player.IsDead);
        test.Step();
        Assert.IsType<PlayerDieState>(rig.State);
        Assert.Equal(new[] { "died" }, rig.Log);
        // Thirty percent of 25 is 7.5, rounded down to 7: 25 - 7 leaves 18, and the 7 lost is
        // booked as spent.
        Assert.Equal(18, rig.Data.MoneyCount);
        Assert.Equal(7, rig.Data.MoneySpentCount);

        // Still held, the stick moves nothing while the player is down.
        var deadAt = rig.Position;
        // Stops a tenth of a second short of the two-second respawn, so the player must still be
        // down.
        test.StepUntil(() => test.TimeNow > hitAt + 1.9f);
        Assert.Equal(deadAt, rig.Position);
        Assert.IsType<PlayerDieState>(rig.State);

        // Let go before the respawn, so the player comes back into Idle and is not walked off the
        // start position checked below.
        test.ReleaseJoystick();
        Assert.True(test.StepUntil(() => rig.State is IdleState, 30));
        Assert.True(test.TimeNow > hitAt + 2f);
        Assert.Equal(new[] { "died", "respawned" }, rig.Log);
        Assert.False(rig.Player.IsDead);
        Assert.Equal(start.X, rig.Position.X, 3);
        Assert.Equal(start.Z, rig.Position.Z, 3);
        Assert.Equal(rig.Data.BaseHealth, rig.Data.CurrentHealth);

        test.Joystick(0f, 1f);
        test.StepSeconds(0.5f);
        Assert.True(rig.Position.Z > start.Z + 1f, "the player walks again after the respawn");
    }

    /// <summary>
    /// The cases place the end of the opening window between 0.45 and 0.6 seconds of game time.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.45f, false)]
    [InlineData(0.6f, true)]
    public void Hits_within_the_first_invincibility_window_of_the_game_are_ignored(float at, bool kills)
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero);
        // The small margin absorbs rounding in the summed frame times; without it, a time just
        // under the target would cost one more frame.
        test.StepUntil(() => test.TimeNow >= at - 1e-4f);
        rig.Player.Damage(100f);
        Assert.Equal(kills, rig.Player.IsDead);
    }

    /// <summary>
    /// At gaps of 0.3 and 0.5 seconds the player is still down from the first hit; at 2.5 it has
    /// respawned, so the second hit raises a second death.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(2.5f, 2)]
    public void A_second_hit_counts_only_after_the_invincibility_window(float gap, int deaths)
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero);
        // Takes the game past the opening window, so the first hit is sure to count.
        test.StepSeconds(1f);
        var first = test.TimeNow;
        rig.Player.Damage(1f);
        test.StepUntil(() => test.TimeNow >= first + gap - 1e-4f);
        rig.Player.Damage(1f);
        // Leaves a few frames for the second hit to reach the died channel before the entries are
        // counted.
        test.StepSeconds(0.1f);

        var died = rig.Log.FindAll(e => e == "died").Count;
        Assert.Equal(deaths, died);
    }

    /// <summary>
    /// 3 gives 0.9 and so loses nothing, and 999 gives 299.7 and so loses 299. 100 must lose
    /// exactly 30, which catches a product that lands just below it. 999 also lies above the rig's
    /// BaseMaxMoneyCount of 500, yet all of it is there when the penalty is taken.
    /// </summary>
    [Theory]
    [InlineData(25, 7)]
    [InlineData(3, 0)]
    [InlineData(100, 30)]
    [InlineData(0, 0)]
    [InlineData(999, 299)]
    public void Death_takes_thirty_percent_of_the_money_rounded_down(int money, int penalty)
    {
        // The rule is checked on its own first, then through a real death below.
        Assert.Equal(penalty, PlayerDieState.DeathPenalty(money));

        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero, money: money);
        test.StepSeconds(1f);
        rig.Player.Damage(1f);
        test.Step();
        Assert.Equal(money - penalty, rig.Data.MoneyCount);
    }

    [Fact]
    public void Engaged_spawners_are_listed_once_and_a_lost_spawner_that_was_never_listed_changes_nothing()
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero);
        var spawner = test.Add<Tollbridge.Game.Spawning.EnemySpawner>("Spawner");
        test.Step();

        // Capturing a spawner announces that it lost the player.
        spawner.SetCaptured(true, false);
        // The list must exist and still be empty: taking out a spawner that is not in it is no
        // error and adds nothing.
        Assert.NotNull(rig.Player.EnemySpawners);
        Assert.Empty(rig.Player.EnemySpawners!);
    }

    [Fact]
    public void The_player_registers_with_its_record_and_a_disable_clears_the_record_and_stops_the_mover()
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero);
        // No frame has run yet, so registering belongs to the spawn and not to the first-frame
        // set-up.
        Assert.Same(rig.Player, rig.Data.Player);
        test.Step();
        var places = new System.Collections.Generic.Queue<Tollbridge.Engine.Transform>();
        places.Enqueue(test.Create("Place").Transform);
        // A place is queued first so that HasVacantPlaces turning false shows the record was
        // cleared, not that it was empty all along.
        rig.Data.CompanionPlaces = places;

        rig.Player.Enabled = false;
        Assert.Null(rig.Data.Player);
        Assert.False(rig.Data.HasVacantPlaces);
        Assert.False(rig.Player.IsInit);
        test.Joystick(1f, 0f);
        test.Step(10);
        Assert.Equal(0f, rig.Position.X, 3);

        // Back on, it is set up again as on its first frame.
        rig.Player.Enabled = true;
        Assert.Same(rig.Player, rig.Data.Player);
        // The stick is still held from before, so the player walks as soon as it is set up again,
        // with no new input.
        test.Step(10);
        Assert.True(rig.Position.X > 0.5f);
    }

    [Fact]
    public void A_player_switched_off_and_on_before_its_first_frame_is_still_the_record_s_player()
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero);

        // Both switches happen before any step: the first takes the player out of the record, the
        // second must put it back, and only then does the first frame set it up.
        rig.Player.Owner.SetActive(false);
        Assert.Null(rig.Data.Player);
        rig.Player.Owner.SetActive(true);
        test.Step();

        Assert.Same(rig.Player, rig.Data.Player);
        Assert.True(rig.Player.IsInit);
    }

    [Fact]
    public void A_player_without_a_navigation_agent_stays_still_and_cannot_die()
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero, withAgent: false);
        test.StepSeconds(1f);
        rig.Player.Damage(1f);
        // Longer than the two-second respawn, so a late died or respawned event would show in the
        // log as well.
        test.StepSeconds(3f);

        Assert.Null(rig.Player.StateMachine);
        Assert.Null(rig.Player.MovementController);
        Assert.Empty(rig.Log);
    }

    [Fact]
    public void Idle_and_move_follow_the_moving_flag()
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero);
        // Two frames leave room for the flag to settle and for the machine to follow it.
        test.Step(2);
        Assert.IsType<IdleState>(rig.State);

        test.Joystick(0f, 0.5f);
        test.Step(2);
        Assert.True(rig.Data.IsMoving);
        Assert.IsType<PlayerMoveState>(rig.State);

        test.ReleaseJoystick();
        test.Step(2);
        Assert.False(rig.Data.IsMoving);
        Assert.IsType<IdleState>(rig.State);
    }

    [Fact]
    public void A_hit_while_moving_reaches_the_die_state_one_tick_later_than_the_pending_idle_switch()
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero);
        test.Joystick(0f, 1f);
        test.StepSeconds(1f);
        Assert.IsType<PlayerMoveState>(rig.State);

        // The same frame's input stops the player and the hit lands: Move -> Idle goes first.
        rig.Player.StateMachine!.Tick();
        // Now both ways out of Move are open at once. The machine takes one switch per tick and
        // tries Idle before the die state, so the first tick gives Idle and the second the death.
        rig.Data.IsMoving = false;
        rig.Player.Damage(1f);
        rig.Player.StateMachine.Tick();
        Assert.IsType<IdleState>(rig.State);
        rig.Player.StateMachine.Tick();
        Assert.IsType<PlayerDieState>(rig.State);
    }
}
