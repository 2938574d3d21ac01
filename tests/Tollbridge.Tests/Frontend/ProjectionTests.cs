/*
 * Checks how world points reach the screen and how world space maps to the drawing library's
 * mirrored space. ViewProjection is built from a position, rotation, vertical field of view and
 * screen size, and TryProject returns false for points it cannot show. CoordinateSpace.ToRender
 * converts points and matrices, and the two conversions have to agree.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Frontend;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class ProjectionTests
{
    [Fact]
    public void Points_behind_the_camera_are_refused_instead_of_mirrored_onto_the_screen()
    {
        var view = new ViewProjection(Vector3.Zero, Quaternion.Identity, 60f, 1280f, 720f);

        Assert.True(view.TryProject(new Vector3(1f, 1f, 5f), out _, out var depth));
        Assert.Equal(5f, depth, 4);
        Assert.False(view.TryProject(new Vector3(1f, 1f, -5f), out _, out _));
        // Half the near plane's distance is in front of the camera but still too close, so it is
        // refused; so is a NaN coordinate.
        Assert.False(view.TryProject(new Vector3(0f, 0f, ViewProjection.NearPlane * 0.5f), out _, out _));
        Assert.False(view.TryProject(new Vector3(float.NaN, 0f, 5f), out _, out _));
    }

    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(2f, 0f, 1280f, 360f)]
    [InlineData(0f, -2f, 640f, 720f)]
    public void The_world_is_seen_with_x_to_the_right_and_y_up(float x, float y, float screenX, float screenY)
    {
        // 90 degrees vertical: at depth 2 the screen spans y -2..2 and x -2*16/9..2*16/9.
        var view = new ViewProjection(Vector3.Zero, Quaternion.Identity, 90f, 1280f, 720f);

        // With x = 2 the point lies at 32/9, which is the right edge at depth 2, so it lands on
        // pixel 1280. With y = -2 it lands on 720, the bottom, because screen Y grows downwards.
        Assert.True(view.TryProject(new Vector3(x * 16f / 9f, y, 2f), out var screen, out _));

        Assert.Equal(screenX, screen.X, 2);
        Assert.Equal(screenY, screen.Y, 2);
    }

    [Fact]
    public void A_turned_camera_sees_what_lies_along_its_forward()
    {
        // A positive yaw turns +Z towards +X.
        var rotation = MathUtil.FromEuler(0f, 90f, 0f);
        var view = new ViewProjection(new Vector3(0f, 1f, 0f), rotation, 60f, 800f, 600f);

        // The point lies at the camera's own height, straight along its turned forward, so it must
        // land in the middle column, 400 of 800.
        Assert.True(view.TryProject(new Vector3(10f, 1f, 0f), out var screen, out _));
        Assert.Equal(400f, screen.X, 2);
        Assert.False(view.TryProject(new Vector3(-10f, 1f, 0f), out _, out _));
    }

    [Fact]
    public void Mirroring_a_matrix_moves_points_as_mirroring_the_points_does()
    {
        var world = Matrix4x4.CreateScale(2f, 1f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(4f, -1f, 6f);
        var render = CoordinateSpace.ToRender(world);
        var local = new Vector3(0.3f, -0.5f, 0.25f);

        // One side places the point and then mirrors it, the other mirrors first and then applies
        // the converted matrix. Unequal scales and a turn about three axes keep a wrong sign from
        // cancelling out.
        var expected = CoordinateSpace.ToRender(Vector3.Transform(local, world));
        // The drawing library multiplies column vectors: transpose back to use System.Numerics here.
        var actual = Vector3.Transform(CoordinateSpace.ToRender(local), Matrix4x4.Transpose(render));

        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
