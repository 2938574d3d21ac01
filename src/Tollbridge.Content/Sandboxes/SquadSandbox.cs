using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Timing;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Content.Sandboxes;

/// <summary>
/// Hire a squad and take it into a fight. The home island has a companion hire point (pay 100 at the blue
/// pad, and three companions for 0, 100 or 200 appear on its ring) and a money pad; a narrow bridge leads
/// north to the raiders' island, where two camps of crimson raiders guard a vault. Come near a camp and
/// its raiders attack the squad; capture both camps and the vault opens. The tour plays itself: a pilot
/// on the stick pays the hire point, hires three, crosses the bridge and takes the camps one after the other.
/// </summary>
public static class SquadSandbox
{
    public const float HomeRadius = 12f;
    public const float YardRadius = 10f;
    public const int HirePointPrice = 100;
    public const int SquadSize = 3;

    public static readonly Vector3 PlayerStart = new(0f, 0f, -6f);
    public static readonly Vector3 HirePoint = new(-6f, 0f, 2f);
    public static readonly Vector3 MoneyPadPosition = new(6f, 0f, -5f);
    public static readonly Vector3 YardCentre = new(0f, 0f, 34f);

    /// <summary>The two camps, west and east on the raiders' island, and the vault they guard to the north.</summary>
    public static readonly Vector3[] CampPositions = [new(-4.5f, 0f, 31.5f), new(4.5f, 0f, 31.5f)];
    public static readonly Vector3 VaultPosition = new(0f, 0f, 37.5f);
    public const int EnemiesPerCamp = 3;
    public const int VaultMoney = 500;

    /// <summary>The bridge: its centre, and its width and length (it runs north-south).</summary>
    public static readonly Vector3 BridgeCentre = new(0f, 0f, 18f);
    public static readonly Vector2 BridgeSize = new(2.2f, 13f);

    /// <summary>Where the tour's pilot stops to watch the squad take each camp: in front of it, inside its range.</summary>
    public static Vector3 WatchPoint(int camp) => CampPositions[camp] + new Vector3(0f, 0f, -4.5f);

    public static void Build(Scene scene) => Build(scene, tour: false);

    /// <summary>The sandbox with the stick in the pilot's hands.</summary>
    public static void BuildTour(Scene scene) => Build(scene, tour: true);

    private static void Build(Scene scene, bool tour)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = World.RequireCurrent();
        var assets = new CharacterAssets();
        var channels = RunAssets.Channels(world);
        var playerData = PlayerTuning.CreatePlayerData();
        var companionData = CompanionTuning.CreateCompanionData();

        BuildGround(world);
        var player = PlayerPrefab.Spawn(world, PlayerStart, 0f, playerData, channels, assets);
        CameraRigPrefab.Spawn(world, player.Transform, channels);
        world.Spawn(JoystickPrefab.Build(channels));
        // After the player: its squad bookkeeper hears the capacity announced here.
        playerData.Init(PlayerTuning.BaseMaxMoneyCount, PlayerTuning.BaseMaxMoneyCount, 0, 0, PlayerTuning.BaseCompanionCount, PlayerTuning.BaseHealth);

        PoofPrefab.Spawn(world);
        var hire = CompanionSpawnerPrefab.Build(companionData, playerData, channels, assets, HirePointPrice, companionBoost: SquadSize, placeCount: SquadSize);
        hire.Transform.Position = HirePoint;
        world.Spawn(hire);

        // The group first, while no camp is set up: the camps set themselves up on their first frame.
        var group = EnemyCampPrefab.Spawn(world, CampPositions, VaultPosition, EnemyTuning.CreateEnemyData(), playerData, channels, assets, new EconomyAssets(), EnemiesPerCamp, VaultMoney, VaultMoney);
        group.Init();

