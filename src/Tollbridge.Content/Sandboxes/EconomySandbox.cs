using System;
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
using Tollbridge.Engine.Timing;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Level;

namespace Tollbridge.Content.Sandboxes;

/// <summary>
/// The money loop on two islands: buy the store with the money you start with, collect the packs it
/// drops, pay for the hospital (then heal in its green zone) and for the bridge, cross it, and pay
/// through the gate or the barricade into the yard, where a golden key opens the vault and spills its
/// money. Which paying component the player carries is chosen when the scene is built. Its goals (open
/// the store, spend 500, open the vault) fill the HUD's bars, and meeting them all wins the sandbox.
/// </summary>
public static class EconomySandbox
{
    public const float IslandRadius = 13f;
    public const float FarIslandRadius = 12f;
    public static readonly Vector3 FarIslandCentre = new(0f, 0f, 38f);
    public static readonly Vector3 PlayerStart = new(0f, 0f, -6f);
    public static readonly Vector3 StorePosition = new(-7f, 0f, -2f);
    public static readonly Vector3 HospitalPosition = new(7f, 0f, -2f);
    public static readonly Vector3 BridgeStart = new(0f, 0f, IslandRadius - 1.5f);
    public static readonly Vector3 GatePosition = new(-2f, 0f, 36f);
    public static readonly Vector3 BarricadePosition = new(5f, 0f, 40f);
    public static readonly Vector3 VaultPosition = new(1.5f, 0f, 41.8f);
    public static readonly Vector3 KeyPosition = new(-3f, 0f, 42f);

    public const int StartMoney = 200;
    public const float StartHealth = 4f;
    public const int StorePrice = 200;
    public const int HospitalPrice = 300;
    public const int BridgePrice = 600;
    public const int GatePrice = 300;
    public const int BarricadePrice = 200;
    public const int VaultMoney = 1200;
    public const int MoneyToSpend = 500;
    public const string WonText = "Every goal met: the sandbox is won!";

    /// <summary>What wins the sandbox: nothing to capture here, the vault opens with its key.</summary>
    public static GoalsData CreateGoals() => new()
    {
        EnemySpawnersToCaptureCount = 0,
        StoresToOpenCount = 1,
        MoneyToSpendAmount = MoneyToSpend,
        VaultsToOpenCount = 1,
    };

    private static readonly Vector3 CameraOffset = new(0f, 13f, -11f);
    private const float CameraPitch = 50f;

    public static float BridgeLength => FarIslandCentre.Z - IslandRadius - FarIslandRadius + 3f;

    public static void Build(Scene scene) => Build(scene, PayingComponent.PlayerPurchase);

    public static void Build(Scene scene, PayingComponent payer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = World.RequireCurrent();
        var assets = new EconomyAssets();
        var characters = new CharacterAssets();
        var channels = RunAssets.Channels(world);
        var playerData = PlayerTuning.CreatePlayerData();
        playerData.Init(StartMoney, PlayerTuning.BaseMaxMoneyCount, 0, 0, PlayerTuning.BaseCompanionCount, StartHealth);

        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = PlayerStart + CameraOffset;
        camera.Transform.Rotation = MathUtil.FromEuler(CameraPitch, 0f, 0f);
        camera.AddComponent(new Camera { IsMain = true, FieldOfView = 50f });

        Place(world, IslandPrefab.Build(assets, IslandRadius), Vector3.Zero, 0f);
        Place(world, IslandPrefab.Build(assets, FarIslandRadius), FarIslandCentre, 0f);

        Place(world, StorePrefab.Build(assets, playerData, StorePrice, moneyBoost: 500, resourcePlaceBoost: 2, companionBoost: 1, timeBetweenPacks: 1f), StorePosition, 90f);
        Place(world, HospitalPrefab.Build(assets, playerData, HospitalPrice, healAmount: 1f), HospitalPosition, -90f);
        Place(world, BridgePrefab.Build(assets, playerData, BridgePrice, BridgeLength), BridgeStart, 0f);
        Place(world, GatePrefab.Build(assets, playerData, GatePrice), GatePosition, 180f);
        Place(world, BarricadePrefab.Build(assets, playerData, BarricadePrice), BarricadePosition, 90f);
        BuildYard(world, assets);
        var vault = Place(world, VaultPrefab.Build(assets, playerData, VaultMoney, capacityBoost: 500), VaultPosition, 180f).GetComponent<Vault>();
        BuildKey(world, assets, vault);

        world.Spawn(JoystickPrefab.Build(channels));
        var player = PlayerPrefab.Spawn(world, PlayerStart, 0f, playerData, channels, characters, payer);
        camera.AddComponent(new FollowCamera { Target = player.Transform, Offset = CameraOffset });

        // The level start-up on the first frame: places listen to their purchases, then the goals are
        // set and announced. No save handler: a sandbox never touches the player's saved game.
        world.Spawn(LevelGoalsPrefab.Build(channels, playerData, CreateGoals()));
        world.Spawn(HudPrefab.Build(channels, playerData, goals: LevelGoalsPrefab.HudRows(channels, withGoalsData: true)));
        world.CreateObject("Game Manager").AddComponent(new GameManager
        {
            PlayerDiedEventMediator = channels.PlayerDied,
            PlayerWonEventMediator = channels.PlayerWon,
        });

        BuildHint(world, channels, payer);
    }

