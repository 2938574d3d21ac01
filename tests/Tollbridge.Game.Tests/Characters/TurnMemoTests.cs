/*
 * Compares TurnMemo, which skips needless rotation writes, with plain turns that always write.
 * Each test turns a transform, changes something, turns again and looks at two things: the
 * rotation held, and whether the transform's Version moved, which shows if a write took place. A
 * memo is a struct that starts from its default value and is kept in a local, so what it remembers
 * carries over from call to call within a test.
 */
using System;
using System.Numerics;
using Tollbridge.Engine.Maths;
using Tollbridge.Game.Characters;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

public sealed class TurnMemoTests
{
    public enum Change
    {
        Nothing,
        PointMoved,
        SelfMoved,
        ParentTurned,
        /// <summary>
        /// Moving the parent carries the child along, so the direction to the point changes
        /// although nothing was turned.
        /// </summary>
        ParentMovedOnly,
        /// <summary>
        /// The inputs of the look-at stay the same here; the memo can notice only by checking the
        /// rotation the transform now holds.
        /// </summary>
        RotationWrittenElsewhere,
        /// <summary>
        /// 0 and -0 compare as equal, so a memo that compares the point by value would miss this
        /// change; one that compares bits sees it.
        /// </summary>
        ZeroSignFlipped,
    }

    /// <summary>
    /// A turn through the memo and a plain look-at, side by side on twin rigs, after each kind of change:
    /// the two must hold the same rotation bit for bit, and the memo may leave out only a turn that changes nothing.
    /// </summary>
    [Theory]
    [InlineData(Change.Nothing, true)]
    [InlineData(Change.PointMoved, false)]
    [InlineData(Change.SelfMoved, false)]
    [InlineData(Change.ParentTurned, false)]
    [InlineData(Change.ParentMovedOnly, false)]
    [InlineData(Change.RotationWrittenElsewhere, false)]
    [InlineData(Change.ZeroSignFlipped, false)]
    public void A_look_at_is_left_out_only_when_it_would_write_the_rotation_held(Change change, bool leftOut)
    {
        using var test = new TestWorld();
        var memoRig = Rig(test);
        var plainRig = Rig(test);
        var memo = default(TurnMemo);
        var point = new Vector3(0f, 1f, 6f);

        memo.LookAt(memoRig.Self, point, Vector3.UnitY);
        plainRig.Self.LookAt(point, Vector3.UnitY);
        Apply(change, memoRig, ref point);
        // The point is shared by both rigs, so the second call must leave it alone: X goes from 0
        // to 0.5 once, not on to 1.
        Apply(change, plainRig, ref point, again: true);
        // Taken after the change, which may itself raise the Version, so a difference later can
        // come only from the memo's second turn.
        var versionBefore = memoRig.Self.Version;

        memo.LookAt(memoRig.Self, point, Vector3.UnitY);
        plainRig.Self.LookAt(point, Vector3.UnitY);

        AssertSameBits(plainRig.Self.Rotation, memoRig.Self.Rotation);
        Assert.Equal(leftOut, memoRig.Self.Version == versionBefore);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_held_rotation_is_written_again_only_after_the_parent_turned(bool parentTurns, bool leftOut)
    {
        using var test = new TestWorld();
        var rig = Rig(test);
        var memo = default(TurnMemo);
        var wanted = MathUtil.FromEuler(50f, 0f, 0f);
        memo.HoldRotation(rig.Self, wanted);
        // A move alone leaves the child's world rotation as it was, so nothing needs writing.
        // Turning the parent from 25 to 40 degrees takes the child with it, and the held rotation
        // must be restored.
        rig.Parent.Position += new Vector3(3f, 0f, -1f);
        if (parentTurns)
        {
            rig.Parent.Rotation = MathUtil.FromEuler(0f, 40f, 0f);
        }

        var versionBefore = rig.Self.Version;
        memo.HoldRotation(rig.Self, wanted);

        // Compared loosely, since the world rotation is worked out through the parent and picks up
        // rounding; the dot product of two equal unit quaternions is 1.
        Assert.True(Quaternion.Dot(wanted, rig.Self.Rotation) > 0.99999f);
        Assert.Equal(leftOut, rig.Self.Version == versionBefore);
    }

    [Fact]
    public void A_memo_turned_to_another_transform_turns_it_in_full()
    {
        using var test = new TestWorld();
        var first = Rig(test);
        var second = Rig(test);
        var memo = default(TurnMemo);
        var point = new Vector3(4f, 0f, 4f);

        memo.LookAt(first.Self, point, Vector3.UnitY);
        // Both rigs stand alike, so only the transform itself differs from the first call. A memo
        // that compared nothing but positions would leave this one unturned.
        memo.LookAt(second.Self, point, Vector3.UnitY);

        AssertSameBits(first.Self.Rotation, second.Self.Rotation);
        // Equal bits would also hold if neither had turned, so this makes sure the second really
        // faces the point.
        Assert.True(Vector3.Dot(second.Self.Forward, Vector3.Normalize(point - second.Self.Position)) > 0.9999f);
    }

    private static void Apply(Change change, (Tollbridge.Engine.Transform Parent, Tollbridge.Engine.Transform Self) rig, ref Vector3 point, bool again = false)
    {
        // Nothing has no case, and a guarded case is passed over when again is true; both simply
        // leave the switch without a change.
        switch (change)
        {
            case Change.PointMoved when !again:
                point += new Vector3(0.5f, 0f, 0f);
                break;
            case Change.SelfMoved:
                rig.Self.LocalPosition += new Vector3(0f, 0f, 0.25f);
                break;
            case Change.ParentTurned:
                rig.Parent.Rotation = MathUtil.FromEuler(0f, 15f, 0f);
                break;
            case Change.ParentMovedOnly:
                rig.Parent.Position += new Vector3(1f, 0f, 0f);
                break;
            case Change.RotationWrittenElsewhere:
                rig.Self.LocalRotation = Quaternion.Identity;
                break;
            case Change.ZeroSignFlipped when !again:
                point = new Vector3(-0f, point.Y, point.Z);
                break;
        }
    }

    private static (Tollbridge.Engine.Transform Parent, Tollbridge.Engine.Transform Self) Rig(TestWorld test)
    {
        var parent = test.Create("Parent").Transform;
        parent.Position = new Vector3(0f, 0f, 0f);
        parent.Rotation = MathUtil.FromEuler(0f, 25f, 0f);
        var self = test.Create("Self", parent).Transform;
        // The offset is not zero, so turning the parent moves the child as well as turning it.
        self.LocalPosition = new Vector3(0.3f, 0.8f, 0.4f);
        return (parent, self);
    }

    private static void AssertSameBits(Quaternion expected, Quaternion actual)
    {
        // Float equality takes 0 and -0 as the same; the bit patterns keep them apart.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(actual.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(actual.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(actual.Z));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.W), BitConverter.SingleToInt32Bits(actual.W));
    }
}
