using System;
using System.Numerics;
using Raylib_cs;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;

namespace Tollbridge.Frontend.Passes;

/// <summary>Where the frame is seen from: the scene's main camera, or an overview when it has none.</summary>
internal static class CameraView
{
    public const float DefaultFieldOfView = 50f;

    private static readonly Vector3 OverviewPosition = new(0f, 16f, -15f);
    private static readonly Vector3 OverviewTarget = new(0f, 2f, 3f);

    /// <summary>The main camera's view; the overview when the scene has no main camera.</summary>
    public static ViewProjection Resolve(World world, int width, int height, out Camera? camera)
    {
        camera = Camera.FindMain(world);
        if (camera is not null && camera.Owner.ActiveInHierarchy && !camera.IsDestroyed)
        {
            var t = camera.Transform;
            return new ViewProjection(t.Position, t.Rotation, camera.FieldOfView, width, height);
        }

        camera = null;
        var rotation = MathUtil.LookRotation(OverviewTarget - OverviewPosition, Vector3.UnitY);
        return new ViewProjection(OverviewPosition, rotation, DefaultFieldOfView, width, height);
    }

    public static Camera3D ToRender(in ViewProjection view) => new()
    {
        Position = CoordinateSpace.ToRender(view.Position),
        Target = CoordinateSpace.ToRender(view.Position + view.Forward),
        Up = CoordinateSpace.ToRender(view.Up),
        FovY = view.FieldOfView,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>Clip planes from the camera, kept where the depth buffer stays fine enough for toy-sized scenery.</summary>
    public static (double Near, double Far) ClipPlanes(Camera? camera)
    {
        if (camera is null)
        {
            return (0.1, 800.0);
        }

        var near = float.IsFinite(camera.NearClip) ? Math.Clamp(camera.NearClip, 0.05f, 10f) : 0.1f;
        var far = float.IsFinite(camera.FarClip) ? Math.Clamp(camera.FarClip, near + 1f, 5000f) : 800f;
        return (near, far);
    }
}
