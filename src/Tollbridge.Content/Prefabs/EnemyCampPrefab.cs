using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// A group of raiders' camps guarding a vault: the spawners at the given points, the vault, and the group
/// controller that opens the vault once every camp is captured.
/// </summary>
public static class EnemyCampPrefab
{
    public const string GroupName = "EnemySpawnersController";

    /// <summary>Puts the camps, the vault and their group in the scene; returns the group.</summary>
    public static EnemySpawnersController Spawn(
        World world,
        IReadOnlyList<Vector3> campPositions,
        Vector3 vaultPosition,
        EntityData enemyData,
        PlayerData playerData,
        EventChannels channels,
        CharacterAssets assets,
        EconomyAssets economyAssets,
        int enemiesPerCamp = 3,
        int vaultMoney = 500,
        int vaultCapacityBoost = 500)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(campPositions);
        world.MakeCurrent();
        var spawners = new EnemySpawner[campPositions.Count];
        for (var i = 0; i < spawners.Length; i++)
        {
            var camp = EnemySpawnerPrefab.Build(enemyData, playerData, channels, assets, enemiesPerCamp);
            camp.Transform.Position = campPositions[i];
            spawners[i] = world.Spawn(camp).GetComponent<EnemySpawner>()!;
        }

        var vaultObject = VaultPrefab.Build(economyAssets, playerData, vaultMoney, vaultCapacityBoost);
        vaultObject.Transform.Position = vaultPosition;
        var vault = world.Spawn(vaultObject).GetComponent<AbstractVault>();
        var group = world.CreateObject(GroupName);
        return group.AddComponent(new EnemySpawnersController { AttachedSpawners = spawners, Vault = vault });
    }
}