    private static SceneObject Place(World world, SceneObject root, Vector3 at, float yaw)
    {
        // Placed before it wakes: grids, gates and the walk grid read where things stand.
        root.Transform.Position = at;
        root.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        return world.Spawn(root);
    }

    /// <summary>A fenced yard round the vault: in through the gate on the south side or the barricade on the east.</summary>
    private static void BuildYard(World world, EconomyAssets assets)
    {
        const float west = -5f;
        const float east = 5f;
        const float south = 36f;
        const float north = 44.5f;
        var gateHalf = (GatePrefab.Width * 0.5f) + 0.7f;
        var barricadeHalf = BarricadePrefab.Width * 0.5f;
        Fence(world, assets, new Vector3(west, 0f, south), new Vector3(GatePosition.X - gateHalf, 0f, south));
        Fence(world, assets, new Vector3(GatePosition.X + gateHalf, 0f, south), new Vector3(east, 0f, south));
        Fence(world, assets, new Vector3(east, 0f, south), new Vector3(east, 0f, BarricadePosition.Z - barricadeHalf));
        Fence(world, assets, new Vector3(east, 0f, BarricadePosition.Z + barricadeHalf), new Vector3(east, 0f, north));
        Fence(world, assets, new Vector3(east, 0f, north), new Vector3(west, 0f, north));
        Fence(world, assets, new Vector3(west, 0f, north), new Vector3(west, 0f, south));
    }

