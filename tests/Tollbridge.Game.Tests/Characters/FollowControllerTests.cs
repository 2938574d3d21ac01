/*
 * Covers AgentFollowController, which turns a target transform into a destination for a NavAgent
 * and answers how far away that target is. The distance questions need only the two transforms, so
 * those tests pass no agent. The movement tests use the Follower helper for an agent on real
 * ground. Setting a target does not move anything by itself: Follow has to be called to pass the
 * destination to the agent.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Game.Characters;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

public sealed class FollowControllerTests
{
    /// <summary>
    /// Both limits are strict: 0.8 is no longer at the target and 2 is not yet far. Between them
    /// both answers are false, so a character there neither counts as arrived nor has reason to set
    /// off.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, true)]
    [InlineData(0.79f, false, true)]
    [InlineData(0.8f, false, false)]
    [InlineData(1.5f, false, false)]
    [InlineData(2f, false, false)]
    [InlineData(2.01f, true, false)]
    public void Far_and_at_target_form_a_band_between_point_eight_and_two(float distance, bool far, bool at)
    {
        using var test = new TestWorld();
        var self = test.Create("Follower").Transform;
        var target = test.Create("Place").Transform;
        target.Position = new Vector3(0f, 0f, distance);
        var follow = new AgentFollowController(null, self, target);

        Assert.Equal(far, follow.FarFromTarget());
        Assert.Equal(at, follow.IsAtTarget());
    }

    /// <summary>
    /// Neither answer can be taken as the opposite of the other: with no target, not being far does
    /// not mean having arrived.
    /// </summary>
    [Fact]
    public void Without_a_target_both_distance_questions_say_no()
    {
        using var test = new TestWorld();
        var follow = new AgentFollowController(null, test.Create("Follower").Transform, null);
        Assert.False(follow.FarFromTarget());
        Assert.False(follow.IsAtTarget());
    }

    [Fact]
    public void Following_stops_short_by_the_attack_distance_until_a_plain_target_resets_it()
    {
        using var test = new TestWorld();
        var (agent, follow) = Follower(test, new Vector3(6f, 0f, 0f));
        var target = test.Create("Target").Transform;

        follow.SetTarget(new TargetData(target, 1.5f));
        follow.Follow();
        // The target is at the origin and the follower at x 6, so stopping 1.5 short on the
        // follower's side gives x 1.5.
        Assert.Equal(new Vector3(1.5f, 0f, 0f), agent.Destination);

        // The overload that takes a bare transform sets the attack distance back to 0. Without
        // that, the old 1.5 would carry over to a target that should be reached fully.
        follow.SetTarget(target);
        follow.Follow();
        Assert.Equal(0f, follow.AttackDistance);
        Assert.Equal(Vector3.Zero, agent.Destination);
    }

    [Fact]
    public void Following_without_a_live_target_keeps_the_character_in_place()
    {
        using var test = new TestWorld();
        var (agent, follow) = Follower(test, new Vector3(3f, 0f, 2f));
        var target = test.Create("Target");
        follow.SetTarget(target.Transform);
        // The controller still holds a reference to the destroyed object's transform, so a null
        // check alone would not tell that the target is gone.
        test.World.DestroyImmediate(target);

        follow.Follow();
        Assert.Same(agent.Transform, follow.Target);
        // The destination is compared to three decimals because the agent may place it on the
        // ground with a slight deviation.
        Assert.Equal(3f, agent.Destination.X, 3);
        Assert.Equal(2f, agent.Destination.Z, 3);
    }

    [Fact]
    public void Speed_is_one_while_the_agent_walks_and_zero_when_it_stands()
    {
        using var test = new TestWorld();
        var (_, follow) = Follower(test, Vector3.Zero);
        var target = test.Create("Target").Transform;
        target.Position = new Vector3(8f, 0f, 0f);
        follow.SetTarget(target);
        test.Step();
        // A step has passed with a distant target set, but the speed is still zero because Follow
        // was not called.
        Assert.Equal(0f, follow.Speed);

        follow.Follow();
        test.Step(10);
        Assert.Equal(1f, follow.Speed);

        Assert.Equal(0f, new AgentFollowController(null, target, null).Speed);
    }

    /// <summary>
    /// The ground is made before the follower is spawned so that the agent finds a surface under
    /// it. The controller starts without a target, which each test sets for itself.
    /// </summary>
    private static (NavAgent Agent, AgentFollowController Follow) Follower(TestWorld test, Vector3 at)
    {
        var ground = test.Create("Ground").AddComponent<NavSurface>();
        ground.Size = new Vector3(40f, 0f, 40f);
        var obj = new SceneObject("Follower");
        obj.Transform.Position = at;
        var agent = obj.AddComponent(new NavAgent());
        test.World.Spawn(obj);
        return (agent, new AgentFollowController(agent, obj.Transform, null));
    }
}
