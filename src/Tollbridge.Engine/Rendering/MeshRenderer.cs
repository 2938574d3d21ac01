using System.Numerics;

namespace Tollbridge.Engine.Rendering;

/// <summary>
/// One primitive mesh on an object. The mesh is <see cref="Size"/> metres across before the object's scale,
/// centred on the object's origin plus <see cref="Center"/> (in the object's local space).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Center { get; set; }

    /// <summary>The mesh's placement in world space: unit primitive to world, for the front end.</summary>
    public Matrix4x4 GetWorldMatrix()
    {
        var local = Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Center);
        return local * Transform.LocalToWorld;
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        World.Renderers.Made();
    }

    internal override void HandleActivated() => World.Renderers.Add(this);

    internal override void HandleDeactivated() => World.Renderers.Remove(this);

    internal override void HandleDestroyed()
    {
        World.Renderers.Remove(this);
        World.Renderers.Gone();
    }
}
