using System.Numerics;
using Tollbridge.Game.Characters;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

/// <summary>
/// The companion's own transitions are tested in the order they were added, and only then the death:
/// each row arranges two or more exits at once and shows which one the machine takes.
/// </summary>
public sealed class CompanionGraphTests
{
    [Theory]
    // in, near its place, engaged, player moving, health gone -> next state
    [InlineData("Idle", false, true, false, false, "FollowPlayerTargetState")]
    [InlineData("Idle", true, true, false, false, "SetTargetState`1")]
    [InlineData("Idle", false, false, false, true, "FollowPlayerTargetState")]
    [InlineData("Idle", true, true, false, true, "SetTargetState`1")]
    [InlineData("Idle", true, false, false, true, "CompanionDeathState")]
    [InlineData("Follow", true, true, false, false, "IdleState")]
    [InlineData("Follow", true, true, true, false, "SetTargetState`1")]
    [InlineData("Follow", false, true, false, true, "SetTargetState`1")]
    [InlineData("Follow", true, false, true, true, "CompanionDeathState")]
    [InlineData("Follow", true, false, true, false, "FollowPlayerTargetState")]
    public void Each_state_tries_its_own_exits_in_order_before_death(string from, bool nearPlace, bool engaged, bool playerMoving, bool healthGone, string expected)
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        if (engaged)
        {
            var ground = rig.Guard(new Vector3(0f, 0f, 4f), enemies: 1);
            Assert.True(test.StepUntil(() => ground.IsInAggro, 60));
        }

        var far = new Vector3(8f, 0f, 8f);
        var companion = rig.Hire(from == "Follow" || !nearPlace ? far : rig.Squad.Places[0].Position);
        var machine = companion.StateMachine!;
        if (from == "Follow")
        {
            machine.Tick();
            Assert.IsType<FollowPlayerTargetState>(machine.GetCurrentState());
            if (nearPlace)
            {
                companion.Agent!.Warp(companion.CompanionTarget!.Position);
                companion.Transform.Position = companion.CompanionTarget.Position;
            }
        }

        rig.Data.IsMoving = playerMoving;
        if (healthGone)
        {
            companion.Damage(1000f);
        }

        machine.Tick();

        Assert.Equal(expected, machine.GetCurrentState()!.GetType().Name);
    }
}
