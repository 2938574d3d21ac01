/*
 * Pins down which camera counts as the main one and how world points map to screen pixels and
 * back. The projection test leaves its camera at the default pose, at the origin looking along +Z,
 * so expected values can be worked out by hand.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Xunit;

namespace Tollbridge.Engine.Tests.Rendering;

public sealed class CameraTests
{
    [Fact]
    public void Main_is_the_first_enabled_main_camera_of_the_current_world()
    {
        using var world = new World(1);
        Assert.Null(Camera.Main);
        world.CreateObject("minimap").AddComponent<Camera>();
        var first = world.CreateObject("cam1").AddComponent<Camera>();
        var second = world.CreateObject("cam2").AddComponent<Camera>();
        Assert.Null(Camera.Main);
        first.IsMain = true;
        second.IsMain = true;
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.Owner.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Points_project_onto_the_screen_and_points_behind_do_not()
    {
        using var world = new World(1);
        var cam = world.CreateObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 90f;
        var screen = new Vector2(800, 600);
        // The middle of 800 by 600 is (400, 300), and Z carries the distance in front of the
        // camera.
        Assert.Equal(new Vector3(400, 300, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10), screen));
        // At 90 degrees a point as high as it is far lies on the top edge.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10, 10), screen);
        Assert.Equal(0f, top.Y, 3);
        var behind = cam.WorldToScreenPoint(new Vector3(0, 0, -5), screen);
        // A point behind has no usable screen position: X is NaN and Z is negative.
        Assert.True(float.IsNaN(behind.X));
        Assert.True(behind.Z < 0f);

        // The middle of the top edge gives a ray rising at 45 degrees, so its Y is about 0.7071.
        var (origin, direction) = cam.ScreenPointToRay(new Vector2(400, 0), screen);
        Assert.Equal(Vector3.Zero, origin);
        Assert.Equal(Vector3.Normalize(new Vector3(0, 1, 1)).Y, direction.Y, 4);
    }
}
