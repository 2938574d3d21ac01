using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Scenes;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Sandboxes;

/// <summary>
/// A battle that grows with the number of characters and keeps its density: one island ("cell") per
/// hundred characters on a square grid, neighbours joined by bridges. On every island a squad leader
/// runs the same round: it empties two stores' pack grids, pays into the war chest, and leads its squad
/// (half the island's characters, hired at four hire points that each arm with one weapon kind) against
/// four raiders' camps (the other half, armed too), one after another. A camp retakes its ground a few
/// seconds after it falls, so the fight goes on for as long as the scene runs. Each island has its own
/// leader, squad, money and channels; the camera follows the first island's leader.
/// </summary>
public static class BattleSandbox
{
    public const int DefaultCharacters = 200;
    public const int CharactersPerCell = 100;
    public const int MaxCharacters = 10000;
    public const float IslandRadius = 17f;
    public const float CellSpacing = 46f;
    public const int HirePointCount = 4;
    public const int CampCount = 4;

    /// <summary>Where a leader starts and comes back to, from its island's centre.</summary>
    public static readonly Vector3 LeaderStart = new(0f, 0f, -3f);

    /// <summary>The hire points, west and east, in the kind order of <see cref="SquadWeapons"/>.</summary>
    public static readonly Vector3[] HirePoints = [new(-12.5f, 0f, -4f), new(12.5f, 0f, -4f), new(-12.5f, 0f, 2.5f), new(12.5f, 0f, 2.5f)];

    public static readonly WeaponType[] SquadWeapons = [WeaponType.Melee, WeaponType.Gun, WeaponType.Shotgun, WeaponType.Rifle];

    /// <summary>The raiders' camps in the north half, in the order the leaders take them.</summary>
    public static readonly Vector3[] Camps = [new(-8f, 0f, 8.5f), new(-3f, 0f, 13f), new(3f, 0f, 13f), new(8f, 0f, 8.5f)];

    public static readonly WeaponType[] CampWeapons = [WeaponType.Gun, WeaponType.Melee, WeaponType.Rifle, WeaponType.Shotgun];

    public static readonly Vector3[] Stores = [new(-7f, 0f, -11f), new(3f, 0f, -11f)];
    public static readonly Vector3 WarChest = new(0f, 0f, -6.5f);

    /// <summary>What the war chest takes before it starts again: below the prices whose labels are made in advance.</summary>
    public const int WarChestPrice = 5000;

    /// <summary>Islands for <paramref name="characters"/>: one a hundred, at least one.</summary>
    public static int CellCount(int characters) => Math.Max(1, (characters + CharactersPerCell - 1) / CharactersPerCell);

    /// <summary>The side of the square grid the islands lie on.</summary>
    public static int GridSide(int cells) => (int)MathF.Ceiling(MathF.Sqrt(cells));

    public static Vector3 CellCentre(int cell, int side) => new((cell % side) * CellSpacing, 0f, (cell / side) * CellSpacing);

    /// <summary>Builds the battle for <paramref name="characters"/> (the default size for none) and returns its tally.</summary>
    public static BattleTally Build(Scene scene, int characters)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World;
        world.MakeCurrent();
        var total = characters <= 0 ? DefaultCharacters : Math.Min(characters, MaxCharacters);
        var cells = CellCount(total);
        var side = GridSide(cells);
        var characterAssets = new CharacterAssets();
        var economy = new EconomyAssets();

        BuildSea(world, economy, side);
        var squadFactories = new WeaponFactory[SquadWeapons.Length];
        for (var i = 0; i < squadFactories.Length; i++)
        {
            squadFactories[i] = WeaponFactoryPrefabs.Spawn(world, SquadWeapons[i], characterAssets, startSize: (total / 2) + 16)!;
        }