        BuildMoneyPad(world, playerData);
        BuildStatus(world, playerData, group);
        // The pilot steers only where nobody else does: a bot, a replay or a recorder keeps the stick it brought.
        if (tour && world.Input.Source is null)
        {
            world.Input.Source = new TourPilot(world, player.Transform, playerData, hire.GetComponent<CompanionSpawner>()!, group);
        }
    }

    private static void BuildGround(World world)
    {
        var grass = new Material("Grass", new ColorRgba(0.45f, 0.78f, 0.36f));
        var sand = new Material("Sand", new ColorRgba(0.96f, 0.86f, 0.6f));
        var sea = new Material("Sea", new ColorRgba(0.3f, 0.62f, 0.86f));
        var planks = new Material("Planks", new ColorRgba(0.62f, 0.44f, 0.28f));
        var rope = new Material("Rope", new ColorRgba(0.42f, 0.3f, 0.2f));

        var water = world.CreateObject("Sea");
        PrefabParts.Mesh(water, "Water", PrimitiveShape.Plane, new Vector3(0f, -0.9f, 15f), new Vector3(120f, 1f, 120f), sea, shadows: false);

        SandboxParts.Island(world, "HomeIsland", Vector3.Zero, HomeRadius, grass, sand);
        SandboxParts.Island(world, "RaidersIsland", YardCentre, YardRadius, sand, grass);

        var bridge = world.CreateObject("Bridge");
        bridge.Transform.Position = BridgeCentre;
        var surface = bridge.AddComponent<NavSurface>();
        surface.Shape = NavShape.Box;
        // Longer than the deck, so the walkable strip overlaps both shores.
        surface.Size = new Vector3(BridgeSize.X, 1f, BridgeSize.Y + 3f);
        surface.Area = NavArea.Bridge;
        PrefabParts.Mesh(bridge, "Deck", PrimitiveShape.Box, new Vector3(0f, -0.1f, 0f), new Vector3(BridgeSize.X + 0.3f, 0.2f, BridgeSize.Y), planks);
        for (var side = -1; side <= 1; side += 2)
        {
            PrefabParts.Mesh(bridge, "Rail", PrimitiveShape.Box, new Vector3(side * ((BridgeSize.X * 0.5f) + 0.2f), 0.55f, 0f), new Vector3(0.08f, 0.08f, BridgeSize.Y), rope, shadows: false);
        }
    }

    private static void BuildMoneyPad(World world, PlayerData playerData)
    {
        var pad = SandboxParts.Pad(world, "Money Pad", MoneyPadPosition, 2.4f, new Material("Pad", new ColorRgba(1f, 0.82f, 0.3f)));
        pad.AddComponent(new MoneyPad { PlayerData = playerData });
    }

    private static void BuildStatus(World world, PlayerData playerData, EnemySpawnersController group)
    {
        var (panel, label) = SandboxParts.StatusPanel(world, 840f, 28f);
        panel.AddComponent(new StatusLabel { Label = label, PlayerData = playerData, Group = group });
    }

    /// <summary>
    /// Steers the stick (the camera looks north, so the stick's axes are the map's): the hire point's pad,
    /// then each waiting companion it can pay (the money pad when it cannot), then over the bridge, to
    /// each camp not yet captured, and at last to each pack of the opened vault's money. A death sends
    /// the player home, so the pilot takes the bridge again from its start.
    /// </summary>
    private sealed class TourPilot : IJoystickSource
    {
        private const float Arrived = 0.5f;
        private static readonly Vector3 BridgeStart = BridgeCentre - new Vector3(0f, 0f, (BridgeSize.Y * 0.5f) + 2.5f);
        private static readonly Vector3 BridgeEnd = BridgeCentre + new Vector3(0f, 0f, (BridgeSize.Y * 0.5f) + 1.5f);

        private readonly World _world;
        private readonly Transform _player;
        private readonly PlayerData _playerData;
        private readonly List<MoneyPack> _packs = new(16);
        private readonly CompanionSpawner _hirePoint;
        private readonly EnemySpawnersController _group;
        private int _leg;

        public TourPilot(World world, Transform player, PlayerData playerData, CompanionSpawner hirePoint, EnemySpawnersController group)
        {
            _world = world;
            _player = player;
            _playerData = playerData;
            _hirePoint = hirePoint;
            _group = group;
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

            if (_playerData.CompanionCount < SquadSize)
            {
                return Hiring();
            }

            // Back home after a death: over the bridge again rather than into the shore.
            if (_leg > 0 && _player.Position.Z < BridgeStart.Z - 1f)
            {
                _leg = 0;
            }

            return _leg switch
            {
                0 => Leg(BridgeStart),
                1 => Leg(BridgeEnd),
                _ => Camps(),
            };
        }

        private JoystickState Camps()
        {
            var camps = _group.AttachedSpawners;
            if (camps is not null)
            {
                for (var i = 0; i < camps.Count; i++)
                {
                    if (!camps[i].IsCaptured)
                    {
                        return Towards(WatchPoint(i));
                    }
                }
            }

            return NearestPack(out var pack) ? Towards(pack) : Towards(VaultPosition + new Vector3(0f, 0f, 2.3f));
        }

        /// <summary>The nearest pack lying on the raiders' island, if any is left to pick up.</summary>
        private bool NearestPack(out Vector3 position)
        {
            position = default;
            _packs.Clear();
            _world.FindObjectsOfType(_packs);
            var best = float.MaxValue;
            for (var i = 0; i < _packs.Count; i++)
            {
                var at = _packs[i].Transform.Position;
                if (_packs[i].IsMoving || MathUtil.FlatDistance(at, YardCentre) > YardRadius)
                {
                    continue;
                }

                var d = MathUtil.FlatDistance(at, _player.Position);
                if (d < best)
                {
                    best = d;
                    position = at;
                }
            }

            _packs.Clear();
            return best < float.MaxValue;
        }

        private JoystickState Hiring()
        {
            var waiting = _hirePoint.Companions;
            if (waiting.Count == 0)
            {
                return Towards(HirePoint + CompanionSpawnerPrefab.PayZoneOffset);
            }

            var next = waiting[0];
            var price = next.PurchaseController is { } tag ? tag.Price : 0;
            return _playerData.MoneyCount >= price ? Towards(next.Transform.Position) : Towards(MoneyPadPosition);
        }

        private JoystickState Leg(Vector3 point)
        {
            if (MathUtil.FlatDistance(_player.Position, point) < Arrived)
            {
                _leg++;
            }

            return Towards(point);
        }

        private JoystickState Towards(Vector3 point) => SandboxParts.Towards(_player.Position, point, Arrived);
    }

    /// <summary>Tops the money up while the player stands on it.</summary>
    private sealed class MoneyPad : Behaviour
    {
        private const float Interval = 0.3f;
        private const int Amount = 100;
        private float _next;

        public PlayerData? PlayerData { get; init; }

        protected override void OnTriggerStay(Collider other)
        {
            if (other is null || PlayerData is null || other.Owner.GetComponent<Player>() is not { IsDead: false } || Time.TimeNow < _next)
            {
                return;
            }

            _next = Time.TimeNow + Interval;
            PlayerData.AddMoney(Amount);
        }
    }

    /// <summary>Money and squad; the text is rebuilt only when one of them changed.</summary>
    private sealed class StatusLabel : Behaviour
    {
        private int _money = -1;
        private int _squad = -1;
        private int _capacity = -1;
        private int _captured = -1;

        public TextLabel? Label { get; init; }

        public PlayerData? PlayerData { get; init; }

        public EnemySpawnersController? Group { get; init; }

        protected override void Update()
        {
            if (Label is null || PlayerData is null)
            {
                return;
            }

            var money = PlayerData.MoneyCount;
            var squad = PlayerData.CompanionCount;
            var capacity = PlayerData.MaxCompanionCount;
            var captured = CapturedCamps();
            if (money == _money && squad == _squad && capacity == _capacity && captured == _captured)
            {
                return;
            }

            _money = money;
            _squad = squad;
            _capacity = capacity;
            _captured = captured;
            var hint = captured == CampPositions.Length
                ? "Both camps taken: the vault is open, pick up its money"
                : capacity == 0
                    ? "Pay 100 at the blue pad to open the hire point"
                    : squad < capacity ? "Walk up to a grey soldier to hire it" : "Cross the bridge north and walk up to a raiders' camp";
            Label.Text = $"Money {money}   Squad {squad}/{capacity}   Camps {captured}/{CampPositions.Length}\n{hint}";
        }

        private int CapturedCamps()
        {
            var camps = Group?.AttachedSpawners;
            var count = 0;
            if (camps is null)
            {
                return 0;
            }

            for (var i = 0; i < camps.Count; i++)
            {
                count += camps[i].IsCaptured ? 1 : 0;
            }

            return count;
        }
    }
}
