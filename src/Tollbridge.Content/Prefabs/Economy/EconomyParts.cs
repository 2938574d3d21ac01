using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>Pieces the economy's buildings share: a house with a pitched roof, door and windows.</summary>
public static class EconomyParts
{
    /// <summary>A house standing at <paramref name="at"/>, its door on the local +Z side.</summary>
    public static SceneObject House(SceneObject parent, string name, Vector3 at, Vector3 size, Material wall, Material roof, EconomyAssets assets)
    {
        var house = PrefabParts.Child(parent, name, at);
        PrefabParts.Mesh(house, "Walls", PrimitiveShape.Box, new Vector3(0f, size.Y * 0.5f, 0f), size, wall);
        // A roof of two slabs leaning on each other, wider than the walls.
        var half = size.X * 0.5f + 0.3f;
        for (var side = -1; side <= 1; side += 2)
        {
            var slab = PrefabParts.Mesh(house, "Roof", PrimitiveShape.Box, new Vector3(side * half * 0.5f, size.Y + (half * 0.35f), 0f), new Vector3(half * 1.08f, 0.18f, size.Z + 0.5f), roof);
            slab.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, -side * 35f);
        }

        var front = size.Z * 0.5f + 0.02f;
        PrefabParts.Mesh(house, "Door", PrimitiveShape.Box, new Vector3(0f, 0.75f, front), new Vector3(0.9f, 1.5f, 0.06f), assets.Door, shadows: false);
        PrefabParts.Mesh(house, "Window", PrimitiveShape.Box, new Vector3(-size.X * 0.3f, size.Y * 0.6f, front), new Vector3(0.6f, 0.6f, 0.06f), assets.Window, shadows: false);
        PrefabParts.Mesh(house, "Window", PrimitiveShape.Box, new Vector3(size.X * 0.3f, size.Y * 0.6f, front), new Vector3(0.6f, 0.6f, 0.06f), assets.Window, shadows: false);
        return house;
    }
}