        PoofPrefab.Spawn(world);
        var tally = world.CreateObject("Battle Tally").AddComponent<BattleTally>();
        tally.Factories = squadFactories;
        EventChannels? firstChannels = null;
        Player? firstLeader = null;
        for (var cell = 0; cell < cells; cell++)
        {
            // The characters shared out as evenly as they go: half of each island's in the squad.
            var here = (total / cells) + (cell < total % cells ? 1 : 0);
            var squad = here / 2;
            var raiders = here - squad;
            var centre = CellCentre(cell, side);
            var channels = new EventChannels();
            var leader = BuildCell(world, tally, centre, channels, characterAssets, economy, squadFactories, squad, raiders, StartDelay(cell));
            if (cell == 0)
            {
                firstChannels = channels;
                firstLeader = leader;
            }
        }

        BuildBridges(world, economy, cells, side);
        CameraRigPrefab.Spawn(world, firstLeader!.Transform, firstChannels!);
        world.CreateObject("Game Manager").AddComponent(new GameManager
        {
            PlayerDiedEventMediator = firstChannels!.PlayerDied,
            PlayerWonEventMediator = firstChannels.PlayerWon,
        });
        // Written once: figures that change every frame would cost a new string every frame.
        var squads = total / 2;
        SandboxParts.StatusPanel(world, 1120f, 26f, $"Battle on {cells} {(cells == 1 ? "island" : "islands")}: {squads} hired soldiers against {total - squads} raiders\nEach leader empties its stores, pays the war chest and takes the camps in turn");
        return tally;
    }

    private static void BuildSea(World world, EconomyAssets economy, int side)
    {
        var span = ((side - 1) * CellSpacing) + (IslandRadius * 2f) + 80f;
        var middle = (side - 1) * CellSpacing * 0.5f;
        var sea = world.CreateObject("Sea");
        PrefabParts.Mesh(sea, "Water", PrimitiveShape.Plane, new Vector3(middle, -0.9f, middle), new Vector3(span, 1f, span), economy.Shallows, shadows: false);
    }

    private static Player BuildCell(World world, BattleTally tally, Vector3 centre, EventChannels channels, CharacterAssets characterAssets, EconomyAssets economy, WeaponFactory[] squadFactories, int squad, int raiders, float startDelay)
    {
        SandboxParts.Island(world, "Island", centre, IslandRadius, economy.Grass, economy.Sand);
        var playerData = PlayerTuning.CreatePlayerData();
        var leader = PlayerPrefab.Spawn(world, centre + LeaderStart, 0f, playerData, channels, characterAssets);
        // After the leader: its squad bookkeeper lays out a place for every companion announced here.
        playerData.Init(400, PlayerTuning.BaseMaxMoneyCount, 0, 0, squad, PlayerTuning.BaseHealth);

        var stores = new StorePurchaseController[Stores.Length];
        for (var i = 0; i < Stores.Length; i++)
        {
            var store = StorePrefab.Build(economy, playerData, price: 100, moneyBoost: 1500, resourcePlaceBoost: 0, companionBoost: 0, timeBetweenPacks: 0.3f, columns: 5, rows: 4);
            store.Transform.Position = centre + Stores[i];
            world.Spawn(store);
            stores[i] = store.GetComponentInChildren<StorePurchaseController>()!;
        }

        var chest = new DefaultPurchaseController { FullPrice = WarChestPrice, PlayerData = playerData };
        var chestZone = PayZonePrefab.Build(chest, "WAR CHEST", economy);
        chestZone.Transform.Position = centre + WarChest;
        world.Spawn(chestZone);

        var companionData = CompanionTuning.CreateCompanionData();
        var hirePoints = new CompanionSpawner[HirePoints.Length];
        for (var i = 0; i < HirePoints.Length; i++)
        {
            var places = (squad / HirePoints.Length) + (i < squad % HirePoints.Length ? 1 : 0);
            var point = CompanionSpawnerPrefab.Build(companionData, playerData, channels, characterAssets, price: 0, companionBoost: 0, placeCount: Math.Max(1, places), spawnShiftAngle: 360f / Math.Max(1, places), spawnAtStart: places > 0, timeBetweenSpawns: 0.8f, weaponFactory: squadFactories[i], poolSize: squad + (2 * places) + 8);
            point.Transform.Position = centre + HirePoints[i];
            world.Spawn(point);
            hirePoints[i] = point.GetComponent<CompanionSpawner>()!;
        }

        var enemyData = EnemyTuning.CreateEnemyData();
        var camps = new EnemySpawner[Camps.Length];
        for (var i = 0; i < Camps.Length; i++)
        {
            var count = Math.Max(1, (raiders / Camps.Length) + (i < raiders % Camps.Length ? 1 : 0));
            var arms = FactoryOf(squadFactories, CampWeapons[i]);
            var camp = EnemySpawnerPrefab.Build(enemyData, playerData, channels, characterAssets, count, timeBetweenSpawns: 0.5f, weaponFactory: arms, spawnShiftAngle: 360f / count, poolSize: count + 8);
            camp.Transform.Position = centre + Camps[i];
            camps[i] = world.Spawn(camp).GetComponent<EnemySpawner>()!;
        }

        var root = world.CreateObject("Battle Cell");
        root.Transform.Position = centre;
        root.AddComponent(new BattleCell
        {
            Leader = leader,
            PlayerData = playerData,
            Input = channels.JoystickInput,
            Stores = stores,
            WarChest = chest,
            HirePoints = hirePoints,
            Camps = camps,
            Tally = tally,
            StartDelay = startDelay,
        });
        return leader;
    }

    // Identical islands started together would fight and shop in step, and the whole battle would pause
    // at once; each waits a little longer than the one before, so the rounds drift apart.
    private static float StartDelay(int cell) => cell * 4.3f % 17f;

    private static WeaponFactory? FactoryOf(WeaponFactory[] factories, WeaponType kind)
    {
        var index = Array.IndexOf(SquadWeapons, kind);
        return index < 0 ? null : factories[index];
    }

    /// <summary>A plank bridge from every island to its east and its north neighbour.</summary>
    private static void BuildBridges(World world, EconomyAssets economy, int cells, int side)
    {
        var length = CellSpacing - (IslandRadius * 2f) + 3f;
        for (var cell = 0; cell < cells; cell++)
        {
            var centre = CellCentre(cell, side);
            if ((cell % side) + 1 < side && cell + 1 < cells)
            {
                Bridge(world, economy, centre + new Vector3(CellSpacing * 0.5f, 0f, 0f), 90f, length);
            }

            if (cell + side < cells)
            {
                Bridge(world, economy, centre + new Vector3(0f, 0f, CellSpacing * 0.5f), 0f, length);
            }
        }
    }

    private static void Bridge(World world, EconomyAssets economy, Vector3 middle, float yaw, float length)
    {
        const float width = 2.6f;
        var bridge = world.CreateObject("Bridge");
        bridge.Transform.Position = middle;
        bridge.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        var surface = bridge.AddComponent<NavSurface>();
        surface.Shape = NavShape.Box;
        // Longer than the deck, so the walkable strip overlaps both shores.
        surface.Size = new Vector3(width, 1f, length + 3f);
        surface.Area = NavArea.Bridge;
        PrefabParts.Mesh(bridge, "Deck", PrimitiveShape.Box, new Vector3(0f, -0.1f, 0f), new Vector3(width + 0.3f, 0.2f, length), economy.Wood);
        for (var s = -1; s <= 1; s += 2)
        {
            PrefabParts.Mesh(bridge, "Rail", PrimitiveShape.Box, new Vector3(s * ((width * 0.5f) + 0.2f), 0.55f, 0f), new Vector3(0.08f, 0.08f, length), economy.WoodDark, shadows: false);
        }
    }
}
