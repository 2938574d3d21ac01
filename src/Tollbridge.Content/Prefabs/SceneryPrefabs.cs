using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.UI;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// Tall scenery that turns half transparent while it stands between the camera and the player: a
/// tower block, a wall and a tree. Each has one collider on its root, on the scenery layer, for the camera's line.
/// </summary>
public static class SceneryPrefabs
{
    public const string BuildingName = "Tall Building";
    public const string TreeName = "Tall Tree";
    public const string WallName = "Tall Wall";

    /// <summary>A block of <paramref name="size"/> metres with a flat roof and rows of windows on every side.</summary>
    public static SceneObject BuildTallBuilding(Vector3 size, Material wall, Material roof, Material window)
    {
        ArgumentNullException.ThrowIfNull(wall);
        ArgumentNullException.ThrowIfNull(roof);
        ArgumentNullException.ThrowIfNull(window);
        size = Vector3.Max(size, new Vector3(1f, 2f, 1f));
        var root = new SceneObject(BuildingName) { Layer = PrefabLayers.Scenery };
        PrefabParts.Mesh(root, "Walls", PrimitiveShape.Box, new Vector3(0f, size.Y * 0.5f, 0f), size, wall);
        PrefabParts.Mesh(root, "Roof", PrimitiveShape.Box, new Vector3(0f, size.Y + 0.15f, 0f), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f), roof, shadows: false);

        // A window every 1.6 m up and 1.4 m across, on the two long faces the camera sees most.
        var floors = Math.Max(1, (int)((size.Y - 1f) / 1.6f));
        var columns = Math.Max(1, (int)(size.X / 1.4f));
        for (var f = 0; f < floors; f++)
        {
            var y = 1.2f + (f * 1.6f);
            for (var c = 0; c < columns; c++)
            {
                var x = ((c + 0.5f) * size.X / columns) - (size.X * 0.5f);
                PrefabParts.Mesh(root, "Window", PrimitiveShape.Box, new Vector3(x, y, -size.Z * 0.5f - 0.03f), new Vector3(0.7f, 0.8f, 0.06f), window, shadows: false);
                PrefabParts.Mesh(root, "Window", PrimitiveShape.Box, new Vector3(x, y, size.Z * 0.5f + 0.03f), new Vector3(0.7f, 0.8f, 0.06f), window, shadows: false);
            }
        }

        root.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, size.Y * 0.5f, 0f) });
        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Shape = NavShape.Box;
        obstacle.Size = new Vector3(size.X, 0f, size.Z);
        root.AddComponent(new TranparencyController());
        return root;
    }

    /// <summary>A free-standing wall of <paramref name="size"/> metres with a coping along its top.</summary>
    public static SceneObject BuildWall(Vector3 size, Material wall, Material coping)
    {
        ArgumentNullException.ThrowIfNull(wall);
        ArgumentNullException.ThrowIfNull(coping);
        size = Vector3.Max(size, new Vector3(0.5f, 0.5f, 0.2f));
        var root = new SceneObject(WallName) { Layer = PrefabLayers.Scenery };
        PrefabParts.Mesh(root, "Wall", PrimitiveShape.Box, new Vector3(0f, size.Y * 0.5f, 0f), size, wall);
        PrefabParts.Mesh(root, "Coping", PrimitiveShape.Box, new Vector3(0f, size.Y + 0.08f, 0f), new Vector3(size.X + 0.2f, 0.16f, size.Z + 0.2f), coping, shadows: false);
        root.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, size.Y * 0.5f, 0f) });
        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Shape = NavShape.Box;
        obstacle.Size = new Vector3(size.X, 0f, size.Z);
        root.AddComponent(new TranparencyController());
        return root;
    }

    /// <summary>A tree about <paramref name="height"/> metres tall: a trunk under three stacked crowns.</summary>
    public static SceneObject BuildTree(float height, Material trunk, Material leaves)
    {
        ArgumentNullException.ThrowIfNull(trunk);
        ArgumentNullException.ThrowIfNull(leaves);
        var h = float.IsFinite(height) ? Math.Clamp(height, 2f, 20f) : 6f;
        var root = new SceneObject(TreeName) { Layer = PrefabLayers.Scenery };
        PrefabParts.Mesh(root, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, h * 0.3f, 0f), new Vector3(0.45f, h * 0.6f, 0.45f), trunk);
        PrefabParts.Mesh(root, "Crown", PrimitiveShape.Cone, new Vector3(0f, h * 0.5f, 0f), new Vector3(h * 0.5f, h * 0.4f, h * 0.5f), leaves, shadows: false);
        PrefabParts.Mesh(root, "Crown", PrimitiveShape.Cone, new Vector3(0f, h * 0.68f, 0f), new Vector3(h * 0.4f, h * 0.35f, h * 0.4f), leaves, shadows: false);
        PrefabParts.Mesh(root, "Crown", PrimitiveShape.Cone, new Vector3(0f, h * 0.85f, 0f), new Vector3(h * 0.28f, h * 0.3f, h * 0.28f), leaves, shadows: false);

        // The collider spans the crown, which is what hides the player; the obstacle is only the trunk.
        var crown = h * 0.5f;
        root.AddComponent(new BoxCollider { Size = new Vector3(crown, h * 0.75f, crown), Center = new Vector3(0f, h * 0.625f, 0f) });
        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Shape = NavShape.Circle;
        obstacle.Radius = 0.35f;
        root.AddComponent(new TranparencyController());
        return root;
    }
}
