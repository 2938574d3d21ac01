using System;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Sandboxes;

/// <summary>
/// Hire a squad and arm it. The hire point (pay 100) opens four places; a row of weapon zones sells a
/// crowbar, a gun, a shotgun and a rifle to one companion per payment; a free zone hands out three
/// shotguns. The red flag stands for an enemy spawner: stepping on its pad captures it, which drops
/// money, opens a free rifle store and puts two more companions up for hire; stepping on it again
/// undoes the capture and takes back what can be taken back. The gold pad drops money to pick up.
/// </summary>
public static class ArmorySandbox
{
    public const float IslandRadius = 15f;
    public const int HirePointPrice = 100;
    public const int SquadSize = 4;
    public const int FreeShotguns = 3;

    public static readonly Vector3 PlayerStart = new(0f, 0f, -3f);
    public static readonly Vector3 HirePoint = new(-7.5f, 0f, -2f);
    public static readonly Vector3 MoneyPadPosition = new(3.5f, 0f, -7f);
    public static readonly Vector3 FreeZonePosition = new(-2.5f, 0f, -6.5f);
    public static readonly Vector3 FlagPosition = new(8f, 0f, -3f);
    public static readonly Vector3 CapturePadPosition = FlagPosition + new Vector3(0f, 0f, -3.5f);

    /// <summary>The paid zones, west to east, in kind order.</summary>
    public static readonly (WeaponType Kind, string Title, Vector3 At)[] PaidZones =
    {
        (WeaponType.Melee, "CROWBAR", new Vector3(-6f, 0f, 2.5f)),
        (WeaponType.Gun, "GUN", new Vector3(-2f, 0f, 2.5f)),
        (WeaponType.Shotgun, "SHOTGUN", new Vector3(2f, 0f, 2.5f)),
        (WeaponType.Rifle, "RIFLE", new Vector3(6f, 0f, 2.5f)),
    };

    /// <summary>What capturing the flag pays.</summary>
    public static readonly RewardContents FlagReward = new(MoneyToSpawnCount: 4, WeaponInStoreCount: 2, WeaponType: 3, CompanionsToSpawnCount: 2, StoreTitle: "FREE RIFLE");

    /// <summary>Where the tour's pilot stops to show the armed squad.</summary>
    public static readonly Vector3 ShowPoint = new(0f, 0f, -2.5f);

    public static void Build(Scene scene) => Build(scene, tour: false);

    /// <summary>The sandbox with the stick in a pilot's hands: it opens the hire point, hires three, picks up money as it needs and arms them all with rifles.</summary>
    public static void BuildTour(Scene scene) => Build(scene, tour: true);

    private static void Build(Scene scene, bool tour)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = World.RequireCurrent();
        var characters = new CharacterAssets();
        var economy = new EconomyAssets();
        var channels = RunAssets.Channels(world);
        var playerData = PlayerTuning.CreatePlayerData();
        var companionData = CompanionTuning.CreateCompanionData();

        BuildIsland(world, economy);
        // The factories come first: the zones and the reward take their weapons from them as they wake.
        WeaponFactoryPrefabs.SpawnAll(world, characters);
        var bank = world.CreateObject("Bank");
        var money = MoneyPackPrefab.Factory(bank, RewardController.MoneyFactoryName, economy, fake: false, startSize: 12);
        PoofPrefab.Spawn(world);

        var player = PlayerPrefab.Spawn(world, PlayerStart, 0f, playerData, channels, characters);
        CameraRigPrefab.Spawn(world, player.Transform, channels);
        world.Spawn(JoystickPrefab.Build(channels));
        // After the player: its squad bookkeeper hears the capacity announced here.
        playerData.Init(PlayerTuning.BaseMaxMoneyCount, PlayerTuning.BaseMaxMoneyCount, 0, 0, PlayerTuning.BaseCompanionCount, PlayerTuning.BaseHealth);

        var hire = CompanionSpawnerPrefab.Build(companionData, playerData, channels, characters, HirePointPrice, companionBoost: SquadSize, placeCount: SquadSize - 1);
        hire.Transform.Position = HirePoint;
        world.Spawn(hire);

        foreach (var (kind, title, at) in PaidZones)
        {
            var zone = WeaponZonePrefab.BuildPaid(Factory(world, kind)!, title, economy);
            zone.Transform.Position = at;
            world.Spawn(zone);
        }

        var free = WeaponZonePrefab.BuildFree(Factory(world, WeaponType.Shotgun), "FREE SHOTGUN", economy, FreeShotguns);
        free.Transform.Position = FreeZonePosition;
        world.Spawn(free);

