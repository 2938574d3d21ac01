using System;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Timing;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Characters;

namespace Tollbridge.Content.Sandboxes;

/// <summary>
/// The camera at work, hands off: the player walks a tour of an island on its own, the view easing
/// after it and leaning the way it walks, behind a wall and behind a tower, each of which fades while
/// it hides the player. Two buttons pause and restart the tour.
/// </summary>
public static class CameraSandbox
{
    public const float IslandRadius = 14f;
    public static readonly Vector3 PlayerStart = new(-6f, 0f, -8f);
    public static readonly Vector3 TowerPosition = new(0f, 0f, 0f);
    public static readonly Vector3 TowerSize = new(5f, 6f, 3f);
    public static readonly Vector3 WallPosition = new(7f, 0f, 4f);
    public static readonly Vector3 WallSize = new(4f, 4.5f, 0.4f);

    /// <summary>The stops behind the wall and behind the tower.</summary>
    public static readonly Vector3 BehindWall = new(7f, 0f, 6f);
    public static readonly Vector3 BehindTower = new(0f, 0f, 4.5f);

    /// <summary>Where the tour goes, and how long it stands at each stop (seconds).</summary>
    public static readonly (Vector3 At, float Wait)[] Tour =
    {
        (new Vector3(6f, 0f, -8f), 0.6f),
        (new Vector3(11f, 0f, 0f), 0f),
        (new Vector3(11f, 0f, 6f), 0f),
        (BehindWall, 2.5f),
        (new Vector3(3f, 0f, 7f), 0f),
        (BehindTower, 2.5f),
        (new Vector3(-5f, 0f, 3f), 0f),
        (PlayerStart, 1.5f),
    };

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = World.RequireCurrent();
        var assets = new CharacterAssets();
        var channels = RunAssets.Channels(world);
        var playerData = PlayerTuning.CreatePlayerData();
        playerData.Init(0, PlayerTuning.BaseMaxMoneyCount, 0, 0, PlayerTuning.BaseCompanionCount, PlayerTuning.BaseHealth);

        BuildIsland(world);
        var player = PlayerPrefab.Spawn(world, PlayerStart, 0f, playerData, channels, assets);
        CameraRigPrefab.Spawn(world, player.Transform, channels);
        world.Spawn(JoystickPrefab.Build(channels));

        // The tour steers only where nobody else does: a bot or a test keeps the stick it brought.
        var stick = world.Input.Source as TourStick;
        if (world.Input.Source is null)
        {
            stick = new TourStick();
            world.Input.Source = stick;
        }

        var guide = world.CreateObject("Tour Guide").AddComponent(new TourGuide { Player = player, Stick = stick });
        BuildHud(world, guide);
    }

    private static void BuildIsland(World world)
    {
        var d = IslandRadius * 2f;
        var sand = new Material("Sand", new ColorRgba(0.96f, 0.86f, 0.6f));
        var grass = new Material("Grass", new ColorRgba(0.48f, 0.8f, 0.38f));
        var shallows = new Material("Shallows", new ColorRgba(0.42f, 0.8f, 0.9f));
        var island = SandboxParts.Island(world, "Island", Vector3.Zero, IslandRadius, grass, sand, topName: "Grass");
        PrefabParts.Mesh(island, "Shore", PrimitiveShape.Cylinder, new Vector3(0f, -1.1f, 0f), new Vector3(d + 4.5f, 1f, d + 4.5f), shallows, shadows: false);

        var tower = SceneryPrefabs.BuildTallBuilding(TowerSize, new Material("Tower", new ColorRgba(0.95f, 0.88f, 0.78f)), new Material("TowerRoof", new ColorRgba(0.36f, 0.42f, 0.55f)), new Material("TowerWindow", new ColorRgba(0.55f, 0.85f, 1f)));
        tower.Transform.Position = TowerPosition;
        world.Spawn(tower);

        var brick = new Material("Brick", new ColorRgba(0.86f, 0.46f, 0.36f));
        var stone = new Material("Coping", new ColorRgba(0.9f, 0.88f, 0.84f));
        var wall = SceneryPrefabs.BuildWall(WallSize, brick, stone);
        wall.Transform.Position = WallPosition;
        world.Spawn(wall);

        var trunk = new Material("Trunk", new ColorRgba(0.55f, 0.36f, 0.22f));
        var leaves = new Material("Leaves", new ColorRgba(0.25f, 0.62f, 0.3f));
        foreach (var at in new[] { new Vector3(-9f, 0f, 5f), new Vector3(-3f, 0f, 10f), new Vector3(3f, 0f, -11.5f), new Vector3(-10f, 0f, -3f) })
        {
            var tree = SceneryPrefabs.BuildTree(5f, trunk, leaves);
            tree.Transform.Position = at;
            world.Spawn(tree);
        }
    }

    private static void BuildHud(World world, TourGuide guide)
    {
        var (panel, _) = SandboxParts.StatusPanel(world, 760f, 26f, "Camera tour: the view leans where the player walks;\nwhat hides the player turns see-through.");
        var hud = panel.Transform.Parent!.Owner;

        var corner = new Vector2(1f, 0f);
        var pause = ButtonPrefab.Build(hud, "Pause Tour", "Pause tour", corner, new Vector2(-190f, 150f), new Vector2(300f, 72f));
        pause.SelectOnShow = true;
        var restart = ButtonPrefab.Build(hud, "Restart Tour", "Restart tour", corner, new Vector2(-190f, 60f), new Vector2(300f, 72f));
        var caption = pause.Owner.GetComponentInChildren<TextLabel>()!;
        pause.OnClick.AddListener(() =>
        {
            guide.Paused = !guide.Paused;
            caption.Text = guide.Paused ? "Resume tour" : "Pause tour";
        });
        restart.OnClick.AddListener(() =>
        {
            guide.Restart();
            guide.Paused = false;
            caption.Text = "Pause tour";
        });
    }

    /// <summary>The stick the tour holds: whatever the guide set last frame.</summary>
    public sealed class TourStick : IJoystickSource
    {
        public Vector2 Axes { get; set; }

        public JoystickState Read() => new(Axes);
    }

    /// <summary>Walks the player from stop to stop by pushing the tour's stick, standing a while at some.</summary>
    public sealed class TourGuide : Behaviour
    {
        private const float Arrived = 0.3f;

        private int _stop;
        private float _waitUntil = -1f;

        public Player? Player { get; init; }

        public TourStick? Stick { get; init; }

        public bool Paused { get; set; }

        /// <summary>The stop walked to now (an index into <see cref="Tour"/>).</summary>
        public int Stop => _stop;

        public void Restart()
        {
            _stop = 0;
            _waitUntil = -1f;
            if (Player.IsAlive())
            {
                Player!.SetPosition(PlayerStart);
            }
        }

        protected override void Update()
        {
            if (Stick is null || !Player.IsAlive())
            {
                return;
            }

            if (Paused || Time.TimeNow < _waitUntil)
            {
                Stick.Axes = Vector2.Zero;
                return;
            }

            var (at, wait) = Tour[_stop];
            var p = Player!.Transform.Position;
            var to = new Vector2(at.X - p.X, at.Z - p.Z);
            var distance = to.Length();
            if (distance < Arrived)
            {
                Stick.Axes = Vector2.Zero;
                _waitUntil = Time.TimeNow + wait;
                _stop = (_stop + 1) % Tour.Length;
                return;
            }

            // Full speed until the last metre, then easing in so the stop lands on the spot.
            Stick.Axes = to / distance * MathF.Min(1f, MathF.Max(0.35f, distance));
        }
    }
}
