/*
 * Checks that PoseTag turns a pose and an optional weapon kind into a positive number that reads
 * back as the same pair, and that zero, negative and unknown numbers are refused.
 */
using Tollbridge.Game.Characters;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

public sealed class PoseTagTests
{
    [Theory]
    [InlineData(AnimationPose.Idle, null)]
    [InlineData(AnimationPose.Run, null)]
    [InlineData(AnimationPose.Death, null)]
    [InlineData(AnimationPose.Attack, WeaponType.Unarmed)]
    [InlineData(AnimationPose.Attack, WeaponType.Melee)]
    [InlineData(AnimationPose.Attack, WeaponType.Rifle)]
    public void A_tag_reads_back_as_the_pose_and_kind_it_was_made_from(AnimationPose pose, WeaponType? kind)
    {
        var tag = kind is { } k ? PoseTag.Of(pose, k) : PoseTag.Of(pose);

        Assert.True(tag.Value > 0);
        Assert.True(PoseTag.TryRead(tag.Value, out var read));
        Assert.Equal(pose, read.Pose);
        Assert.Equal(kind is not null, read.HasWeapon);
        // A tag without a kind also reads as Unarmed, so only HasWeapon tells it from a real
        // unarmed attack.
        Assert.Equal(kind ?? WeaponType.Unarmed, read.Weapon);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(1000)]
    [InlineData(7)]
    public void Untagged_and_unknown_numbers_read_as_no_pose(int value) => Assert.False(PoseTag.TryRead(value, out _));

    /// <summary>
    /// The cast lets 9 through unchecked, so Of itself has to notice it is no known kind.
    /// </summary>
    [Fact]
    public void A_number_outside_the_kinds_leaves_the_kind_open() => Assert.False(PoseTag.Of(AnimationPose.Attack, (WeaponType)9).HasWeapon);
}
