/*
 * Tests the attack and aggro states on their own, without a full enemy or companion around them.
 * Arena builds the ground, a fighter with agent, obstacle and weapon holder, and one target
 * already chosen by a ListTargetSetter. Each test then constructs a state from those pieces and
 * calls Enter, Tick and Exit itself, stepping the world alongside so that time and navigation move
 * on. Ticks have no effect on the clock, so a loop needs both calls.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Tests.Weapons;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

public sealed class FightingStateTests
{
    /// <summary>
    /// The ground comes first so that the agent has a surface to stand on when the fighter is
    /// spawned. SetTarget is called before returning, because the states are handed a setter that
    /// already holds its target.
    /// </summary>
    private static (SceneObject Fighter, DefaultWeaponController Holder, NavAgent Agent, NavObstacle Obstacle, RecordingTarget Target, ListTargetSetter Setter) Arena(TestWorld test, Vector3 fighterAt, Vector3 targetAt)
    {
        var ground = test.Create("Ground").AddComponent<NavSurface>();
        ground.Shape = NavShape.Box;
        ground.Size = new Vector3(40f, 1f, 40f);
        var fighter = new SceneObject("Fighter");
        fighter.Transform.Position = fighterAt;
        var agent = fighter.AddComponent(new NavAgent { Radius = 0.35f });
        var obstacle = fighter.AddComponent(new NavObstacle { Shape = NavShape.Circle, Radius = 0.4f });
        // The fighter starts as a walker, with its agent on and its obstacle off. The attack state
        // is expected to swap the two, and an obstacle left on would hide whether it did.
        obstacle.Enabled = false;
        var holder = fighter.AddComponent(new DefaultWeaponController());
        test.World.Spawn(fighter);
        var targetObject = test.Create("Target");
        targetObject.Transform.Position = targetAt;
        var target = targetObject.AddComponent<RecordingTarget>();
        var setter = new ListTargetSetter(fighter.Transform, new List<RecordingTarget> { target });
        setter.SetTarget();
        return (fighter, holder, agent, obstacle, target, setter);
    }

    /// <summary>
    /// With only one of the two given, the state leaves both as they were. A swap needs the pair,
    /// as switching off the agent alone would leave the fighter absent from navigation.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void A_fighter_stands_as_an_obstacle_only_when_given_both_agent_and_obstacle(bool giveAgent, bool giveObstacle, bool untouched)
    {
        using var test = new TestWorld();
        var a = Arena(test, Vector3.Zero, new Vector3(1f, 0f, 0f));
        var attack = new AttackState<RecordingTarget, RecordingTarget>(a.Holder, a.Setter, a.Fighter.Transform, null, null, giveAgent ? a.Agent : null, giveObstacle ? a.Obstacle : null);

        attack.Enter();
        Assert.Equal(untouched, a.Agent.Enabled);
        Assert.Equal(!untouched, a.Obstacle.Enabled);

        // Leaving brings back the walking set-up in all three cases, so a following state can use
        // the agent at once.
        attack.Exit();
        Assert.True(a.Agent.Enabled);
        Assert.False(a.Obstacle.Enabled);
    }

    [Fact]
    public void The_attack_strikes_on_the_weapon_cooldown_with_the_tuning_multiplier_and_faces_the_target()
    {
        using var test = new TestWorld();
        var a = Arena(test, Vector3.Zero, new Vector3(1f, 0f, 1f));
        var data = new EntityData { DamageMultiplier = 3f };
        var attack = new AttackState<RecordingTarget, RecordingTarget>(a.Holder, a.Setter, a.Fighter.Transform, data, null, null, null);
        attack.Enter();

        // At 60 steps a second, 150 steps make 2.5 s. Strikes at about 0, 0.6, 1.2, 1.8 and 2.4 s
        // give five hits, each of 1 × 3 = 3.
        for (var i = 0; i < 150; i++)
        {
            test.Step();
            attack.Tick();
        }

        // Bare hands: damage 1 every 0.6 s over 2.5 s.
        Assert.Equal(new[] { 3f, 3f, 3f, 3f, 3f }, a.Target.Hits.GetRange(0, System.Math.Min(5, a.Target.Hits.Count)));
        Assert.InRange(a.Target.Hits.Count, 4, 5);
        var facing = a.Fighter.Transform.Forward;
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.99 means within about 8 degrees of the target.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(1f, 0f, 1f)), facing) > 0.99f);
    }

    [Fact]
    public void Aggro_runs_at_the_target_and_leaving_it_stops_the_fighter_where_it_is()
    {
        using var test = new TestWorld();
        var a = Arena(test, Vector3.Zero, new Vector3(8f, 0f, 0f));
        var follow = new AgentFollowController(a.Agent, a.Fighter.Transform, null);
        var aggro = new AggroState<RecordingTarget>(a.Setter, follow, a.Fighter.Transform);
        aggro.Enter();
        for (var i = 0; i < 40; i++)
        {
            // The tick comes before the step because it gives the agent its destination, and the
            // step then carries the agent towards it.
            aggro.Tick();
            test.Step();
        }

        var moved = a.Fighter.Transform.Position.X;
        Assert.True(moved > 1f);
        aggro.Exit();
        test.Step(30);

        // The slack of 0.6 allows for a little movement after the exit. A fighter still chasing
        // for these 30 steps would be much further on.
        Assert.True(a.Fighter.Transform.Position.X - moved < 0.6f, $"should stop near {moved}, at {a.Fighter.Transform.Position.X}");
        // The follower is pointed at the fighter itself, so a later Follow leads nowhere instead
        // of back to the old target.
        Assert.Same(a.Fighter.Transform, follow.Target);
    }

    [Fact]
    public void A_walker_goes_round_a_fighter_that_stands_as_an_obstacle()
    {
        using var test = new TestWorld();
        var a = Arena(test, Vector3.Zero, new Vector3(0.5f, 0f, 1.5f));
        var attack = new AttackState<RecordingTarget, RecordingTarget>(a.Holder, a.Setter, a.Fighter.Transform, null, null, a.Agent, a.Obstacle);
        attack.Enter();
        // A few steps let navigation take in the new obstacle before the walker plans its way.
        test.Step(3);

        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(0f, 0f, -6f);
        var walkerAgent = walker.AddComponent(new NavAgent { Radius = 0.35f, Speed = 4f });
        test.World.Spawn(walker);
        // The straight way from z -6 to z 6 passes through the origin, where the fighter stands,
        // so the walker has to go round.
        walkerAgent.SetDestination(new Vector3(0f, 0f, 6f));
        var closest = float.MaxValue;
        Assert.True(test.StepUntil(() =>
        {
            // The smallest distance of the whole walk is kept, since a check at the end would miss
            // a brush in the middle.
            closest = System.MathF.Min(closest, MathUtil.FlatDistance(walkerAgent.Position, a.Fighter.Transform.Position));
            return walkerAgent.Position.Z > 5.5f;
        }, 60 * 10));

        // The radii add up to 0.4 + 0.35 = 0.75, and with the tolerance the walker may come no
        // closer than 0.70.
        Assert.True(closest >= a.Obstacle.Radius + walkerAgent.Radius - 0.05f, $"came within {closest} of the fighter");
        Assert.True(MathUtil.FlatDistance(a.Fighter.Transform.Position, Vector3.Zero) < 0.01f, "the fighter was not pushed");
    }
}
