using System;
using System.Numerics;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

/// <summary>A squad walking behind the player and fighting runs every frame; once warm it must not allocate.</summary>
public sealed class SquadAllocationTests
{
    [Fact]
    public void A_squad_following_and_fighting_allocates_nothing_per_frame_once_warm()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var ground = rig.Guard(new Vector3(0f, 0f, 12f), enemies: 3, range: 7f, enemyHealth: 1000f);
        for (var i = 0; i < 3; i++)
        {
            rig.Hire(new Vector3(i - 1f, 0f, -3f));
        }

        // Walk up to the yard, then stand while the squad fights.
        test.ScriptJoystick(frame => frame < 90 ? new Vector2(0f, 1f) : Vector2.Zero);
        test.Step(400);
        Assert.True(ground.IsInAggro);

        var before = GC.GetAllocatedBytesForCurrentThread();
        test.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes over 300 frames");
        var fighting = 0;
        foreach (var companion in rig.Squad.Companions)
        {
            fighting += companion.StateMachine!.GetCurrentState() is Tollbridge.Game.Characters.AttackState<Tollbridge.Game.Characters.Enemy, Tollbridge.Game.Characters.Enemy> ? 1 : 0;
        }

        Assert.True(fighting > 0, "the squad should be fighting while it was measured");
    }
}
