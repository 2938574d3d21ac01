using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Maths;

namespace Tollbridge.Engine.Rendering;

/// <summary>A view into the world, placed by its transform (looking along its +Z).</summary>
public sealed class Camera : Component
{
    [ThreadStatic]
    private static List<Camera>? _scratch;

    public bool Enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>The camera the player sees through; <see cref="Main"/> finds the first one so marked.</summary>
    public bool IsMain { get; set; }

    public ColorRgba BackgroundColor { get; set; } = new(0.55f, 0.78f, 0.95f, 1f);

    /// <summary>The first enabled main camera on an active object of the current world, in creation order.</summary>
    public static Camera? Main => World.Current is { } w ? FindMain(w) : null;

    public static Camera? FindMain(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var list = _scratch ??= new List<Camera>(4);
        list.Clear();
        world.FindObjectsOfType(list);
        Camera? found = null;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsMain && list[i].Enabled)
            {
                found = list[i];
                break;
            }
        }

        list.Clear();
        return found;
    }

    /// <summary>
    /// Projects a world point for a screen of <paramref name="screenSize"/> pixels: x from the left, y from the
    /// top, z the distance in front of the camera (z at or below 0 means the point is behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.Z <= 1e-5f)
        {
            return new Vector3(float.NaN, float.NaN, local.Z);
        }

        var focal = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var half = screenSize * 0.5f;
        var x = half.X + (local.X / local.Z * focal * half.Y);
        var y = half.Y - (local.Y / local.Z * focal * half.Y);
        return new Vector3(x, y, local.Z);
    }

    /// <summary>The world-space ray through a screen pixel (y from the top).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var half = screenSize * 0.5f;
        var focal = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var h = half.Y > 0f ? half.Y : 1f;
        var local = new Vector3((screenPoint.X - half.X) / (focal * h), (half.Y - screenPoint.Y) / (focal * h), 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return (Transform.Position, dir);
    }
}
