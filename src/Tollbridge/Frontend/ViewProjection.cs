using System;
using System.Numerics;

namespace Tollbridge.Frontend;

/// <summary>
/// The camera as a projection from world space to window pixels, worked out in world space so that
/// points behind the camera can be refused instead of being mirrored onto the screen.
/// </summary>
internal readonly struct ViewProjection
{
    public const float NearPlane = 0.05f;

    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly Vector3 _forward;
    private readonly float _focal;

    public ViewProjection(Vector3 position, Quaternion rotation, float verticalFovDegrees, float width, float height)
    {
        Position = position;
        Rotation = rotation;
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        FieldOfView = Math.Clamp(float.IsFinite(verticalFovDegrees) ? verticalFovDegrees : 60f, 1f, 179f);
        Width = MathF.Max(1f, width);
        Height = MathF.Max(1f, height);
        _focal = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
    }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public Vector3 Forward => _forward;

    public Vector3 Up => _up;

    public float FieldOfView { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>Distance along the view direction; negative behind the camera.</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, _forward);

    /// <summary>Window pixel of <paramref name="world"/>; false when it lies behind the near plane.</summary>
    public bool TryProject(Vector3 world, out Vector2 screen, out float depth)
    {
        var v = world - Position;
        depth = Vector3.Dot(v, _forward);
        if (depth < NearPlane || !float.IsFinite(depth))
        {
            screen = default;
            return false;
        }

        var x = Vector3.Dot(v, _right) * _focal / depth * (Height / Width);
        var y = Vector3.Dot(v, _up) * _focal / depth;
        screen = new Vector2((x + 1f) * 0.5f * Width, (1f - y) * 0.5f * Height);
        return true;
    }

    /// <summary>
    /// Whether any of a sphere can be on the screen: false only when it lies wholly behind the camera or
    /// wholly outside one side of the view.
    /// </summary>
    public bool CanSee(Vector3 centre, float radius)
    {
        if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z))
        {
            return false;
        }

        var v = centre - Position;
        var z = Vector3.Dot(v, _forward);
        if (z < -radius)
        {
            return false;
        }

        var tanY = 1f / _focal;
        var tanX = tanY * Width / Height;
        var x = MathF.Abs(Vector3.Dot(v, _right));
        var y = MathF.Abs(Vector3.Dot(v, _up));
        return (x - z * tanX) < radius * MathF.Sqrt(1f + tanX * tanX) && (y - z * tanY) < radius * MathF.Sqrt(1f + tanY * tanY);
    }

    /// <summary>How many pixels one world unit spans at <paramref name="depth"/>, for sizing projected widgets.</summary>
    public float PixelsPerUnit(float depth) => depth <= 0f ? 0f : _focal * Height * 0.5f / depth;
}
