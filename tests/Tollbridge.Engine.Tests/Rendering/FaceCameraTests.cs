/*
 * Checks that an object with FaceCamera takes over the world rotation of a camera on each tick.
 * The camera is either the one assigned to the component or, when none is assigned, the main
 * camera of the world. Each test sets the rotations first, ticks one frame and then compares,
 * because the label turns only during the tick.
 */
using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;
using Xunit;

namespace Tollbridge.Engine.Tests.Rendering;

public sealed class FaceCameraTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_label_under_a_turned_parent_takes_the_camera_rotation_and_keeps_following_it()
    {
        using var world = new World(1);
        var camera = MakeCamera(world, "cam", isMain: false, MathUtil.FromEuler(50f, 20f, 0f));
        var character = world.CreateObject("character");
        // The parent's turn must be cancelled out: copying the camera rotation into the label's
        // local rotation would leave it 135 degrees off.
        character.Transform.Rotation = MathUtil.FromEuler(0f, 135f, 0f);
        var label = world.CreateObject("label", character.Transform);
        label.AddComponent<FaceCamera>().Camera = camera;

        world.Tick(Frame);
        AssertSameRotation(camera.Transform.Rotation, label.Transform.Rotation);

        camera.Transform.Rotation = MathUtil.FromEuler(30f, -70f, 0f);
        character.Transform.Rotation = MathUtil.FromEuler(0f, 10f, 0f);
        world.Tick(Frame);
        AssertSameRotation(camera.Transform.Rotation, label.Transform.Rotation);
    }

    [Fact]
    public void Without_a_camera_of_its_own_it_faces_the_main_camera_and_finds_the_next_one_when_that_goes()
    {
        using var world = new World(1);
        // Created first but not main, so a label that simply took the first camera would pitch to
        // 90 degrees and fail.
        MakeCamera(world, "minimap", isMain: false, MathUtil.FromEuler(90f, 0f, 0f));
        var first = MakeCamera(world, "first", isMain: true, MathUtil.FromEuler(40f, 0f, 0f));
        var second = MakeCamera(world, "second", isMain: true, MathUtil.FromEuler(10f, 90f, 0f));
        var label = world.CreateObject("label");
        label.AddComponent<FaceCamera>();

        world.Tick(Frame);
        AssertSameRotation(first.Transform.Rotation, label.Transform.Rotation);

        // The camera is gone before the next tick, so the label has to look up the main camera
        // again rather than keep the one it found.
        world.DestroyImmediate(first.Owner);
        world.Tick(Frame);
        AssertSameRotation(second.Transform.Rotation, label.Transform.Rotation);
    }

    [Fact]
    public void With_no_camera_at_all_it_stays_as_it_is()
    {
        using var world = new World(1);
        var label = world.CreateObject("label");
        var turned = MathUtil.FromEuler(0f, 45f, 0f);
        label.Transform.Rotation = turned;
        label.AddComponent<FaceCamera>();

        world.Tick(Frame);

        AssertSameRotation(turned, label.Transform.Rotation);
    }

    private static Camera MakeCamera(World world, string name, bool isMain, Quaternion rotation)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Rotation = rotation;
        var camera = obj.AddComponent<Camera>();
        camera.IsMain = isMain;
        return camera;
    }

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute value. A dot product
    /// above 0.9999 allows about 1.6 degrees of difference.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
}