        BuildFlag(world, economy, FlagReward, companionData, playerData, channels, characters);
        BuildMoneyPad(world, economy, money);
        BuildStatus(world, playerData);
        if (tour)
        {
            var rifles = world.FindObjectsOfType<WeaponPurchaseController>().Find(z => z.WeaponSpawner?.WeaponFactory == Factory(world, WeaponType.Rifle));
            world.Input.Source = new TourPilot(player.Transform, playerData, hire.GetComponent<CompanionSpawner>()!, money, rifles!);
        }
    }

    private static WeaponFactory? Factory(World world, WeaponType kind)
    {
        var name = WeaponFactoryPrefabs.FactoryName(kind);
        foreach (var factory in world.FindObjectsOfType<WeaponFactory>(true))
        {
            if (factory.Owner.Name == name)
            {
                return factory;
            }
        }

        return null;
    }

    private static void BuildIsland(World world, EconomyAssets assets)
    {
        var sea = world.CreateObject("Sea");
        PrefabParts.Mesh(sea, "Water", PrimitiveShape.Plane, new Vector3(0f, -0.9f, 0f), new Vector3(120f, 1f, 120f), assets.Shallows, shadows: false);
        SandboxParts.Island(world, "Island", Vector3.Zero, IslandRadius, assets.Grass, assets.Sand);
    }

    private static void BuildFlag(World world, EconomyAssets assets, RewardContents contents, CompanionData companionData, PlayerData playerData, EventChannels channels, CharacterAssets characters)
    {
        var root = new SceneObject("EnemySpawner");
        root.Transform.Position = FlagPosition;
        var spawner = root.AddComponent(new EnemySpawner());
        PrefabParts.Mesh(root, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 1.3f, 0f), new Vector3(0.12f, 2.6f, 0.12f), assets.Iron);
        var cloth = PrefabParts.Mesh(root, "Flag", PrimitiveShape.Box, new Vector3(0.45f, 2.3f, 0f), new Vector3(0.8f, 0.5f, 0.04f), assets.Warning, shadows: false);
        var reward = RewardPrefab.Build(contents, companionData, playerData, channels, characters, assets);
        reward.Transform.SetParent(root.Transform, false);
        world.Spawn(root);

        var pad = SandboxParts.Pad(world, "CapturePad", CapturePadPosition, 1.8f, assets.Warning);
        pad.AddComponent(new CapturePad { Spawner = spawner, Flag = cloth, Captured = new Material("Captured", new ColorRgba(0.3f, 0.7f, 1f)) });
    }

    private static void BuildMoneyPad(World world, EconomyAssets assets, MoneyFactory money)
    {
        var pad = SandboxParts.Pad(world, "MoneyPad", MoneyPadPosition, 1.6f, assets.Gold);
        pad.AddComponent(new MoneyRain { Factory = money });
    }

    private static void BuildStatus(World world, PlayerData playerData)
    {
        var (panel, label) = SandboxParts.StatusPanel(world, 840f, 26f);
        panel.AddComponent(new StatusLabel { Label = label, PlayerData = playerData });
    }

    /// <summary>
    /// Steers the stick (the camera looks north, so the stick's axes are the map's): the hire point's pad,
    /// each waiting companion it can pay, the rifle zone by way of a point south of it that keeps clear of
    /// the other zones; money comes from the gold pad, stepping on and off it and picking up the packs.
    /// </summary>
    private sealed class TourPilot : IJoystickSource
    {
        private const float Arrived = 0.4f;
        private const int TourSquad = 3;
        private static readonly Vector3 BelowRifles = new(6f, 0f, -1f);
        private static readonly Vector3 OffThePad = MoneyPadPosition + new Vector3(0f, 0f, 2.6f);

        private readonly Transform _player;
        private readonly PlayerData _playerData;
        private readonly CompanionSpawner _hirePoint;
        private readonly MoneyFactory _money;
        private readonly WeaponPurchaseController _rifles;
        private bool _steppingOff;
        private bool _belowRiflesReached;

        public TourPilot(Transform player, PlayerData playerData, CompanionSpawner hirePoint, MoneyFactory money, WeaponPurchaseController rifles)
        {
            _player = player;
            _playerData = playerData;
            _hirePoint = hirePoint;
            _money = money;
            _rifles = rifles;
        }

        public JoystickState Read()
        {
            if (!_player.IsAlive())
            {
                return default;
            }

            if (_playerData.MaxCompanionCount == 0)
            {
                return Towards(HirePoint + CompanionSpawnerPrefab.PayZoneOffset);
            }

            if (_playerData.CompanionCount < TourSquad)
            {
                var waiting = _hirePoint.Companions;
                if (waiting.Count == 0)
                {
                    return Towards(HirePoint + new Vector3(0f, 0f, -3f));
                }

                var next = waiting[0];
                var price = next.PurchaseController is { } tag ? tag.Price : 0;
                return _playerData.MoneyCount >= price ? Towards(next.Transform.Position) : FetchMoney();
            }

            if (_rifles.IsPurchasable)
            {
                if (_playerData.MoneyCount < _rifles.Price)
                {
                    _belowRiflesReached = false;
                    return FetchMoney();
                }

                if (!_belowRiflesReached)
                {
                    _belowRiflesReached = Near(BelowRifles);
                    return Towards(BelowRifles);
                }

                return Towards(_rifles.Transform.Position);
            }

            return Towards(ShowPoint);
        }

        private JoystickState FetchMoney()
        {
            var pool = _money.Pool;
            if (pool is not null)
            {
                for (var i = 0; i < pool.Pool.Count; i++)
                {
                    var pack = pool.Pool[i];
                    if (pack.Owner.ActiveInHierarchy && !pack.IsMoving)
                    {
                        return Towards(pack.Transform.Position);
                    }
                }
            }

            if (_steppingOff)
            {
                _steppingOff = !Near(OffThePad);
                return Towards(OffThePad);
            }

            _steppingOff = Near(MoneyPadPosition);
            return Towards(MoneyPadPosition);
        }

        private bool Near(Vector3 point) => MathUtil.FlatDistance(_player.Position, point) < Arrived;

        private JoystickState Towards(Vector3 point) => SandboxParts.Towards(_player.Position, point, Arrived);
    }

    /// <summary>Stepping on it captures the flag's spawner, or undoes the capture.</summary>
    private sealed class CapturePad : Behaviour
    {
        private Material? _free;

        public EnemySpawner? Spawner { get; init; }

        public MeshRenderer? Flag { get; init; }

        public Material? Captured { get; init; }

        protected override void Awake() => _free = Flag?.Material;

        protected override void OnTriggerEnter(Collider other)
        {
            if (other is null || !Spawner.IsAlive() || other.Owner.GetComponent<Player>() is not { IsDead: false })
            {
                return;
            }

            var captured = !Spawner!.IsCaptured;
            Spawner.SetCaptured(captured, captured);
            if (Flag is not null)
            {
                Flag.Material = captured ? Captured : _free;
            }
        }
    }

    /// <summary>Drops three packs round the pad each time the player steps on it.</summary>
    private sealed class MoneyRain : Behaviour
    {
        private const int Packs = 3;

        public MoneyFactory? Factory { get; init; }

        protected override void OnTriggerEnter(Collider other)
        {
            if (other is null || !Factory.IsAlive() || other.Owner.GetComponent<Player>() is not { IsDead: false })
            {
                return;
            }

            var centre = Transform.Position;
            for (var i = 0; i < Packs; i++)
            {
                var pack = Factory!.GetResource();
                if (pack is null)
                {
                    return;
                }

                var angle = (i * 120f + 30f) * MathUtil.Deg2Rad;
                pack.Transform.Position = centre + new Vector3(MathF.Cos(angle) * 1.6f, 0f, MathF.Sin(angle) * 1.6f);
                pack.Owner.SetActive(true);
            }
        }
    }

    /// <summary>Money and squad, and what to do next; the text is rebuilt only when one of them changed.</summary>
    private sealed class StatusLabel : Behaviour
    {
        private int _money = -1;
        private int _squad = -1;
        private int _capacity = -1;

        public TextLabel? Label { get; init; }

        public PlayerData? PlayerData { get; init; }

        protected override void Update()
        {
            if (Label is null || PlayerData is null)
            {
                return;
            }

            var money = PlayerData.MoneyCount;
            var squad = PlayerData.CompanionCount;
            var capacity = PlayerData.MaxCompanionCount;
            if (money == _money && squad == _squad && capacity == _capacity)
            {
                return;
            }

            _money = money;
            _squad = squad;
            _capacity = capacity;
            var hint = capacity == 0
                ? "Pay 100 at the blue pad to open the hire point"
                : squad == 0 ? "Walk up to a grey soldier to hire it" : "Stand on a weapon pad: one soldier armed per payment";
            Label.Text = $"Money {money}   Squad {squad}/{capacity}\n{hint}";
        }
    }
}
