using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Economy;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>A round grassy island with a sandy beach in the shallows; its grass is the walkable ground, its top flush with y = 0.</summary>
public static class IslandPrefab
{
    public static SceneObject Build(EconomyAssets assets, float radius, bool open = true)
    {
        System.ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject("Island");
        var ground = PrefabParts.Child(root, "Ground", Vector3.Zero);
        // Agents' centres keep a little inside the grass edge.
        ground.AddComponent(new NavSurface { Shape = NavShape.Circle, Radius = radius - 0.8f, Area = NavArea.Island });
        var d = radius * 2f;
        PrefabParts.Mesh(ground, "Grass", PrimitiveShape.Cylinder, new Vector3(0f, -0.5f, 0f), new Vector3(d, 1f, d), assets.Grass, shadows: false);
        PrefabParts.Mesh(ground, "Beach", PrimitiveShape.Cylinder, new Vector3(0f, -0.62f, 0f), new Vector3(d + 2.4f, 1f, d + 2.4f), assets.Sand, shadows: false);
        PrefabParts.Mesh(ground, "Shore", PrimitiveShape.Cylinder, new Vector3(0f, -1.1f, 0f), new Vector3(d + 4.5f, 1f, d + 4.5f), assets.Shallows, shadows: false);
        root.AddComponent(new Island { WalkableObject = ground, IsOpen = open });
        return root;
    }
}
