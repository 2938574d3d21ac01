using Tollbridge.Frontend;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class PoseTests
{
    [Theory]
    [InlineData("Idle", (int)PoseKind.Idle)]
    [InlineData("Run", (int)PoseKind.Run)]
    [InlineData("RangedIdle", (int)PoseKind.Idle)]
    [InlineData("AttackMelee", (int)PoseKind.Attack)]
    [InlineData("Shoot Rifle", (int)PoseKind.Attack)]
    [InlineData("Death", (int)PoseKind.Death)]
    [InlineData("", (int)PoseKind.Idle)]
    [InlineData(null, (int)PoseKind.Idle)]
    public void States_are_told_apart_by_name(string? state, int expected) => Assert.Equal((PoseKind)expected, CharacterPoser.KindOf(state));

    [Fact]
    public void Walking_swings_legs_against_each_other_and_arms_against_the_legs()
    {
        var pose = CharacterPoser.Evaluate(PoseKind.Run, 0.25f, 1f, CharacterPoser.Unarmed, 0f);

        Assert.True(pose.LeftLeg > 20f);
        Assert.Equal(-pose.LeftLeg, pose.RightLeg, 3);
        Assert.True(pose.LeftArm < 0f && pose.RightArm > 0f);
        Assert.Equal(0f, pose.Fall);
    }

    [Theory]
    [InlineData(CharacterPoser.Unarmed)]
    [InlineData(CharacterPoser.Melee)]
    [InlineData(CharacterPoser.Gun)]
    [InlineData(CharacterPoser.Shotgun)]
    [InlineData(CharacterPoser.Rifle)]
    public void A_held_weapon_stays_put_at_rest_and_moves_when_the_attack_swings(int weapon)
    {
        var rest = CharacterPoser.Evaluate(PoseKind.Idle, 0f, 0f, weapon, 0f);
        Assert.InRange(rest.HeldSwing, -4f, 4f);

        var largest = 0f;
        for (var t = 0f; t < 1f; t += 0.05f)
        {
            var attack = CharacterPoser.Evaluate(PoseKind.Attack, t, 0f, weapon, 0f);
            largest = System.MathF.Max(largest, System.MathF.Abs(attack.HeldSwing));
        }

        Assert.True(largest > 5f, $"the attack barely moves the hand ({largest} degrees)");
    }

    [Fact]
    public void A_death_falls_to_the_ground_and_stays_there()
    {
        Assert.Equal(0f, CharacterPoser.Evaluate(PoseKind.Death, 0f, 0f, 0, 0f).Fall);
        Assert.Equal(1f, CharacterPoser.Evaluate(PoseKind.Death, 1f, 0f, 0, 0f).Fall, 3);
        Assert.Equal(1f, CharacterPoser.Evaluate(PoseKind.Death, 7f, 0f, 0, 0f).Fall, 3);
        Assert.Equal(0f, CharacterPoser.Evaluate(PoseKind.Death, float.NaN, 0f, 0, 0f).Fall);
    }
}
