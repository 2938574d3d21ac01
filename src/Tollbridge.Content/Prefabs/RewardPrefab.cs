/*
 * Assembles the tree of objects handed out as one reward and returns its root for the caller to
 * place and spawn. Build makes the optional parts first, a free weapon store and a companion
 * spawner with its own factory, and leaves each out when its count is not above zero. The
 * RewardController comes last because it takes references to those parts, along with the counts
 * and the money factory.
 */
using System;
using System.Numerics;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// The reward placed under an enemy spawner: money packs dropped round its point, a free weapon store
/// beside it and a few hireable companions on a ring behind it. The store and the companions' spawner
/// stay hidden until the capture; the companions' pool sits beside the spawner, not under it, so the
/// spawner switching itself off never takes hired companions with it.
/// </summary>
public static class RewardPrefab
{
    public const string ObjectName = "Reward";
    public const string StoreName = "RewardStore";
    public const string CompanionsName = "RewardCompanions";

    /// <summary>
    /// Both offsets are local to the reward's root, so the store and the companions lie on opposite
    /// sides of it along X and turn with it.
    /// </summary>
    public static readonly Vector3 StoreOffset = new(3.2f, 0f, 0f);
    public static readonly Vector3 CompanionsOffset = new(-3.5f, 0f, 0f);

    public static SceneObject Build(
        RewardContents contents,
        CompanionData companionData,
        PlayerData playerData,
        EventChannels channels,
        CharacterAssets characters,
        EconomyAssets economy,
        MoneyFactory? moneyFactory = null,
        float companionShiftAngle = 60f,
        float timeBetweenCompanions = CompanionTuning.TimeBetweenSpawns,
        WeaponFactory? companionWeapons = null)
    {
        ArgumentNullException.ThrowIfNull(contents);
        ArgumentNullException.ThrowIfNull(companionData);
        var root = new SceneObject(ObjectName);

        // Stays null when the reward holds no weapons; the controller at the end is then given
        // that null beside the count.
        FreeWeaponPurchaseController? store = null;
        if (contents.WeaponInStoreCount > 0)
        {
            var zone = WeaponZonePrefab.BuildFree(null, contents.StoreTitle, economy);
            zone.Name = StoreName;
            // The zone comes back as a tree of its own, so it is hung under the reward first and
            // only then moved, because the offset is a position local to that parent.
            zone.Transform.SetParent(root.Transform, false);
            zone.Transform.LocalPosition = StoreOffset;
            store = zone.GetComponent<FreeWeaponPurchaseController>();
        }

        LimitedCompanionSpawner? companions = null;
        if (contents.CompanionsToSpawnCount > 0)
        {
            // A recipe takes no arguments, so the lambda carries this call's data, channels and
            // assets into the companion's builder.
            var template = SceneObject.FromRecipe(() => CompanionPrefab.Build(companionData, playerData, channels, characters)).GetComponent<Companion>();
            // StartSize is one more than the number of companions in the reward: 3 companions give
            // 4.
            var factory = PrefabParts.Child(root, "RewardCompanionFactory", Vector3.Zero)
                .AddComponent(new CompanionFactory { NpcTemplate = template, StartSize = contents.CompanionsToSpawnCount + 1 });
            var spawnerObject = PrefabParts.Child(root, CompanionsName, CompanionsOffset);
            var dust = PrefabParts.Child(spawnerObject, "SpawnDust", Vector3.Zero).AddComponent(new ParticleEffect
            {
                PlayOnAwake = false,
                Color = new ColorRgba(0.9f, 0.82f, 0.62f, 0.9f),
                BurstCount = 14,
                Size = 0.28f,
                Speed = 2.2f,
                Gravity = 1f,
                Duration = 0.6f,
            });
            companions = spawnerObject.AddComponent(new LimitedCompanionSpawner
            {
                NpcFactory = factory,
                CompanionData = companionData,
                SpawnOrigin = PrefabParts.Child(spawnerObject, "SpawnOrigin", Vector3.Zero).Transform,
                SpawnShiftAngle = companionShiftAngle,
                TimeBetweenSpawns = timeBetweenCompanions,
                Particles = dust,
                WeaponFactory = companionWeapons,
            });
            // This turns off the dust and the spawn origin too, as they are children of the
            // spawner; the factory is its sibling and stays active.
            spawnerObject.SetActive(false);
        }

        root.AddComponent(new RewardController
        {
            MoneyToSpawnCount = contents.MoneyToSpawnCount,
            CompanionsToSpawnCount = contents.CompanionsToSpawnCount,
            WeaponInStoreCount = contents.WeaponInStoreCount,
            WeaponType = contents.WeaponType,
            FreeWeaponPurchaseController = store,
            CompanionSpawner = companions,
            MoneyFactory = moneyFactory,
        });
        return root;
    }
}
