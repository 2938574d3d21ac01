using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;

namespace Tollbridge.Content.Prefabs;

/// <summary>Small builders the recipes share: child objects and primitive meshes.</summary>
public static class PrefabParts
{
    /// <summary>A child object at a local position; it joins the parent's scene if the parent is in one.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        System.ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(parent.World, name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>A primitive on its own child object.</summary>
    public static MeshRenderer Mesh(SceneObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Material material, bool shadows = true)
    {
        var obj = Child(parent, name, localPosition);
        return AddMesh(obj, shape, size, Vector3.Zero, material, shadows);
    }

    public static MeshRenderer AddMesh(SceneObject obj, PrimitiveShape shape, Vector3 size, Vector3 center, Material material, bool shadows = true)
    {
        System.ArgumentNullException.ThrowIfNull(obj);
        return obj.AddComponent(new MeshRenderer
        {
            Shape = shape,
            Size = size,
            Center = center,
            Material = material,
            CastShadows = shadows,
        });
    }
}
