/*
 * Turns a LevelDefinition into the objects of a running scene. For wraps Build in a delegate;
 * Build creates the shared assets, player data, event channels and LevelZones, then calls one step
 * per kind of piece. Steps hand results on through dictionaries keyed by id and through lists
 * whose positions match the definition's lists, and later steps resolve ids against these, so the
 * call order matters: factories before their users, spawners and vaults before groups, player
 * before camera. Most steps build a root, place it, and only then spawn it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Services;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.UI;
using Tollbridge.Game.UI.Tutorial;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Levels;

/// <summary>
/// Builds a level's scene from its definition: the weapon factories first, then the ground (islands and
/// bridges as walkable surfaces, baked into the navigation grid), scenery, the purchasable places with
/// their pay zones, the weapon zones, the hire points, the enemy camps with their capture rewards and
/// groups, the player with its joystick and the camera rig, the tutorial arrow, and last what runs the
/// level: the goals, the HUD, the end screens, the level flow, the save handlers and the game manager.
/// Each kind of piece has one build step below.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>
    /// The height at which Ground puts level points, so roots placed through it share one plane and
    /// the parts' own vertical offsets are measured from there.
    /// </summary>
    private const float PieceHeight = 0f;

    /// <summary>How high over a vault's foot its capture bar hangs: above the door, clear of the roof.</summary>
    private const float VaultBarHeight = 3.2f;

    /// <summary>
    /// Checks the level at once but builds nothing until the returned delegate is called with a
    /// scene. The delegate keeps a reference to the definition, so changes made to the definition
    /// in between show up in the build.
    /// </summary>
    public static Action<Scene> For(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return scene => Build(scene, level);
    }

    /// <summary>Builds <paramref name="level"/> into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene, LevelDefinition level)
    {
        // Both checks come before the first object is created, so a null argument leaves the world
        // untouched.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(level);
        var world = scene.World;
        world.MakeCurrent();
        var looks = new LevelLooks();
        var assets = new EconomyAssets();
        var characters = new CharacterAssets();
        var channels = RunAssets.Channels(world);
        // The record's creation is passed as a callback, so RunAssets decides whether
        // CreatePlayerData runs. The steps below share the one record returned here.
        var playerData = RunAssets.PlayerData(world, () => CreatePlayerData(level.Tuning));
        // Shared by the steps that own a pay zone: they read prices from it, take zones for their
        // recipes and release the pads. SpawnLoose at the end depends on these steps having run
        // first.
        var zones = new LevelZones(level, playerData);
        // First: weapon zones, spawners and capture rewards take their weapons from these as they wake.
        var factories = new Dictionary<string, WeaponFactory?>(StringComparer.Ordinal);
        foreach (var factory in level.WeaponFactories)
        {
            // Ids are compared ordinally, and a repeated id replaces the earlier entry, so later
            // lookups get the last factory built under it. The value may be null when the recipe
            // makes none.
            factories[factory.Id] = BuildWeaponFactory(world, characters, factory);
        }

        foreach (var island in level.Islands)
        {
            BuildIsland(world, looks, island);
        }

        foreach (var bridge in level.Bridges)
        {
            // Naming a zone is what makes a bridge purchasable. The paid one comes from a recipe,
            // the open one is assembled here from level looks.
            if (bridge.Zone is { } zone)
            {
                BuildPaidBridge(world, assets, playerData, zones, bridge, zone);
            }
            else
            {
                BuildBridge(world, looks, bridge);
            }
        }

        foreach (var piece in level.Scenery)
        {
            BuildScenery(world, looks, piece);
        }

        // Runs in step with level.Stores, nulls included. The goals find a store's index in the
        // definition and read the same index here, so skipping a null would shift the stores
        // behind it.
        var stores = new List<Store?>(level.Stores.Count);
        foreach (var store in level.Stores)
        {
            stores.Add(BuildStore(world, assets, playerData, zones, store));
        }

        foreach (var hospital in level.Hospitals)
        {
            BuildHospital(world, assets, playerData, zones, hospital);
        }

        foreach (var gate in level.Gates)
        {
            BuildGate(world, assets, playerData, zones, gate);
        }

        foreach (var barricade in level.Barricades)
        {
            BuildBarricade(world, assets, playerData, zones, barricade);
        }

        var vaults = new List<Vault?>(level.Vaults.Count);
        foreach (var vault in level.Vaults)
        {
            // The step appends its own result to the list, which must stay in step with
            // level.Vaults because groups and goals look vaults up by index.
            BuildVault(world, assets, playerData, vault, vaults);
        }

        foreach (var zone in level.PayZones)
        {
            if (zone.Kind == PayZoneKind.Weapon)
            {
                // An unset or unknown factory id arrives as null, and the step then returns
                // without releasing the zone.
                BuildWeaponZone(world, assets, zones, zone, zone.Factory is null ? null : factories.GetValueOrDefault(zone.Factory));
            }
        }

        var companionData = CreateCompanionData(level.Tuning);
        // Limited spawners get no entry, so a tutorial that hires from one of them finds null
        // here.
        var companionSpawners = new Dictionary<string, CompanionSpawner?>(StringComparer.Ordinal);
        if (level.CompanionSpawners.Count > 0)
        {
            // Spawned once per level and before the first spawner, not once per spawner; levels
            // that list no companion spawners go without it.
            PoofPrefab.Spawn(world);
            foreach (var spawner in level.CompanionSpawners)
            {
                // A limited spawner is part of the capture reward that names it, built with its enemy spawner.
                if (!spawner.Limited)
                {
                    companionSpawners[spawner.Id] = BuildCompanionSpawner(world, assets, characters, companionData, playerData, channels, zones, spawner, factories);
                }
            }
        }

        var enemySpawners = new Dictionary<string, EnemySpawner?>(StringComparer.Ordinal);
        // Made before the enemy spawners because their rewards take it while being built. One bank
        // serves the rewards of the whole level.
        var bank = RewardBank(world, assets, level);
        foreach (var spawner in level.EnemySpawners)
        {
            // The kit only bundles references made above, so each spawner works with the same
            // assets, data and bank even though the kit itself is new each time.
            enemySpawners[spawner.Id] = BuildEnemySpawner(world, new SpawnerKit(assets, characters, companionData, playerData, channels, factories, bank), level, spawner);
        }

        // Needs the finished enemy spawners and vaults, since a group resolves both by id as it is
        // built.
        var groups = new Dictionary<string, EnemySpawnersController?>(StringComparer.Ordinal);
        foreach (var group in level.SpawnerGroups)
        {
            groups[group.Id] = BuildSpawnerGroup(world, level, group, enemySpawners, vaults);
        }

        // Zones no place took (a linked zone's own pad, a plain zone that opens nothing) still take money.
        zones.SpawnLoose(world, assets);

        var start = Ground(level.Player.At);
        var player = PlayerPrefab.Spawn(world, start, level.Player.Yaw, playerData, channels, characters, Payer(level.Player.Paying));
        // Before the joystick, which reads the camera's yaw.
        BuildCamera(world, level.Tuning, player.Transform, channels);
        world.Spawn(JoystickPrefab.Build(channels));
        // Looks up its targets among the spawners built above. The arrow, or null, goes on to the
        // save handler in the last step.
        var tutorial = BuildTutorial(world, level, player.Transform, playerData, channels, companionSpawners, enemySpawners);
        BuildLevelRunning(world, level, channels, playerData, stores, vaults, groups, tutorial);
    }

    /// <summary>
    /// The goals and the HUD rows they drive, the scene loader and ads, both save handlers and the game
    /// manager, which brings them up in order on the first frame.
    /// </summary>
    private static void BuildLevelRunning(World world, LevelDefinition level, EventChannels channels, PlayerData playerData, List<Store?> stores, List<Vault?> vaults, Dictionary<string, EnemySpawnersController?> groups, TutorialArrowController? tutorial)
    {
        // Three cases follow: no goals at all, goals counted through a GoalsData, and goals that
        // name particular stores, vaults and groups. The flag is also true without goals, which
        // does no harm as the HUD rows are then replaced by an empty list.
        var goals = level.Goals;
        var withGoalsData = goals is null || goals.Controller == GoalControllerKind.Goals;
        if (goals is null)
        {
            // A sketch without goals: nothing to win, so no bars either.
            world.Spawn(LevelGoalsPrefab.Build(channels, playerData, new GoalsData { EnemySpawnersToCaptureCount = 0 }));
        }
        else if (withGoalsData)
        {
            world.Spawn(LevelGoalsPrefab.Build(channels, playerData, CreateGoals(goals)));
        }
        else
        {
            // The listed pieces are translated from ids to built objects. An unknown id adds null
            // rather than being dropped, so each list stays as long as the one in the definition:
            // three ids with one unknown give two stores and a null.
            var listedStores = new List<Store?>(goals.Stores.Count);
            foreach (var id in goals.Stores)
            {
                var index = IndexOf(level.Stores, s => s.Id, id);
                listedStores.Add(index >= 0 ? stores[index] : null);
            }

            var listedVaults = new List<Vault?>(goals.Vaults.Count);
            foreach (var id in goals.Vaults)
            {
                var index = IndexOf(level.Vaults, v => v.Id, id);
                listedVaults.Add(index >= 0 ? vaults[index] : null);
            }

            var listedGroups = new List<EnemySpawnersController?>(goals.SpawnerGroups.Count);
            foreach (var id in goals.SpawnerGroups)
            {
                // Groups are kept by id, so no index is needed; an unknown id gives null here as
                // well.
                listedGroups.Add(groups.GetValueOrDefault(id));
            }

            world.Spawn(LevelGoalsPrefab.BuildWithoutGoalsData(channels, playerData, listedGroups, listedStores, listedVaults));
        }

        // The flag passed on is the one that chose the goals object, so the rows match the
        // controller that drives them. Without goals the array is empty.
        var rows = goals is null ? Array.Empty<(string Caption, Func<EventChannels, IntIntEventMediator> Channel)>() : LevelGoalsPrefab.HudRows(channels, withGoalsData);
        // The pattern is false for null goals too, so a level without goals gets no such notice in
        // its HUD.
        world.Spawn(HudPrefab.Build(channels, playerData, withMustNotDie: goals is { MustNotDie: true }, goals: rows));
        world.Spawn(EndScreensPrefab.BuildWin(channels));
        world.Spawn(EndScreensPrefab.BuildLose(channels));
        world.Spawn(LevelFlowPrefab.BuildLevel(channels, world.Services.Get<ServiceSettings>()));

        // The larger of the two numbers wins: a level numbered 0 in a scene with build index 3
        // gets id 3, and level 5 in a scene with index 2 gets 5. The save handler and the game
        // manager below must be given the same id.
        var levelId = Math.Max(level.Number, world.Scenes.ActiveScene.BuildIndex);
        var manager = world.CreateObject("Level");
        manager.AddComponent(new LevelDataSaveProgressHandler
        {
            PlayerData = playerData,
            LevelId = levelId,
            LevelCompletedEventMediator = channels.LevelCompleted,
            PurchaseEndedEventMediator = channels.PurchaseEnded,
            PlayerDiedEventMediator = channels.PlayerDied,
            PlayerWonEventMediator = channels.PlayerWon,
        });
        manager.AddComponent(new PlayerStatsSaveProgressHandler
        {
            PlayerData = playerData,
            PlayerDiedEventMediator = channels.PlayerDied,
            PlayerWonEventMediator = channels.PlayerWon,
        });
        // In every level, tutorial or not: without an arrow it has nothing to restore and writes nothing.
        manager.AddComponent(new TutorialSaveProgressHandler { TutorialArrowController = tutorial });
        manager.AddComponent(new GameManager
        {
            LevelId = levelId,
            PlayerDiedEventMediator = channels.PlayerDied,
            PlayerWonEventMediator = channels.PlayerWon,
        });
    }

    /// <summary>
    /// Copies the numbers into a fresh GoalsData, so what runs the level holds its own object and
    /// not the definition. A new goal field has to be added here as well or it keeps its default.
    /// </summary>
    private static GoalsData CreateGoals(GoalsDefinition goals) => new()
    {
        EnemySpawnersToCaptureCount = goals.EnemySpawnersToCaptureCount,
        VaultsToOpenCount = goals.VaultsToOpenCount,
        StoresToOpenCount = goals.StoresToOpenCount,
        MoneyToSpendAmount = goals.MoneyToSpendAmount,
        CompanionsToHireCount = goals.CompanionsToHireCount,
        CompanionsToArmCount = goals.CompanionsToArmCount,
        MustNotDie = goals.MustNotDie,
    };

    /// <summary>
    /// Any kind other than PurchaseHandler falls back to PlayerPurchase.
    /// </summary>
    private static PayingComponent Payer(PayingComponentKind kind) =>
        kind == PayingComponentKind.PurchaseHandler ? PayingComponent.PurchaseHandler : PayingComponent.PlayerPurchase;

    /// <summary>
    /// Merges two sources: the name and materials come from CompanionTuning, the health and damage
    /// numbers from the level's tuning. Build calls it once, and hired and reward companions share
    /// the result.
    /// </summary>
    private static CompanionData CreateCompanionData(GameTuning tuning)
    {
        var look = CompanionTuning.CreateCompanionData();
        return new CompanionData
        {
            Name = look.Name,
            BaseHealth = tuning.CompanionBaseHealth,
            MaxBaseHealth = tuning.CompanionMaxBaseHealth,
            DamageMultiplier = tuning.CompanionDamageMultiplier,
            NeutralMaterial = look.NeutralMaterial,
            HiredMaterial = look.HiredMaterial,
        };
    }

    private static void BuildPaidBridge(World world, EconomyAssets assets, PlayerData playerData, LevelZones zones, BridgeDefinition bridge, string zone)
    {
        // The bridge starts at its root and runs along the root's forward axis. From (2, 0) to (2,
        // 8) the vector is (0, 0, 8), so the length is 8 and the direction (0, 0, 1).
        var start = Ground(bridge.Start);
        var along = Ground(bridge.End) - start;
        var length = along.Length();
        // Take must come before the build because the recipe receives what it returns. Release
        // follows the spawn, with the same zone id.
        var root = BridgePrefab.Build(assets, playerData, 0, length, zones.Take(zone), bridge.Width);
        root.Name = "Bridge " + bridge.Id;
        Place(root, bridge.Start, MathUtil.LookRotation(along / length));
        world.Spawn(root);
        zones.Release(world, root, zone);
    }

    private static Store? BuildStore(World world, EconomyAssets assets, PlayerData playerData, LevelZones zones, StoreDefinition store)
    {
        // The price is read from the store's pay zone; a store whose zone isn't defined costs 0.
        var root = StorePrefab.Build(assets, playerData, zones.Definition(store.Zone)?.Price ?? 0, store.MoneyBoost, store.ResourcePlaceBoost, store.CompanionBoost, store.TimeBetweenSpawn,
            store.Columns, store.Rows, store.Spacing, store.RowSpacing, store.HideBuilding);
        root.Name = "Store " + store.Id;
        Place(root, store.At, store.Yaw);
        // The zone goes under the root once the root has its place and before it spawns, so both
        // enter the world together.
        zones.PlaceUnder(root, store.Zone);
        world.Spawn(root);
        // Null when the root carries no Store. Build still records that null to keep its list in
        // step.
        return root.GetComponent<Store>();
    }

    private static void BuildHospital(World world, EconomyAssets assets, PlayerData playerData, LevelZones zones, HospitalDefinition hospital)
    {
        // The hospital has two zones, one that opens it and one that heals. If they aren't
        // defined, the price falls back to 0 and the heal amount to 1.
        var heal = zones.Definition(hospital.HealZone);
        var root = HospitalPrefab.Build(assets, playerData, zones.Definition(hospital.Zone)?.Price ?? 0, heal?.HealAmount ?? 1f, hospital.HideBuilding);
        root.Name = "Hospital " + hospital.Id;
        Place(root, hospital.At, hospital.Yaw);
        // The recipe makes both of its zones; the file says where they lie.
        var made = new List<AbstractPurchaseController>(2);
        // Inactive children must be included, or the heal zone, which is switched off at this
        // point, would be missed and never moved to its place.
        root.GetComponentsInChildren(made, includeInactive: true);
        world.Spawn(root);
        foreach (var controller in made)
        {
            // The controller's type is what tells the two zones apart; anything that isn't a
            // health purchase is taken for the opening zone.
            var id = controller is HealthPurchaseController ? hospital.HealZone : hospital.Zone;
            // The heal zone stays switched off until the hospital opens; it keeps its own switch when moved.
            zones.Release(world, controller.Owner, id, true);
        }

    }

    private static void BuildGate(World world, EconomyAssets assets, PlayerData playerData, LevelZones zones, GateDefinition gate)
    {
        // Follows the paid bridge's order: take the zone, build, place, spawn, release.
        var root = GatePrefab.Build(assets, playerData, 0, zones.Take(gate.Zone));
        root.Name = "Gate " + gate.Id;
        Place(root, gate.At, gate.Yaw);
        Widen(root, gate.Width, GatePrefab.Width);
        // The point the gate slides to is given in level coordinates, so it is set after the root
        // has been placed and widened; moving the root later would carry the child along. Without
        // such a child the recipe's own end point stands.
        var end = FindChild(root, "GateEnd");
        if (end is not null)
        {
            end.Transform.Position = Ground(gate.SlideTo);
        }

        world.Spawn(root);
        zones.Release(world, root, gate.Zone);
    }

    private static void BuildBarricade(World world, EconomyAssets assets, PlayerData playerData, LevelZones zones, BarricadeDefinition barricade)
    {
        // Same order as for a gate, but with no end point to set. Widening comes before the spawn
        // so that the barricade wakes at its final width.
        var root = BarricadePrefab.Build(assets, playerData, 0, zones.Take(barricade.Zone));
        root.Name = "Barricade " + barricade.Id;
        Place(root, barricade.At, barricade.Yaw);
        Widen(root, barricade.Width, BarricadePrefab.Width);
        world.Spawn(root);
        zones.Release(world, root, barricade.Zone);
    }

    private static WeaponFactory? BuildWeaponFactory(World world, CharacterAssets characters, WeaponFactoryDefinition factory)
    {
        // Translates the definition's kind into the game's weapon type. Crowbar becomes Melee, and
        // a kind not listed becomes Rifle, matching the fallback in the caption switch for kinds.
        var kind = factory.Kind switch
        {
            WeaponFactoryKind.Crowbar => WeaponType.Melee,
            WeaponFactoryKind.Gun => WeaponType.Gun,
            WeaponFactoryKind.Shotgun => WeaponType.Shotgun,
            _ => WeaponType.Rifle,
        };
        var made = WeaponFactoryPrefabs.Spawn(world, kind, characters, new WeaponData { Price = factory.Price }, factory.StartSize);
        if (made is not null)
        {
            // More than a label: WeaponTitle reads this name to caption the weapon's pad, so under
            // another name the pad would say "WEAPON".
            made.Owner.Name = WeaponFactoryPrefabs.FactoryName(kind)!;
        }

        return made;
    }

    private static CompanionSpawner? BuildCompanionSpawner(World world, EconomyAssets assets, CharacterAssets characters, CompanionData data, PlayerData playerData, EventChannels channels, LevelZones zones, CompanionSpawnerDefinition spawner, Dictionary<string, WeaponFactory?> factories)
    {
        // The hire point is the pay zone tied to this spawner. Without one the spawner is still
        // built, with price 0 and the default boost, but gets no pad to hire at.
        var hire = zones.HirePointOf(spawner.Id);
        var root = CompanionSpawnerPrefab.Build(data, playerData, channels, characters, hire?.Price ?? 0,
            companionBoost: hire?.CompanionBoost ?? CompanionSpawnerPurchaseController.DefaultCompanionBoost,
            placeCount: spawner.Places, spawnShiftAngle: spawner.ShiftAngle, spawnAtStart: spawner.SpawnAtStart, timeBetweenSpawns: spawner.Interval,
            weaponFactory: spawner.Factory is null ? null : factories.GetValueOrDefault(spawner.Factory));
        root.Name = "Companions " + spawner.Id;
        Place(root, spawner.At, spawner.Yaw);
        // The recipe's plain plate gives way to a pay zone that shows what hiring costs, like every other pad.
        FindChild(root, CompanionSpawnerPrefab.PayZoneName)?.Transform.SetParent(null, false);
        world.Spawn(root);
        if (hire is not null)
        {
            // Made after the spawn and pointed at the spawner component on the root. Price and
            // boost come from the same hire point as the values given to the recipe, so the two
            // agree.
            var controller = new CompanionSpawnerPurchaseController
            {
                FullPrice = hire.Price,
                PlayerData = playerData,
                NpcSpawner = root.GetComponent<CompanionSpawner>(),
                CompanionBoost = hire.CompanionBoost,
            };
            zones.Release(world, PayZonePrefab.Build(controller, "HIRE", assets), hire.Id, false);
        }

        return root.GetComponent<CompanionSpawner>();
    }

    private static void BuildWeaponZone(World world, EconomyAssets assets, LevelZones zones, PayZoneDefinition zone, WeaponFactory? factory)
    {
        // Without a factory there is nothing to hand out and no name to read a caption from, so no
        // pad is built.
        if (factory is null)
        {
            return;
        }

        zones.Release(world, WeaponZonePrefab.BuildPaid(factory, WeaponTitle(factory), assets), zone.Id, false);
    }

    /// <summary>The pad's caption: the weapon it hands out, read off the factory it takes them from.</summary>
    private static string WeaponTitle(WeaponFactory factory) => factory.Owner.Name switch
    {
        WeaponFactoryPrefabs.CrowbarFactoryName => "CROWBAR",
        WeaponFactoryPrefabs.GunFactoryName => "GUN",
        WeaponFactoryPrefabs.ShotgunFactoryName => "SHOTGUN",
        WeaponFactoryPrefabs.RifleFactoryName => "RIFLE",
        _ => "WEAPON",
    };

    /// <summary>
    /// Used for reward captions, where only the definition's kind is at hand and no factory object.
    /// Its words must match those of the overload above so that a weapon reads the same on paid and
    /// free pads.
    /// </summary>
    private static string WeaponTitle(WeaponFactoryKind kind) => kind switch
    {
        WeaponFactoryKind.Crowbar => "CROWBAR",
        WeaponFactoryKind.Gun => "GUN",
        WeaponFactoryKind.Shotgun => "SHOTGUN",
        _ => "RIFLE",
    };

    /// <summary>
    /// Where the capture rewards' money comes from: a pool of its own, so a reward never draws on a store
    /// that is still shut (its packs would wake under a switched-off parent). Null when no reward pays money.
    /// </summary>
    private static MoneyFactory? RewardBank(World world, EconomyAssets assets, LevelDefinition level)
    {
        // Adds up the packs of all rewards to size the pool. Rewards of 5 and 3 packs and a
        // spawner without a reward give 8, enough to start with one pack for each one promised.
        var packs = 0;
        foreach (var spawner in level.EnemySpawners)
        {
            packs += spawner.Reward?.MoneyPacks ?? 0;
        }

        if (packs == 0)
        {
            return null;
        }

        var bank = world.CreateObject("Reward Bank");
        return MoneyPackPrefab.Factory(bank, RewardController.MoneyFactoryName, assets, fake: false, startSize: packs);
    }

    private static EnemySpawner? BuildEnemySpawner(World world, SpawnerKit kit, LevelDefinition level, EnemySpawnerDefinition spawner)
    {
        var tuning = level.Tuning;
        // Each spawner gets its own data, since health and damage can be set per camp. Only a
        // value above zero overrides the tuning: with a tuning health of 100, a camp set to 0 gets
        // 100 and one set to 150 gets 150.
        var enemyData = new EnemyData
        {
            Name = "EnemyData " + spawner.Id,
            BaseHealth = spawner.EnemyHealth > 0f ? spawner.EnemyHealth : tuning.EnemyBaseHealth,
            DamageMultiplier = spawner.EnemyDamageMultiplier > 0f ? spawner.EnemyDamageMultiplier : tuning.EnemyDamageMultiplier,
        };
        var root = EnemySpawnerPrefab.Build(enemyData, kit.PlayerData, kit.Channels, kit.Characters, spawner.Places, spawner.Interval,
            weaponFactory: spawner.Factory is null ? null : kit.Factories.GetValueOrDefault(spawner.Factory),
            detectionRange: spawner.DetectionRange, aggroRange: spawner.AggroRange, exitAggroTime: spawner.ExitAggroTime, spawnShiftAngle: spawner.ShiftAngle);
        root.Name = "Enemy Spawner " + spawner.Id;
        Place(root, spawner.At, spawner.Yaw);
        var made = root.GetComponent<EnemySpawner>();
        if (made is not null && spawner.Captured)
        {
            // Stored before the start-up announces it, as a restored capture is.
            made.IsCaptured = true;
        }

        // A reward whose three counts are all zero or less builds nothing. The reward is hung on
        // after the spawner is placed and before it spawns, so the whole tree enters the world in
        // one go.
        if (spawner.Reward is { } reward && (reward.MoneyPacks > 0 || reward.Companions > 0 || reward.FreeWeapons > 0))
        {
            BuildReward(kit, level, root, reward);
        }

        world.Spawn(root);
        return made;
    }

    /// <summary>The reward hangs under its spawner; its free weapon zone and companions stand where the file puts them.</summary>
    private static void BuildReward(SpawnerKit kit, LevelDefinition level, SceneObject spawner, RewardDefinition reward)
    {
        // Finds the limited companion spawner that the reward names. Build skips limited ones, so
        // this is where its place, angle, interval and factory are used. If several share the id,
        // the last one counts.
        CompanionSpawnerDefinition? limited = null;
        foreach (var c in level.CompanionSpawners)
        {
            if (c.Limited && string.Equals(c.Id, reward.CompanionSpawner, StringComparison.Ordinal))
            {
                limited = c;
            }
        }

        var companions = limited is null ? 0 : reward.Companions;
        // A count is dropped to 0 when its place is missing: no free weapons without a zone named
        // for them, and no companions without a matching limited spawner, whatever the reward asks
        // for.
        var contents = new RewardContents(reward.MoneyPacks, reward.FreeWeaponZone is null ? 0 : reward.FreeWeapons, (int)reward.WeaponType, companions, "FREE " + WeaponTitle(reward.WeaponType));
        // The limited spawner supplies angle, interval and weapons. Without it 60 degrees and the
        // tuning's interval are passed, though the companion count is then 0.
        var root = RewardPrefab.Build(contents, kit.CompanionData, kit.PlayerData, kit.Channels, kit.Characters, kit.Assets, kit.Bank,
            companionShiftAngle: limited?.ShiftAngle ?? 60f,
            timeBetweenCompanions: limited?.Interval ?? CompanionTuning.TimeBetweenSpawns,
            companionWeapons: limited?.Factory is { } weapons ? kit.Factories.GetValueOrDefault(weapons) : null);
        root.Transform.SetParent(spawner.Transform, false);
        // Runs after parenting, because the zone's place is given in level coordinates and must
        // override the offset from the spawner. If no pay zone has the named id, the store stays
        // where the recipe put it.
        if (reward.FreeWeaponZone is not null && FindChild(root, RewardPrefab.StoreName) is { } store)
        {
            foreach (var zone in level.PayZones)
            {
                if (zone.Id == reward.FreeWeaponZone)
                {
                    store.Transform.Position = Ground(zone.At);
                    store.Transform.Rotation = Quaternion.Identity;
                }
            }
        }

        if (limited is not null && FindChild(root, RewardPrefab.CompanionsName) is { } place)
        {
            // The companions, too, leave the spawner's side for the point and yaw of their own
            // definition.
            place.Transform.Position = Ground(limited.At);
            place.Transform.Rotation = MathUtil.FromEuler(0f, limited.Yaw, 0f);
        }
    }

    /// <summary>The group watching its spawners, and over its vault the bar that counts their captures.</summary>
    private static EnemySpawnersController? BuildSpawnerGroup(World world, LevelDefinition level, SpawnerGroupDefinition group, Dictionary<string, EnemySpawner?> spawners, List<Vault?> vaults)
    {
        // Unlike the goal lists, this one leaves out ids that match no built spawner, so the
        // controller is given only real ones: three ids with one unknown make a group of two.
        var attached = new List<EnemySpawner>(group.Spawners.Count);
        foreach (var id in group.Spawners)
        {
            if (spawners.GetValueOrDefault(id) is { } spawner)
            {
                attached.Add(spawner);
            }
        }

        // A group needs no vault. An unset or unknown id gives index -1 and a null vault, and the
        // group then has no bar.
        var index = group.Vault is null ? -1 : IndexOf(level.Vaults, v => v.Id, group.Vault);
        var vault = index >= 0 ? vaults[index] : null;
        var root = world.CreateObject("Spawner Group " + group.Id);
        var controller = root.AddComponent(new EnemySpawnersController { AttachedSpawners = attached, Vault = vault });
        if (vault is not null)
        {
            // The bar reads its count from the controller, so that is created first. The vault is
            // already placed: one at (4, 9) on the map puts the bar at (4, 3.2, 9).
            var bar = WorldLabelPrefabs.VaultBar(controller);
            bar.Transform.Position = vault.Transform.Position + new Vector3(0f, VaultBarHeight, 0f);
            world.Spawn(bar);
        }

        return controller;
    }

    private static TutorialArrowController? BuildTutorial(World world, LevelDefinition level, Transform player, PlayerData playerData, EventChannels channels, Dictionary<string, CompanionSpawner?> companionSpawners, Dictionary<string, EnemySpawner?> enemySpawners)
    {
        if (level.Tutorial is not { } tutorial)
        {
            return null;
        }

        // An id that names no built spawner gives a null target, which is passed on as it is.
        var target = enemySpawners.GetValueOrDefault(tutorial.EnemySpawner);
        // Only the queued kind uses a hire point and the player data. Any other kind gets the
        // single arrow to the enemy spawner.
        var arrow = tutorial.Kind == TutorialKind.Queued
            ? TutorialArrowPrefab.BuildQueued(player, playerData, tutorial.HireFrom is null ? null : companionSpawners.GetValueOrDefault(tutorial.HireFrom), target, channels)
            : TutorialArrowPrefab.BuildSingle(player, target, channels);
        world.Spawn(arrow);
        return arrow.GetComponent<TutorialArrowController>();
    }

    /// <summary>
    /// Turns a yaw into a rotation about the vertical axis; the overload below does the placing and
    /// also serves bridges, which bring their own rotation.
    /// </summary>
    private static void Place(SceneObject root, Vector2 at, float yaw) => Place(root, at, MathUtil.FromEuler(0f, yaw, 0f));

    private static void Place(SceneObject root, Vector2 at, Quaternion rotation)
    {
        // Placed before it wakes: grids, gates and the walk grid read where things stand.
        root.Transform.Position = Ground(at);
        root.Transform.Rotation = rotation;
    }

    /// <summary>Stretches a gate or barricade across <paramref name="width"/> metres of way; its posts stay at the ends.</summary>
    private static void Widen(SceneObject root, float width, float madeWidth)
    {
        // Scales only the local X axis: a piece made 4 wide and wanted 6 wide gets a factor of
        // 1.5. Differences up to 0.01 leave the scale alone, and the first test keeps the division
        // away from zero.
        if (madeWidth > 0f && MathF.Abs(width - madeWidth) > 0.01f)
        {
            root.Transform.LocalScale = new Vector3(width / madeWidth, 1f, 1f);
        }
    }

    private static SceneObject? FindChild(SceneObject root, string name)
    {
        // Looks at direct children only, not deeper, and returns the first with exactly this name.
        // Callers treat null as a part the recipe doesn't have.
        foreach (var child in root.Transform.Children)
        {
            if (child.Owner.Name == name)
            {
                return child.Owner;
            }
        }

        return null;
    }

    /// <summary>
    /// Returns the position in the definition's list, which callers use to index the list of built
    /// pieces beside it. The first match wins for a repeated id, whereas the id dictionaries keep
    /// the last. Callers must test for -1 before indexing.
    /// </summary>
    private static int IndexOf<T>(IReadOnlyList<T> pieces, Func<T, string> idOf, string id)
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            if (idOf(pieces[i]) == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The level's player record, at its base values until a save handler restores the saved ones.</summary>
    private static PlayerData CreatePlayerData(GameTuning tuning)
    {
        var data = new PlayerData
        {
            Name = "PlayerData",
            BaseHealth = tuning.PlayerBaseHealth,
            DamageMultiplier = tuning.PlayerDamageMultiplier,
            BaseCompanionCount = tuning.BaseCompanionCount,
            BaseMaxMoneyCount = tuning.BaseMaxMoneyCount,
            MaxResourceCount = tuning.MaxResourceCount,
        };
        // Sets the running values after the base ones. Money limit, companion count and health
        // come from the same tuning fields as above, so the record starts at its base values;
        // change both places together.
        data.Init(0, tuning.BaseMaxMoneyCount, 0, 0, tuning.BaseCompanionCount, tuning.PlayerBaseHealth);
        return data;
    }

    private static void BuildIsland(World world, LevelLooks looks, IslandDefinition island)
    {
        var root = world.CreateObject("Island " + island.Id);
        root.Transform.Position = Ground(island.Center);
        // The walkable surface sits on the island's root, so its shape is centred on the island
        // without an offset.
        var ground = root.AddComponent<NavSurface>();
        ground.Area = NavArea.Island;

        // The walkable part stops short of the grass edge, so nobody walks on the beach into the sea.
        const float rim = 0.8f;
        if (island.Shape == GroundShape.Circle)
        {
            ground.Shape = NavShape.Circle;
            // An island of radius 10 can be walked out to 9.2, while its grass is drawn to the
            // full 10.
            ground.Radius = island.Radius - rim;
            var d = island.Radius * 2f;
            // Three stacked discs, each wider and lower than the last. The grass is 1 thick and
            // centred at -0.5, so its top lies at 0; the beach reaches 1.2 further out with its
            // top at -0.12, and the shallows 2.25 further with theirs at -0.6. The different
            // heights keep the tops from overlapping in one plane.
            PrefabParts.Mesh(root, "Grass", PrimitiveShape.Cylinder, new Vector3(0f, -0.5f, 0f), new Vector3(d, 1f, d), looks.Grass, shadows: false);
            PrefabParts.Mesh(root, "Beach", PrimitiveShape.Cylinder, new Vector3(0f, -0.62f, 0f), new Vector3(d + 2.4f, 1f, d + 2.4f), looks.Sand, shadows: false);
            PrefabParts.Mesh(root, "Shore", PrimitiveShape.Cylinder, new Vector3(0f, -1.1f, 0f), new Vector3(d + 4.5f, 1f, d + 4.5f), looks.Shallows, shadows: false);
        }
        else
        {
            ground.Shape = NavShape.Box;
            // The definition's Y becomes depth along Z. The rim comes off both sides, so a 20 by
            // 12 island is walkable over 18.4 by 10.4.
            ground.Size = new Vector3(island.Size.X - (2f * rim), 0f, island.Size.Y - (2f * rim));
            PrefabParts.Mesh(root, "Grass", PrimitiveShape.Box, new Vector3(0f, -0.5f, 0f), new Vector3(island.Size.X, 1f, island.Size.Y), looks.Grass, shadows: false);
            PrefabParts.Mesh(root, "Beach", PrimitiveShape.Box, new Vector3(0f, -0.62f, 0f), new Vector3(island.Size.X + 2.4f, 1f, island.Size.Y + 2.4f), looks.Sand, shadows: false);
            PrefabParts.Mesh(root, "Shore", PrimitiveShape.Box, new Vector3(0f, -1.1f, 0f), new Vector3(island.Size.X + 4.5f, 1f, island.Size.Y + 4.5f), looks.Shallows, shadows: false);
        }
    }

    /// <summary>An open plank bridge from rim to rim, its deck a little above the grass so the two never flicker.</summary>
    private static void BuildBridge(World world, LevelLooks looks, BridgeDefinition bridge)
    {
        var start = Ground(bridge.Start);
        // The root stands at the start and faces the end, so the parts below are laid out in local
        // space with Z running from 0 to the length.
        var along = Ground(bridge.End) - start;
        var length = along.Length();
        var root = world.CreateObject("Bridge " + bridge.Id);
        root.Transform.Position = start;
        root.Transform.Rotation = MathUtil.LookRotation(along / length);

        var width = bridge.Width;
        var deck = root.AddComponent<NavSurface>();
        deck.Shape = NavShape.Box;
        deck.Area = NavArea.Bridge;
        // A box is measured from its centre, so it is moved half the length forward to cover the
        // bridge from start to end.
        deck.Center = new Vector3(0f, 0f, length * 0.5f);
        // Half a metre is kept free along each side, away from the posts, but the strip is at
        // least 1 wide: a width of 4 leaves 3, and a width of 1.5 leaves 1.
        deck.Size = new Vector3(MathF.Max(1f, width - 1f), 0f, length);
        // The two beams lie with their outer faces flush with the deck's edges: at width 4 they
        // are centred at -1.85 and 1.85 and are 0.3 wide.
        PrefabParts.Mesh(root, "Beam", PrimitiveShape.Box, new Vector3((-width * 0.5f) + 0.15f, -0.1f, length * 0.5f), new Vector3(0.3f, 0.3f, length), looks.Post, shadows: false);
        PrefabParts.Mesh(root, "Beam", PrimitiveShape.Box, new Vector3((width * 0.5f) - 0.15f, -0.1f, length * 0.5f), new Vector3(0.3f, 0.3f, length), looks.Post, shadows: false);
        // Rounds down to whole planks, at least one, then spreads them evenly. A length of 10
        // gives 13 planks about 0.77 apart; each is 0.62 deep, which leaves gaps of about 0.15.
        // The half step in z centres each plank in its share, so the first lies at 0.38.
        var planks = Math.Max(1, (int)(length / 0.75f));
        for (var i = 0; i < planks; i++)
        {
            var z = (i + 0.5f) * length / planks;
            PrefabParts.Mesh(root, "Plank", PrimitiveShape.Box, new Vector3(0f, 0.06f, z), new Vector3(width, 0.12f, 0.62f), i % 3 == 0 ? looks.PlankDark : looks.Plank, shadows: false);
        }

        // Counts the spaces between posts, not the posts, which is why the loop runs to and
        // including this number. A length of 10 gives 3 spaces and pairs at 0, 3.33, 6.67 and 10,
        // so both ends have posts.
        var posts = Math.Max(2, (int)(length / 3f));
        for (var i = 0; i <= posts; i++)
        {
            var z = i * length / posts;
            // Takes the values -1 and 1 only, one post for each edge of the deck.
            for (var side = -1; side <= 1; side += 2)
            {
                PrefabParts.Mesh(root, "Post", PrimitiveShape.Cylinder, new Vector3(side * width * 0.5f, 0.55f, z), new Vector3(0.22f, 1.1f, 0.22f), looks.Post, shadows: false);
            }
        }
    }

    private static void BuildScenery(World world, LevelLooks looks, SceneryDefinition piece)
    {
        var root = world.CreateObject(piece.Kind.ToString());
        root.Transform.Position = Ground(piece.At);
        root.Transform.Rotation = MathUtil.FromEuler(0f, piece.Yaw, 0f);
        var s = piece.Scale;
        // Each piece blocks walking, whatever its kind; the switch sets the shape and size. They
        // are smaller or simpler than what is drawn, so they must be adjusted by hand when a mesh
        // changes.
        var obstacle = root.AddComponent<NavObstacle>();
        switch (piece.Kind)
        {
            case SceneryKind.Tree:
                PrefabParts.Mesh(root, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.7f * s, 0f), new Vector3(0.4f * s, 1.4f * s, 0.4f * s), looks.Trunk);
                PrefabParts.Mesh(root, "Leaves", PrimitiveShape.Sphere, new Vector3(0f, 2f * s, 0f), new Vector3(1.9f * s, 1.7f * s, 1.9f * s), looks.Leaves, shadows: false);
                obstacle.Shape = NavShape.Circle;
                // Only the trunk counts, with a small margin over its drawn radius of 0.2, so
                // characters can pass under the leaves.
                obstacle.Radius = 0.3f * s;
                break;
            case SceneryKind.Rock:
                PrefabParts.Mesh(root, "Rock", PrimitiveShape.Sphere, new Vector3(0f, 0.3f * s, 0f), new Vector3(1.4f * s, 0.9f * s, 1.1f * s), looks.Rock);
                obstacle.Shape = NavShape.Circle;
                obstacle.Radius = 0.6f * s;
                break;
            // A house, and any kind without a case of its own. At scale 1 the walls are 3 by 2.4
            // by 3 and the roof lies on top from 2.4 to 3.
            default:
                var size = new Vector3(3f * s, 2.4f * s, 3f * s);
                PrefabParts.Mesh(root, "Walls", PrimitiveShape.Box, new Vector3(0f, size.Y * 0.5f, 0f), size, looks.Wall);
                PrefabParts.Mesh(root, "Roof", PrimitiveShape.Box, new Vector3(0f, size.Y + (0.3f * s), 0f), new Vector3(size.X + 0.4f, 0.6f * s, size.Z + 0.4f), looks.Roof);
                // The door goes on the side facing local -Z. Its centre lies 0.02 outside the wall
                // face, so it stands out a little and isn't hidden in the wall.
                PrefabParts.Mesh(root, "Door", PrimitiveShape.Box, new Vector3(0f, 0.6f * s, (-size.Z * 0.5f) - 0.02f), new Vector3(0.8f * s, 1.2f * s, 0.06f), looks.Door, shadows: false);
                obstacle.Shape = NavShape.Box;
                obstacle.Size = new Vector3(size.X, 1f, size.Z);
                break;
        }

        if (piece.SeeThrough)
        {
            // What the camera's line to the player hits: a solid box round the piece on the scenery layer.
            root.Layer = PrefabLayers.Scenery;
            // At scale 1 the box is 3 high for a house, which reaches the top of its roof, and 2.9
            // for other kinds, just over the tree's leaves at 2.85. Its centre is raised by half
            // the height so that it stands on the ground.
            var height = piece.Kind == SceneryKind.House ? 3f * s : 2.9f * s;
            var width = piece.Kind == SceneryKind.Rock ? 1.4f * s : piece.Kind == SceneryKind.Tree ? 1.9f * s : 3f * s;
            root.AddComponent(new BoxCollider { Size = new Vector3(width, height, width), Center = new Vector3(0f, height * 0.5f, 0f) });
            root.AddComponent(new TranparencyController());
        }
    }

    /// <summary>
    /// Needs the player's transform, so it can run only after the player has been spawned; offset,
    /// smoothing and input factor come from the level's tuning.
    /// </summary>
    private static void BuildCamera(World world, GameTuning tuning, Transform player, EventChannels channels) =>
        world.Spawn(CameraRigPrefab.Build(player, channels, tuning.CameraOffset, tuning.CameraSmoothFactor, tuning.CameraInputOffsetMultiplier));

    private static void BuildVault(World world, EconomyAssets assets, PlayerData playerData, VaultDefinition vault, List<Vault?> vaults)
    {
        var root = VaultPrefab.Build(assets, playerData, vault.Money, vault.MoneyBoost);
        root.Name = "Vault " + vault.Id;
        Place(root, vault.At, vault.Yaw);
        world.Spawn(root);
        // Adds exactly one entry per call, even a null one, because the list is read by the
        // vault's index in the definition.
        vaults.Add(root.GetComponent<Vault>());
    }

    /// <summary>
    /// Maps a flat level point onto the ground plane: X stays X and Y becomes Z, so (3, 7) turns
    /// into (3, 0, 7).
    /// </summary>
    private static Vector3 Ground(Vector2 at) => new(at.X, PieceHeight, at.Y);
}
