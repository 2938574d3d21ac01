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
        test.Step();
        Assert.False(setter.IsListening);
        Assert.True(test.StepUntil(() => !companion.Owner.ActiveSelf, 600));

        // The yard engages while the companion lies in its pool.
        var ground = rig.Ground(new Vector3(0f, 0f, 4f), dummies: 2);
        Assert.True(test.StepUntil(() => ground.IsEngaged && ground.Dummies.Count == 2, 120));
        Assert.Equal(0, setter.EngagedGroundCount);

        var again = rig.Spawn(new Vector3(-2f, 0f, -2f));
        Assert.Same(companion, again);
        Assert.Same(setter, again.TargetSetter);
        Assert.True(setter.IsListening);
        Assert.Equal(1, setter.EngagedGroundCount);
        Assert.Equal(2, setter.Candidates.Count);

        // Set up twice while active: still one subscription, so one engagement counts once.
        again.Init(rig.CompanionData);
        Assert.Equal(1, setter.EngagedGroundCount);
    }

    [Fact]
    public void A_ground_that_loses_the_player_takes_its_dummies_off_every_list()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var companion = rig.Hire(new Vector3(2f, 0f, -2f));
        var ground = rig.Ground(new Vector3(0f, 0f, 4f), dummies: 2, range: 6f);
        Assert.True(test.StepUntil(() => ground.IsEngaged && ground.Dummies.Count == 2, 120));
        companion.TargetSetter!.SetTarget();
        Assert.Equal(2, companion.TargetSetter.Candidates.Count);

        // The player teleports far away; after the grace time the yard lets go.
        rig.Player.SetPosition(new Vector3(0f, 0f, -18f));
        Assert.True(test.StepUntil(() => !ground.IsEngaged, 240), $"player at {rig.Player.Transform.Position}, seen {ground.GetComponent<Tollbridge.Game.Characters.PlayerDetector>()!.ClosestDamagable?.Transform.Position}");

        Assert.Empty(companion.TargetSetter!.Candidates);
        Assert.Equal(0, companion.TargetSetter.EngagedGroundCount);
        Assert.Null(companion.TargetSetter.Target);
    }
}
