/*
 * Builds a small playable scene in code and adds the three behaviours that keep it running. Build
 * first makes one PlayerData and one set of event channels and shares them between the player, the
 * controls and the status text. The player must exist before the camera rig, turret, pad and
 * status, since those are handed the player or a part of it. From then on the engine's callbacks
 * drive the scene: Turret aims and fires in Update, MoneyPad pays out from OnTriggerStay, and
 * StatusLabel counts deaths from the PlayerDied channel and redraws its text in Update.
 */
using System;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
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
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Sandboxes;

/// <summary>
/// An island to walk the player on with the keys or the on-screen stick, the camera following. A turret
/// in the middle shoots at the player whenever it is in reach, so standing still shows death and respawn
/// (and the money it costs); a green pad tops the money up again.
/// </summary>
public static class PlayerSandbox
{
    public const float IslandRadius = 12f;
    public static readonly Vector3 PlayerStart = new(0f, 0f, -5f);
    /// <summary>
    /// The start at z = -5 and the turret at z = 4 are 9 apart, inside TurretReach of 10, so a
    /// player who never moves is already a target. Moving them further apart than the reach ends
    /// that.
    /// </summary>
    public static readonly Vector3 TurretPosition = new(0f, 0f, 4f);
    /// <summary>
    /// About 8.8 from the turret (6.5 across and 6 along), so the player is still under fire while
    /// collecting money.
    /// </summary>
    public static readonly Vector3 PadPosition = new(-6.5f, 0f, -2f);

    /// <summary>The turret fires once every this many seconds while the player is in reach.</summary>
    public const float TurretInterval = 2.5f;
    public const float TurretReach = 10f;

    /// <summary>A tower block on the north shore: walk behind it and it turns see-through.</summary>
    public static readonly Vector3 TowerPosition = new(2f, 0f, 8.5f);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World;
        var assets = new CharacterAssets();
        var channels = RunAssets.Channels(world);
        var playerData = PlayerTuning.CreatePlayerData();
        // The data is filled before the player is spawned with it, and BuildStatus gets the same
        // instance, so the label reads the counts the player was given.
        playerData.Init(200, PlayerTuning.BaseMaxMoneyCount, 0, 0, PlayerTuning.BaseCompanionCount, PlayerTuning.BaseHealth);

        BuildIsland(world);
        var player = PlayerPrefab.Spawn(world, PlayerStart, 0f, playerData, channels, assets);
        // The rig before the stick: the stick reads the camera's yaw when it wakes.
        CameraRigPrefab.Spawn(world, player.Transform, channels);
        world.Spawn(JoystickPrefab.Build(channels));

