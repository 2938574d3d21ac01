using System.Numerics;
using Tollbridge.Game.Characters;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

/// <summary>An enemy's helpers and graph are made in its pool; what a spawner gives it arrives at the hand-out.</summary>
public sealed class PooledEnemyTests
{
    [Fact]
    public void A_pooled_enemy_starts_its_graph_on_its_first_hand_out_standing_idle_at_home_where_it_was_placed()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var spawner = rig.Guard(new Vector3(30f, 0f, 30f), enemies: 2, range: 2f);
        var enemy = spawner.Enemies[1];

        Assert.IsType<IdleState>(enemy.StateMachine!.GetCurrentState());
        // Entering Idle on the hand-out switched off the agent the set-up had just switched on.
        Assert.False(enemy.Agent!.Enabled);
        var placed = enemy.Transform.Position;
        test.Step(60);

        // Home is the place it was handed out on, not where the pool made it: it never walked.
        Assert.IsType<IdleState>(enemy.StateMachine.GetCurrentState());
        Assert.Equal(placed, enemy.Transform.Position);
    }

    [Fact]
    public void An_enemy_pooled_before_the_player_existed_fights_the_squad_once_handed_out()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var player = rig.Data.Player;
        rig.Data.Player = null;
        var spawner = rig.Guard(new Vector3(0f, 0f, 4f), enemies: 1, restoredCaptured: true);
        rig.Data.Player = player;
        var companion = rig.Hire(new Vector3(2f, 0f, 4f));

        var enemy = spawner.Spawn();

        Assert.NotNull(enemy);
        Assert.Same(rig.Squad, enemy!.TargetSetter!.SquadController);
        enemy.TargetSetter.SetTarget();
        Assert.Same(companion, enemy.TargetSetter.Target);
    }
}
