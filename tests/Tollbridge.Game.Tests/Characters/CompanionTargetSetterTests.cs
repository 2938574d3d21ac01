/*
 * Checks which enemies a companion's target setter lists as candidates, and when it starts and
 * stops listening to spawners. SquadRig supplies the player, squad and pooled companions, and a
 * guard spawner provides enemies once it notices the player. Listening ends at a companion's death
 * and resumes when it is set up again from its pool. Each candidate also carries a death listener,
 * so the lists and the listener counts must change together.
 */
using System.Numerics;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

public sealed class CompanionTargetSetterTests
{
    [Fact]
    public void A_dead_companion_stops_listening_and_back_from_its_pool_takes_up_the_fight_under_way()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var companion = rig.Hire(new Vector3(2f, 0f, -2f));
        var setter = companion.TargetSetter!;
        Assert.True(setter.IsListening);
        test.Step();
        companion.Damage(1000f);
        // Damage alone does not stop the setter. It takes a step for the companion's state machine
        // to notice the empty health and enter its death.
        test.Step();
        Assert.False(setter.IsListening);
        Assert.True(test.StepUntil(() => !companion.Owner.ActiveSelf, 600));

        // The spawner engages while the companion lies in its pool.
        var ground = rig.Guard(new Vector3(0f, 0f, 4f), enemies: 2);
        Assert.True(test.StepUntil(() => ground.IsInAggro && ground.Enemies.Count == 2, 120));
        Assert.Empty(setter.Candidates);

        // The fight began while nobody here was listening, so the two candidates cannot come from
        // a fresh detection event. Set-up has to collect the enemies of spawners that are already
        // engaged.
        var again = rig.Spawn(new Vector3(-2f, 0f, -2f));
        Assert.Same(companion, again);
        Assert.Same(setter, again.TargetSetter);
        Assert.True(setter.IsListening);
        Assert.Equal(2, setter.Candidates.Count);

        // Set up twice while active: still one subscription, so each enemy is listed once.
        var listeners = Tollbridge.Game.Spawning.EnemySpawner.PlayerDetectedListenerCount;
        again.Init(rig.CompanionData);
        Assert.Equal(2, setter.Candidates.Count);
        Assert.Equal(listeners, Tollbridge.Game.Spawning.EnemySpawner.PlayerDetectedListenerCount);
    }

    [Fact]
    public void A_fallen_companion_lets_go_of_its_candidates_so_no_enemy_keeps_it_on_its_death_list()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var fallen = rig.Hire(new Vector3(2f, 0f, -2f));
        var standing = rig.Hire(new Vector3(-2f, 0f, -2f));
        var ground = rig.Guard(new Vector3(0f, 0f, 4f), enemies: 2, range: 6f);
        Assert.True(test.StepUntil(() => ground.IsInAggro && ground.Enemies.Count == 2, 120));
        var enemy = ground.Enemies[0];
        Assert.Equal(2, fallen.TargetSetter!.Candidates.Count);
        // Two listeners on one enemy means one for each companion that has it as a candidate. When
        // the fallen one lets go, the count drops to 1.
        Assert.Equal(2, enemy.DeathListenerCount);

        fallen.Damage(1000f);
        Assert.True(test.StepUntil(() => !fallen.TargetSetter.IsListening, 10));

        Assert.Empty(fallen.TargetSetter.Candidates);
        Assert.Null(fallen.TargetSetter.Target);
        Assert.Equal(1, enemy.DeathListenerCount);
        // Back in its pool it stays off: only the companion still standing watches the enemies left.
        Assert.True(test.StepUntil(() => !fallen.Owner.ActiveSelf, 600));
        // The comparison uses the live enemy count instead of 2, because the standing companion
        // may kill enemies during the long wait for the pool.
        Assert.Equal(ground.Enemies.Count, standing.TargetSetter!.Candidates.Count);
        Assert.All(ground.Enemies, e => Assert.Equal(1, e.DeathListenerCount));
    }

    [Fact]
    public void A_spawner_that_loses_the_player_takes_its_enemies_off_every_list()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var companion = rig.Hire(new Vector3(2f, 0f, -2f));
        var ground = rig.Guard(new Vector3(0f, 0f, 4f), enemies: 2, range: 6f);
        Assert.True(test.StepUntil(() => ground.IsInAggro && ground.Enemies.Count == 2, 120));
        // Choosing a target by hand, before the spawner lets go, gives the final null check
        // something to clear.
        companion.TargetSetter!.SetTarget();
        Assert.Equal(2, companion.TargetSetter.Candidates.Count);

        // The player teleports far away; after the grace time the spawner lets go.
        rig.Player.SetPosition(new Vector3(0f, 0f, -18f));
        Assert.True(test.StepUntil(() => !ground.IsInAggro, 240), $"player at {rig.Player.Transform.Position}, seen {ground.GetComponent<Tollbridge.Game.Characters.PlayerDetector>()!.ClosestDamagable?.Transform.Position}");

        Assert.Empty(companion.TargetSetter!.Candidates);
        Assert.Null(companion.TargetSetter.Target);
    }
}
