/*
 * Assembles a safe on a plinth together with the money it gives up. The safe's parts hang from one
 * object, so the Vault component can deal with them as a whole while the plinth, spawn point and
 * pack pool stay on the root. No pay zone is built here; the Vault component gets the safe, the
 * pool, the spawn point and the amounts directly.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>A steel safe with a round gold door and its wheel, on a stone plinth; opened, the safe is gone and its money lies spilled in front (+Z).</summary>
public static class VaultPrefab
{
    public static SceneObject Build(EconomyAssets assets, PlayerData? playerData, int money, int capacityBoost)
    {
        System.ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject("Vault");
        PrefabParts.Mesh(root, "Plinth", PrimitiveShape.Box, new Vector3(0f, 0.12f, 0f), new Vector3(3.6f, 0.24f, 3.2f), assets.Stone);
        // Starts at 0.24, the plinth's top, so heights inside the safe count from there.
        var safe = PrefabParts.Child(root, "Safe", new Vector3(0f, 0.24f, 0f));
        PrefabParts.Mesh(safe, "Body", PrimitiveShape.Box, new Vector3(0f, 1.25f, 0f), new Vector3(3f, 2.5f, 2.6f), assets.Vault);
        var door = PrefabParts.Mesh(safe, "Door", PrimitiveShape.Cylinder, new Vector3(0f, 1.25f, 1.32f), new Vector3(1.8f, 0.1f, 1.8f), assets.Gold, shadows: false);
        // Turns the upright cylinder so that its round face looks forward; its front at z = 1.37
        // is where the wheel's bars begin.
        door.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        PrefabParts.Mesh(safe, "Wheel", PrimitiveShape.Box, new Vector3(0f, 1.25f, 1.4f), new Vector3(1.1f, 0.12f, 0.06f), assets.Iron, shadows: false);
        PrefabParts.Mesh(safe, "Wheel", PrimitiveShape.Box, new Vector3(0f, 1.25f, 1.4f), new Vector3(0.12f, 1.1f, 0.06f), assets.Iron, shadows: false);
        PrefabParts.Mesh(safe, "Bolt", PrimitiveShape.Box, new Vector3(1.2f, 1.25f, 1.32f), new Vector3(0.3f, 1.8f, 0.1f), assets.Iron, shadows: false);

        var spill = PrefabParts.Child(root, "MoneySpawn", new Vector3(0f, 0f, 2.3f));
        // The division drops any remainder, so two and a half packs' worth starts the pool with 2.
        // Less than one pack's worth gives 0, which is raised to 1.
        var factory = MoneyPackPrefab.Factory(root, "MoneyFactory", assets, fake: false, startSize: System.Math.Max(1, money / ResourcePoint.PackValue));
        root.AddComponent(new Vault
        {
            PlayerData = playerData,
            MoneyBoost = capacityBoost,
            MoneyFactory = factory,
            VaultObject = safe,
            MoneySpawnPoint = spill.Transform,
            MoneyCount = money,
        });
        return root;
    }
}