    private static void Fence(World world, EconomyAssets assets, Vector3 from, Vector3 to)
    {
        var along = to - from;
        var length = along.Length();
        if (length < 0.1f)
        {
            return;
        }

        var fence = world.CreateObject("Fence");
        fence.Transform.Position = (from + to) * 0.5f;
        fence.Transform.Rotation = MathUtil.LookRotation(along / length);
        var posts = Math.Max(1, (int)MathF.Round(length / 1.2f));
        for (var i = 0; i <= posts; i++)
        {
            PrefabParts.Mesh(fence, "Post", PrimitiveShape.Box, new Vector3(0f, 0.6f, (-length * 0.5f) + (i * length / posts)), new Vector3(0.22f, 1.2f, 0.22f), assets.WoodDark);
        }

        PrefabParts.Mesh(fence, "Rail", PrimitiveShape.Box, new Vector3(0f, 0.95f, 0f), new Vector3(0.1f, 0.14f, length), assets.Wood, shadows: false);
        PrefabParts.Mesh(fence, "Rail", PrimitiveShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.1f, 0.14f, length), assets.Wood, shadows: false);
        var obstacle = fence.AddComponent<NavObstacle>();
        obstacle.Shape = NavShape.Box;
        obstacle.Size = new Vector3(0.3f, 0f, length);
    }

    private static void BuildKey(World world, EconomyAssets assets, Vault? vault)
    {
        var pedestal = world.CreateObject("Key Pedestal");
        pedestal.Transform.Position = KeyPosition;
        PrefabParts.Mesh(pedestal, "Stand", PrimitiveShape.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.9f, 0.8f, 0.9f), assets.Stone);
        var key = PrefabParts.Child(pedestal, "Key", new Vector3(0f, 1.35f, 0f));
        var bow = PrefabParts.Mesh(key, "Bow", PrimitiveShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.42f, 0.08f, 0.42f), assets.Gold, shadows: false);
        bow.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        PrefabParts.Mesh(key, "Shaft", PrimitiveShape.Box, new Vector3(0f, -0.1f, 0f), new Vector3(0.1f, 0.6f, 0.08f), assets.Gold, shadows: false);
        PrefabParts.Mesh(key, "Tooth", PrimitiveShape.Box, new Vector3(0.1f, -0.3f, 0f), new Vector3(0.14f, 0.08f, 0.08f), assets.Gold, shadows: false);
        PrefabParts.Mesh(key, "Tooth", PrimitiveShape.Box, new Vector3(0.1f, -0.15f, 0f), new Vector3(0.1f, 0.08f, 0.08f), assets.Gold, shadows: false);
        key.AddComponent(new Spin());
        pedestal.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1f, Center = new Vector3(0f, 0.5f, 0f) });
        pedestal.AddComponent(new VaultKey { Vault = vault, Key = key });
    }

    /// <summary>A line along the bottom: how paying works here, and the win once the HUD raises it.</summary>
    private static void BuildHint(World world, EventChannels channels, PayingComponent payer)
    {
        var hint = payer == PayingComponent.PurchaseHandler ? "Stand on a pad to pay, in steps of 5" : "Stand on a pad to pay, one a frame";
        var (panel, label) = SandboxParts.TextPanel(world, "Hint", "Panel", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(640f, 56f), 12f, 26f, TextAlignment.Center, hint);
        panel.AddComponent(new WinHint { Label = label, PlayerWon = channels.PlayerWon });
    }

    /// <summary>Eases after the player from a fixed angle.</summary>
    private sealed class FollowCamera : Behaviour
    {
        private const float Sharpness = 6f;

        public Transform? Target { get; init; }

        public Vector3 Offset { get; init; }

        protected override void LateUpdate()
        {
            if (!Target.IsAlive())
            {
                return;
            }

            var t = 1f - MathF.Exp(-Sharpness * Time.DeltaTime);
            Transform.Position = Vector3.Lerp(Transform.Position, Target!.Position + Offset, t);
        }
    }

    /// <summary>Stands in for the capture of the vault's spawner group: the player touches the key and the vault opens.</summary>
    private sealed class VaultKey : Behaviour
    {
        public Vault? Vault { get; init; }

        public SceneObject? Key { get; init; }

        protected override void OnTriggerEnter(Collider other)
        {
            if (other is null || other.Owner.GetComponent<Player>() is null || !Vault.IsAlive() || Vault!.IsOpen)
            {
                return;
            }

            Key?.SetActive(false);
            Vault.OpenVault();
        }
    }

    /// <summary>Turns its object slowly about the vertical, so the key catches the eye.</summary>
    private sealed class Spin : Behaviour
    {
        protected override void Update() => Transform.LocalRotation = MathUtil.FromEuler(0f, Time.TimeNow * 90f % 360f, 0f);
    }

    /// <summary>Turns the hint into the win message when the HUD says every goal is met.</summary>
    private sealed class WinHint : Behaviour
    {
        private static readonly ColorRgba WonColor = new(1f, 0.84f, 0.3f);

        public TextLabel? Label { get; init; }

        public VoidEventMediatorSO? PlayerWon { get; init; }

        protected override void OnEnable() => PlayerWon?.EventRaised.AddListener(OnWon);

        protected override void OnDisable() => PlayerWon?.EventRaised.RemoveListener(OnWon);

        private void OnWon()
        {
            if (Label is not null)
            {
                Label.Text = WonText;
                Label.Color = WonColor;
            }
        }
    }
}
