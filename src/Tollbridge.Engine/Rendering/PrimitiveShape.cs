namespace Tollbridge.Engine.Rendering;

/// <summary>The meshes the front end knows how to draw. Each fills a unit box before <see cref="MeshRenderer.Size"/> scales it.</summary>
public enum PrimitiveShape
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
    Plane,
    Cone,
}