        BuildTurret(world, assets, player);
        BuildPad(world, player);
        BuildStatus(world, player, playerData, channels);
    }

    private static void BuildIsland(World world)
    {
        // With a radius of 12 this is 24, which makes the shallows 28.5 wide: they reach 2.25 past
        // the island's radius all round.
        var d = IslandRadius * 2f;
        var sand = new Material("Sand", new ColorRgba(0.96f, 0.86f, 0.6f));
        var grass = new Material("Grass", new ColorRgba(0.45f, 0.78f, 0.36f));
        var shallows = new Material("Shallows", new ColorRgba(0.42f, 0.8f, 0.9f));
        var trunk = new Material("Trunk", new ColorRgba(0.55f, 0.36f, 0.22f));
        var leaves = new Material("Leaves", new ColorRgba(0.25f, 0.62f, 0.3f));
        var wall = new Material("Tower", new ColorRgba(0.93f, 0.86f, 0.78f));
        var roof = new Material("TowerRoof", new ColorRgba(0.36f, 0.42f, 0.55f));
        var window = new Material("TowerWindow", new ColorRgba(0.55f, 0.85f, 1f));
        var island = SandboxParts.Island(world, "Island", Vector3.Zero, IslandRadius, grass, sand, topName: "Grass");
        PrefabParts.Mesh(island, "Shore", PrimitiveShape.Cylinder, new Vector3(0f, -1.1f, 0f), new Vector3(d + 4.5f, 1f, d + 4.5f), shallows, shadows: false);

        // Tall trees the player has to walk around; from behind them they fade so the player stays in sight.
        Span<Vector3> trees = stackalloc Vector3[] { new(7f, 0f, 3f), new(5.5f, 0f, -6f), new(-4f, 0f, 7f) };
        foreach (var at in trees)
        {
            var tree = SceneryPrefabs.BuildTree(4.5f, trunk, leaves);
            // Placed before Spawn, so the tree enters the world already at its spot and not at the
            // origin.
            tree.Transform.Position = at;
            world.Spawn(tree);
        }

        var tower = SceneryPrefabs.BuildTallBuilding(new Vector3(3f, 6.5f, 2.4f), wall, roof, window);
        tower.Transform.Position = TowerPosition;
        world.Spawn(tower);
    }

    private static void BuildTurret(World world, CharacterAssets assets, Player player)
    {
        var stone = new Material("TurretStone", new ColorRgba(0.62f, 0.6f, 0.66f));
        var warning = new Material("TurretWarning", new ColorRgba(0.92f, 0.28f, 0.22f));
        var turret = world.CreateObject("Turret");
        turret.Transform.Position = TurretPosition;
        PrefabParts.Mesh(turret, "Base", PrimitiveShape.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(1.6f, 0.7f, 1.6f), stone);
        var head = PrefabParts.Child(turret, "Head", new Vector3(0f, 1.05f, 0f));
        PrefabParts.Mesh(head, "Dome", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(1f, 0.8f, 1f), warning);
        var obstacle = turret.AddComponent<NavObstacle>();
        obstacle.Shape = NavShape.Circle;
        // Half the base's width of 1.6, so the blocked circle matches the stone the player sees.
        obstacle.Radius = 0.8f;

        var bulletTemplate = SceneObject.FromRecipe(() => WeaponPrefabs.BuildBullet(assets)).GetComponent<AbstractBullet>();
        // The rate is the inverse of the interval, in shots per second: 1 / 2.5 = 0.4. The gun is
        // then hung under the head, so turning the head is enough to aim it.
        var gunObject = WeaponPrefabs.BuildGun(assets, bulletTemplate, fireRate: 1f / TurretInterval, damage: 1f, reach: TurretReach);
        gunObject.Transform.SetParent(head.Transform, false);
        gunObject.Transform.LocalPosition = new Vector3(0f, 0f, 0.45f);
        gunObject.Transform.LocalScale = new Vector3(2f);
        var gun = gunObject.GetComponent<RangedWeapon>()!;
        // The lookup can come back null, and then there is nothing to pool and the spawner is left
        // alone.
        if (bulletTemplate is not null)
        {
            gun.BulletSpawner?.Init(new ObjectPool<AbstractBullet>(bulletTemplate, null, 4));
        }

        turret.AddComponent(new Turret { Head = head.Transform, Gun = gun, Player = player });
    }

    private static void BuildPad(World world, Player player)
    {
        var pad = SandboxParts.Pad(world, "Money Pad", PadPosition, 2.4f, new Material("Pad", new ColorRgba(1f, 0.82f, 0.3f)));
        // The stack is looked up once, on the player's own objects. If none is found, Stack stays
        // null and OnTriggerStay returns before paying.
        pad.AddComponent(new MoneyPad { Stack = player.GetComponentInChildren<ResourcePoint>(true) });
    }

    private static void BuildStatus(World world, Player player, PlayerData playerData, EventChannels channels)
    {
        var (panel, label) = SandboxParts.StatusPanel(world, 460f, 30f);
        panel.AddComponent(new StatusLabel { Label = label, Player = player, PlayerData = playerData, PlayerDied = channels.PlayerDied });
    }

    /// <summary>Turns to the player and fires its gun whenever the player is alive and in reach.</summary>
    private sealed class Turret : Behaviour
    {
        public Transform? Head { get; init; }

        public RangedWeapon? Gun { get; init; }

        public Player? Player { get; init; }

        protected override void Update()
        {
            // A dead player is skipped along with missing parts, so the head keeps its last
            // heading until the player is back.
            if (!Head.IsAlive() || !Gun.IsAlive() || !Player.IsAlive() || Player!.IsDead)
            {
                return;
            }

            var target = Player.Transform.Position;
            var head = Head!.Position;
            // Only distance along the ground counts, so the head's height of 1.05 takes nothing
            // off the reach.
            if (MathUtil.FlatDistance(target, head) > Gun!.AttackDistance)
            {
                return;
            }

            // The target is given the head's own height, so the head turns about the upright axis
            // and never tilts down at a player close by.
            Head.LookAt(new Vector3(target.X, head.Y, target.Z), Vector3.UnitY);
            // The head follows the player every frame, while CanAttack holds back the shots in
            // between.
            if (Gun.CanAttack)
            {
                Gun.UseWeapon(Player, 1f);
            }
        }
    }

    /// <summary>Adds a money pack's worth every few tenths of a second while the player stands on it.</summary>
    private sealed class MoneyPad : Behaviour
    {
        private const float Interval = 0.3f;
        /// <summary>
        /// Earliest time of the next payout. It starts at 0, so stepping on the pad pays at once,
        /// and then about three times a second.
        /// </summary>
        private float _next;

        public ResourcePoint? Stack { get; init; }

        protected override void OnTriggerStay(Collider other)
        {
            // The pattern turns away two cases in one test: an owner with no Player component, and
            // a Player that is dead.
            if (other is null || !Stack.IsAlive() || other.Owner.GetComponent<Player>() is not { IsDead: false } || Time.TimeNow < _next)
            {
                return;
            }

            // Moved on even when the stack is full, so a full stack is also looked at only once
            // per interval.
            _next = Time.TimeNow + Interval;
            if (!Stack!.IsFull)
            {
                Stack.AddMoney();
            }
        }
    }

    /// <summary>Money, deaths and whether the player is down; the text is rebuilt only when one of them changed.</summary>
    private sealed class StatusLabel : Behaviour
    {
        /// <summary>
        /// The shown values start at -1 and null, which the real deaths and down state cannot
        /// equal, so the first Update writes the text.
        /// </summary>
        private int _money = -1;
        private int _deaths;
        private int _shownDeaths = -1;
        private bool? _shownDown;

        public TextLabel? Label { get; init; }

        public Player? Player { get; init; }

        public PlayerData? PlayerData { get; init; }

        public VoidEventMediatorSO? PlayerDied { get; init; }

        /// <summary>
        /// PlayerDied is set in the object initialiser, before the component is added, so it is
        /// there when Awake subscribes. OnDestroy has to hand back the same method, or the channel
        /// would keep a listener on a destroyed label.
        /// </summary>
        protected override void Awake() => PlayerDied?.EventRaised.AddListener(CountDeath);

        protected override void OnDestroy() => PlayerDied?.EventRaised.RemoveListener(CountDeath);

        protected override void Update()
        {
            if (Label is null || PlayerData is null)
            {
                return;
            }

            // A missing or destroyed player counts as not down, so the label falls back to the
            // walking hint.
            var down = Player.IsAlive() && Player!.IsDead;
            var money = PlayerData.MoneyCount;
            if (money == _money && _deaths == _shownDeaths && down == _shownDown)
            {
                return;
            }

            _money = money;
            _shownDeaths = _deaths;
            _shownDown = down;
            var line = down ? "Down! Back in a moment..." : "Walk: WASD, arrows or drag";
            Label.Text = $"Money {money}/{PlayerData.MaxMoneyCount}   Deaths {_deaths}\n{line}";
        }

        /// <summary>
        /// Only counts; the next Update sees that _deaths differs from _shownDeaths and redraws.
        /// </summary>
        private void CountDeath() => _deaths++;
    }
}
