/*
 * Follows companions through their whole life: spawned neutral, hired for a price, walking to a
 * place, fighting, dying and coming back from the pool. SquadRig wires the player data, squad,
 * spawners and event log. Its Spawn leaves a companion neutral, while Hire also completes the
 * purchase. Most behaviour is driven by stepping the world until the state machine reaches a
 * state, with a frame limit so that a stuck companion fails the test instead of hanging it.
 */
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Tollbridge.Game.Characters;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

public sealed class CompanionTests
{
    /// <summary>
    /// Starting health grows by 10 for each 100 of price, from 10 up to a ceiling of 30. A price of
    /// 200 reaches the ceiling, so 300 gives no more.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(100, 20f)]
    [InlineData(200, 30f)]
    [InlineData(300, 30f)]
    public void A_dearer_companion_starts_tougher(int price, float health)
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);

        Assert.Equal(health, rig.Spawn(new Vector3(3f, 0f, 3f), price).CurrentHealth);
    }

    [Fact]
    public void Hiring_takes_the_front_place_and_tells_the_companion_event_before_the_channels()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var companion = rig.Spawn(new Vector3(3f, 0f, 3f), 100);
        companion.CompanionHired += _ => rig.Log.Add("companion hired");
        // The front place is remembered before paying, since hiring takes it off the queue.
        var front = rig.Squad.Places[0];

        rig.Pay(companion.PurchaseController!);

        // The order matters to listeners: the companion's own event comes first, and the
        // squad-wide channels follow.
        Assert.Equal(new[] { "companion hired", "hired", "valued hired" }, rig.Log);
        Assert.True(companion.IsHired);
        Assert.Same(front, companion.CompanionTarget);
        Assert.Equal(1, rig.Data.CompanionCount);
        Assert.Equal(new[] { companion }, rig.Squad.Companions);
        Assert.Equal(900, rig.Data.MoneyCount);
    }

    [Fact]
    public void With_no_free_place_a_completed_price_leaves_the_companion_neutral()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test, capacity: 1);
        rig.Hire(new Vector3(3f, 0f, 3f));
        var second = rig.Spawn(new Vector3(-3f, 0f, 3f));

        Assert.False(second.PurchaseController!.IsPurchasable);
        // The price is paid in full although the companion is not purchasable. With the only place
        // taken, the hire must be refused at that point too, leaving the count at 1.
        rig.Pay(second.PurchaseController);

        Assert.False(second.IsHired);
        Assert.Null(second.CompanionTarget);
        Assert.Equal(1, rig.Data.CompanionCount);
    }

    [Fact]
    public void A_second_set_up_while_active_only_takes_the_new_data_and_revives()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var companion = rig.Hire(new Vector3(3f, 0f, 3f), 200);
        var machine = companion.StateMachine;
        companion.IsDead = true;
        // The new data allows at most 2 health, so the 30 seen below shows that a repeated set-up
        // does not work out health again. It replaces the data and clears the dead flag, but keeps
        // the hire and the same state machine.
        var other = new Tollbridge.Game.Core.CompanionData { BaseHealth = 1f, MaxBaseHealth = 2f };

        companion.Init(other);

        Assert.False(companion.IsDead);
        Assert.Same(other, companion.EntityData);
        Assert.True(companion.IsHired);
        Assert.Equal(30f, companion.CurrentHealth);
        Assert.Same(machine, companion.StateMachine);
    }

    [Fact]
    public void A_hired_companion_walks_to_its_place_stands_while_the_player_stands_and_sets_off_again()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var companion = rig.Hire(new Vector3(6f, 0f, 6f));
        var place = companion.CompanionTarget!;

        // A newly hired companion is still in its idle state until the first tick. Without this
        // step, the wait for IdleState below could be met before it has walked anywhere.
        test.Step();
        Assert.IsType<FollowPlayerTargetState>(companion.StateMachine!.GetCurrentState());
        Assert.True(test.StepUntil(() => companion.StateMachine.GetCurrentState() is IdleState, 600));
        Assert.True(Vector3.Distance(place.Position, companion.Transform.Position) < AgentFollowController.ArrivedDistance);
        // Standing still switches the navigation agent off, so idle companions are not steered by
        // it.
        Assert.False(companion.Agent!.Enabled);

        // The player walks off: the place moves with it and the companion follows once it is over 2 away.
        test.Joystick(1f, 0f);
        Assert.True(test.StepUntil(() => companion.StateMachine.GetCurrentState() is FollowPlayerTargetState, 120));
        // Setting off needs a larger gap than FarDistance, while stopping needs one below
        // ArrivedDistance. The band between the two keeps a companion from flickering between idle
        // and follow.
        Assert.True(Vector3.Distance(place.Position, companion.Transform.Position) > AgentFollowController.FarDistance);
    }

    [Fact]
    public void A_neutral_companion_stays_idle_where_it_was_spawned_even_while_the_squad_fights()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var ground = rig.Guard(new Vector3(0f, 0f, 3f));
        var at = new Vector3(4f, 0f, 0f);
        var companion = rig.Spawn(at);

        Assert.True(test.StepUntil(() => ground.IsInAggro, 60));
        // A full second of fighting nearby gives a neutral companion ample time to react, and it
        // must neither change state nor drift by more than 0.01.
        test.StepSeconds(1f);

        Assert.IsType<IdleState>(companion.StateMachine!.GetCurrentState());
        Assert.True(Vector3.Distance(at, companion.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Engaged_the_squad_chooses_chases_attacks_and_once_the_target_falls_chooses_again()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var spawner = rig.Guard(new Vector3(0f, 0f, 5f), enemies: 2, enemyHealth: 2f);
        Assert.True(test.StepUntil(() => spawner.Enemies.Count == 2, 60));
        // Both enemies are held in variables while they are alive, so their dead flags can still
        // be checked after the fight without relying on the spawner's list.
        var first = spawner.Enemies[0];
        var second = spawner.Enemies[1];
        var companion = rig.Hire(new Vector3(4f, 0f, -3f));
        var recorder = test.Add("Recorder", new StateRecorder { Machine = companion.StateMachine });
        Assert.True(test.StepUntil(() => spawner.IsCaptured, 60 * 10), string.Join(", ", recorder.States));
        // Capture happens during the fight's last moments. The extra half second lets the
        // companion pass through the final target search and start back to its place.
        test.StepSeconds(0.5f);

        // Follow (far from its place), SetTarget (6, engaged), Aggro (7), Attack (9); one enemy falls:
        // SetTarget (11) picks the other, Aggro, Attack; the last falls and the capture ends the
        // engagement: SetTarget finds nothing and the companion goes back to its place (8).
        Assert.Equal(new[] { "FollowPlayerTargetState", "SetTargetState`1", "AggroState`1", "AttackState`2", "SetTargetState`1", "AggroState`1", "AttackState`2", "SetTargetState`1", "FollowPlayerTargetState" }, recorder.States.GetRange(0, 9));
        Assert.True(first.IsDead && second.IsDead);
        // The expression is null for a missing list as well as an empty one, so either satisfies
        // the check that no spawner still engages the player.
        Assert.Null(rig.Player.EnemySpawners is { Count: > 0 } ? rig.Player.EnemySpawners[0] : null);
    }

    [Fact]
    public void A_dead_companion_gives_its_place_back_lies_two_seconds_and_returns_to_its_pool()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var companion = rig.Hire(new Vector3(3f, 0f, 3f));
        var place = companion.CompanionTarget!;
        test.Step();
        // Hiring has already written to the log, so it is emptied to leave only the entries caused
        // by the death.
        rig.Log.Clear();

        companion.Damage(100f);
        test.Step();
        // The clock is read after the step that entered the death state, so the measured time can
        // fall slightly short of the full duration. That is why the lower bound gives away one
        // frame and the upper bound allows three.
        var deathStart = test.TimeNow;

        Assert.IsType<CompanionDeathState>(companion.StateMachine!.GetCurrentState());
        Assert.True(companion.IsDead);
        Assert.Equal(new[] { "died", "removed" }, rig.Log);
        Assert.Equal(0, rig.Data.CompanionCount);
        Assert.Empty(rig.Squad.Companions);
        Assert.False(companion.Agent!.Enabled);

        Assert.True(test.StepUntil(() => !companion.Owner.ActiveSelf, 600));
        Assert.True(test.TimeNow - deathStart > CompanionDeathState.DeathDuration - TestWorld.FrameDelta);
        Assert.True(test.TimeNow - deathStart < CompanionDeathState.DeathDuration + (3 * TestWorld.FrameDelta));
        // The dead flag is already cleared while the companion lies inactive in its pool, before
        // anyone sets it up again.
        Assert.False(companion.IsDead);

        // The returned place is handed out last: the two never taken come first.
        var next = rig.Hire(new Vector3(-3f, 0f, 3f));
        Assert.NotSame(place, next.CompanionTarget);
    }

    [Fact]
    public void A_companion_back_from_its_pool_is_neutral_again_in_look_place_and_health()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var companion = rig.Hire(new Vector3(3f, 0f, 3f), 0);
        // The renderer is fetched once and checked again after the respawn. This works because the
        // pool returns the same companion object.
        var body = companion.GetComponent<Tollbridge.Engine.Rendering.MeshRenderer>()!;
        Assert.Same(rig.CompanionData.HiredMaterial, body.Material);
        test.Step();
        companion.Damage(100f);
        Assert.True(test.StepUntil(() => !companion.Owner.ActiveSelf, 600));

        // The price changes from 0 to 200 between the two lives, so a health of 30 shows that it
        // was worked out afresh and not carried over from the first life.
        var again = rig.Spawn(new Vector3(-3f, 0f, 3f), 200);

        Assert.Same(companion, again);
        Assert.False(again.IsHired);
        Assert.Null(again.CompanionTarget);
        Assert.Equal(30f, again.CurrentHealth);
        Assert.Same(rig.CompanionData.NeutralMaterial, body.Material);
        Assert.IsType<IdleState>(again.StateMachine!.GetCurrentState());
    }

    [Fact]
    public void Three_hired_companions_spread_over_their_places_and_never_share_one()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        // The three start within half a unit of one another, so they must separate on the way
        // instead of merely keeping an initial spacing.
        var squad = new[]
        {
            rig.Hire(new Vector3(0.2f, 0f, 4f)),
            rig.Hire(new Vector3(0f, 0f, 4.2f)),
            rig.Hire(new Vector3(-0.2f, 0f, 4f)),
        };

        test.Step();
        Assert.True(test.StepUntil(() => System.Array.TrueForAll(squad, c => c.StateMachine!.GetCurrentState() is IdleState), 900));
        for (var i = 0; i < squad.Length; i++)
        {
            Assert.True(Vector3.Distance(squad[i].CompanionTarget!.Position, squad[i].Transform.Position) < AgentFollowController.ArrivedDistance);
            for (var j = i + 1; j < squad.Length; j++)
            {
                // Neighbouring places are at least 1.8 apart. The limit of 1.5 leaves room for
                // companions that stop a little short of their exact place.
                Assert.True(Vector3.Distance(squad[i].Transform.Position, squad[j].Transform.Position) > 1.5f);
            }
        }
    }
}
