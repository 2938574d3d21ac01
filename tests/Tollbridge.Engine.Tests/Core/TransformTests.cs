using System.Numerics;
using Tollbridge.Engine.Maths;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

public sealed class TransformTests
{
    private static readonly Quaternion Quarter = Quaternion.CreateFromYawPitchRoll(MathUtil.Deg2Rad * 90f, 0f, 0f);

    /// <summary>Writes to the root in these orders, read or not in between, all leave the leaf where the last write puts it.</summary>
    [Theory]
    [InlineData("pos rot")]
    [InlineData("pos read rot")]
    [InlineData("both")]
    [InlineData("pos pos rot")]
    [InlineData("rot read pos read")]
    [InlineData("both read both read")]
    public void A_leaf_follows_every_write_to_its_root(string writes)
    {
        using var world = new World(1);
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root.Transform);
        var leaf = world.CreateObject("leaf", mid.Transform);
        mid.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        leaf.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var versions = leaf.Transform.Version;
        var target = new Vector3(5f, 0f, 0f);

        foreach (var step in writes.Split(' '))
        {
            switch (step)
            {
                case "pos":
                    root.Transform.Position = target;
                    break;
                case "rot":
                    root.Transform.Rotation = Quarter;
                    break;
                case "both":
                    root.Transform.SetPositionAndRotation(target, Quarter);
                    break;
                default:
                    Assert.NotEqual(versions, leaf.Transform.Version);
                    versions = leaf.Transform.Version;
                    _ = leaf.Transform.Position;
                    break;
            }
        }

        var expected = writes.Contains("rot", System.StringComparison.Ordinal) || writes.Contains("both", System.StringComparison.Ordinal)
            ? new Vector3(7f, 0f, 0f)
            : new Vector3(5f, 0f, 2f);
        AssertNear(expected, leaf.Transform.Position);
        AssertNear(expected, leaf.Transform.TransformPoint(Vector3.Zero));
    }

    [Fact]
    public void SetPositionAndRotation_under_a_turned_parent_lands_in_world_space()
    {
        using var world = new World(1);
        var parent = world.CreateObject("parent");
        parent.Transform.SetPositionAndRotation(new Vector3(1f, 0f, 1f), Quarter);
        var child = world.CreateObject("child", parent.Transform);

        child.Transform.SetPositionAndRotation(new Vector3(3f, 2f, -4f), Quaternion.Identity);

        AssertNear(new Vector3(3f, 2f, -4f), child.Transform.Position);
        Assert.True(Quaternion.Dot(Quaternion.Identity, child.Transform.Rotation) > 0.9999f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
}
