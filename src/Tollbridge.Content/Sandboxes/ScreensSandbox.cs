/*
 * Wires a small level around one set of event channels and one PlayerData, both created in Build
 * and handed to the parts that need them. Build creates things in dependency order: the player
 * before its data is initialised, the spawners before the group that holds them, the hire point
 * before the arrow that leads to it. After that, control runs through events. A capture or a hire
 * reaches SandboxGoals, which passes it on as goal progress, and a death reaches LevelRecord,
 * which answers with LevelCompleted. The capture and lose buttons act on the same spawners, player
 * and record, so their effects take those same paths.
 */
using System;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Content.Sandboxes;

/// <summary>
/// The end screens and the tutorial on one small island. The arrow leads to the hire point until two
/// companions are hired, then to the spawner in the red circle; the vault's bar counts the three
/// spawners of its group. The buttons bottom left capture the next spawner, win, or lose (as a first
/// try or in a level beaten before), so each screen can be seen without playing a level through; the
/// two goals (capture the three, hire two) win the level as a real one would.
/// </summary>
public static class ScreensSandbox
{
    public const float IslandRadius = 14f;
    /// <summary>
    /// Opening the hire point costs HirePrice, so 400 - 100 leaves 300 for the companions
    /// themselves.
    /// </summary>
    public const int StartMoney = 400;
    public const int HirePrice = 100;
    public const string CaptureButtonName = "Capture";
    public const string WinButtonName = "Win";
    public const string LoseButtonName = "Lose";
    public const string LoseBeatenButtonName = "LoseBeaten";

    /// <summary>
    /// Lower than the three places at the hire point, so a third hire is possible; Hired caps the
    /// count it reports for that reason.
    /// </summary>
    public const int HiresToWin = 2;

    /// <summary>
    /// Keep these points and the spawners well inside IslandRadius: the farthest, the spawner at
    /// (7.5, 0, 1.5), is about 7.6 from the origin against a radius of 14.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -6f);
    public static readonly Vector3 HirePoint = new(-6f, 0f, -1.5f);
    public static readonly Vector3 VaultPosition = new(-1.5f, 0f, 1.5f);

    /// <summary>The group guarding the vault; the first is the tutorial's target.</summary>
    public static readonly Vector3[] SpawnerPositions = { new(5f, 0f, -3.5f), new(7.5f, 0f, 1.5f), new(3f, 0f, 4.5f) };

    /// <summary>
    /// The scene is only checked for null; the objects go into the current world, which must exist
    /// before the call.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = World.RequireCurrent();
        var characters = new CharacterAssets();
        var economy = new EconomyAssets();
        var channels = RunAssets.Channels(world);
        var playerData = PlayerTuning.CreatePlayerData();

        var island = IslandPrefab.Build(economy, IslandRadius);
        world.Spawn(island);
        var player = PlayerPrefab.Spawn(world, PlayerStart, 0f, playerData, channels, characters);
        // Must follow the player's spawn: its squad bookkeeper listens for the companion capacity
        // announced here and would miss an earlier call.
        playerData.Init(StartMoney, PlayerTuning.BaseMaxMoneyCount, 0, 0, PlayerTuning.BaseCompanionCount, PlayerTuning.BaseHealth);
        CameraRigPrefab.Spawn(world, player.Transform, channels);
        world.Spawn(JoystickPrefab.Build(channels));
        PoofPrefab.Spawn(world);

        var hire = CompanionSpawnerPrefab.Build(CompanionTuning.CreateCompanionData(), playerData, channels, characters, HirePrice, companionBoost: 3, placeCount: 3);
        hire.Transform.Position = HirePoint;
        world.Spawn(hire);

        // One array serves the group, the goal total and the capture button. Its order matters:
        // index 0 is also the arrow's target, so the button takes the tutorial's spawner first.
        var spawners = new EnemySpawner[SpawnerPositions.Length];
        var tower = new Material("Tower", new ColorRgba(0.55f, 0.2f, 0.2f));
        for (var i = 0; i < spawners.Length; i++)
        {
            var obj = world.CreateObject("Enemy Spawner " + (i + 1));
            obj.Transform.Position = SpawnerPositions[i];
            PrefabParts.Mesh(obj, "Tower", PrimitiveShape.Cylinder, new Vector3(0f, 0.9f, 0f), new Vector3(1.2f, 1.8f, 1.2f), tower);
            spawners[i] = obj.AddComponent(new EnemySpawner { PositionEventMediator = channels.SpawnerCapturedAt });
            var circle = WorldLabelPrefabs.ZoneCircle(spawners[i], 2.2f);
            circle.Transform.SetParent(obj.Transform, false);
            world.Spawn(circle);
        }

        var group = world.CreateObject("Vault Group").AddComponent(new EnemySpawnersController { AttachedSpawners = spawners });
        var vault = world.CreateObject("Vault");
        vault.Transform.Position = VaultPosition;
        PrefabParts.Mesh(vault, "Safe", PrimitiveShape.Box, new Vector3(0f, 0.8f, 0f), new Vector3(2f, 1.6f, 1.6f), new Material("Steel", new ColorRgba(0.6f, 0.64f, 0.7f)));
        var bar = WorldLabelPrefabs.VaultBar(group);
        // The bar is not a child of the vault, so it needs the full world position. The safe's top
        // is at 0.8 + 0.8 = 1.6, which puts the bar 0.9 above it; moving the vault later would
        // leave the bar behind.
        bar.Transform.Position = VaultPosition + new Vector3(0f, 2.5f, 0f);
        world.Spawn(bar);

        world.Spawn(TutorialArrowPrefab.BuildQueued(player.Transform, playerData, hire.GetComponent<CompanionSpawner>(), spawners[0], channels));
        world.Spawn(HudPrefab.Build(channels, playerData, withMustNotDie: false));
        world.Spawn(LevelFlowPrefab.BuildLevel(channels, null));
        world.Spawn(EndScreensPrefab.BuildWin(channels));
        world.Spawn(EndScreensPrefab.BuildLose(channels));
        // The total comes from the array's length, so adding a spawner position raises the goal
        // with it.
        world.CreateObject("Goals").AddComponent(new SandboxGoals { Channels = channels, Group = group, PlayerData = playerData, SpawnerCount = spawners.Length });
        var record = world.CreateObject("Level Record").AddComponent(new LevelRecord { Channels = channels });
        BuildPanel(world, channels, spawners, player, record);

        // What the level start-up does for a group and its spawners.
        group.Init();
        // The spawners follow the group, which is to be set up while none of them is yet.
        foreach (var spawner in spawners)
        {
            spawner.Init();
        }
    }

    private static void BuildPanel(World world, EventChannels channels, EnemySpawner[] spawners, Player player, LevelRecord record)
    {
        var panel = world.CreateObject("Screens Panel");
        panel.AddComponent(new Canvas { SortOrder = 5 });
        // The buttons' heights are 60 apart (218, 158, 98, 38), so a height of 52 leaves a gap of
        // 8; a taller button needs wider steps.
        var size = new Vector2(220f, 52f);
        var left = new Vector2(0f, 0f);
        ButtonPrefab.Build(panel, CaptureButtonName, "CAPTURE", left, new Vector2(134f, 218f), size, () => CaptureNext(spawners));
        // Raises the event directly, whatever the two goals stand at.
        ButtonPrefab.Build(panel, WinButtonName, "WIN", left, new Vector2(134f, 158f), size, channels.PlayerWon.RaiseEvent);
        ButtonPrefab.Build(panel, LoseButtonName, "LOSE", left, new Vector2(134f, 98f), size, () => Lose(player, record, beatenBefore: false));
        ButtonPrefab.Build(panel, LoseBeatenButtonName, "LOSE (BEATEN)", left, new Vector2(134f, 38f), size, () => Lose(player, record, beatenBefore: true));
    }

    /// <summary>
    /// Takes the first spawner in array order that is not captured yet, skipping those already
    /// taken in play. If the first was captured on foot, a press captures the second; once all are
    /// captured, it does nothing.
    /// </summary>
    private static void CaptureNext(EnemySpawner[] spawners)
    {
        foreach (var spawner in spawners)
        {
            if (!spawner.IsCaptured)
            {
                spawner.SetCaptured(true, true);
                return;
            }
        }
    }

    /// <summary>A hit that counts: the player dies as in play, and the record answers as a level's would.</summary>
    private static void Lose(Player player, LevelRecord record, bool beatenBefore)
    {
        // Set before the damage, because Broadcast reads the flag when the death is announced.
        record.BeatenBefore = beatenBefore;
        player.Damage(1f);
    }

    /// <summary>Two goals, as a level's goal controller would announce them: capture the three spawners and hire two companions.</summary>
    private sealed class SandboxGoals : Behaviour
    {
        /// <summary>
        /// Both delegates are kept so that OnDisable removes the very instances OnEnable added, and
        /// enabling again reuses them.
        /// </summary>
        private Action<int, int>? _onCaptured;
        private Action<int>? _onHired;

        public EventChannels? Channels { get; init; }

        public EnemySpawnersController? Group { get; init; }

        public PlayerData? PlayerData { get; init; }

        public int SpawnerCount { get; init; }

        protected override void OnEnable()
        {
            if (Group is not null)
            {
                Group.ProgressChanged += _onCaptured ??= Captured;
            }

            if (PlayerData is not null)
            {
                PlayerData.CompanionCountChanged += _onHired ??= Hired;
            }
        }

        protected override void OnDisable()
        {
            if (Group is not null && _onCaptured is not null)
            {
                Group.ProgressChanged -= _onCaptured;
            }

            if (PlayerData is not null && _onHired is not null)
            {
                PlayerData.CompanionCountChanged -= _onHired;
            }
        }

        /// <summary>
        /// Announces the starting state, since the handlers below only report changes. GoalsChanged
        /// comes last, after all seven goals have their values.
        /// </summary>
        protected override void Start()
        {
            var c = Channels;
            if (c is null)
            {
                return;
            }

            c.SpawnersCapturedGoal.OnValueChanged(0, SpawnerCount);
            c.CompanionsHiredGoal.OnValueChanged(0, HiresToWin);
            // Goals this level does not use are sent as 0 of 0, so only the two above carry a
            // target.
            c.VaultsOpenedGoal.OnValueChanged(0, 0);
            c.StoresOpenedGoal.OnValueChanged(0, 0);
            c.MoneySpentGoal.OnValueChanged(0, 0);
            c.CompanionsArmedGoal.OnValueChanged(0, 0);
            c.MoneyCollectedGoal.OnValueChanged(0, 0);
            c.GoalsChanged.RaiseEvent();
        }

        private void Captured(int captured, int total) => Channels?.SpawnersCapturedGoal.OnValueChanged(captured, total);

        /// <summary>
        /// Capped at the target: a third hire is reported as 2 of 2, not 3 of 2.
        /// </summary>
        private void Hired(int hired) => Channels?.CompanionsHiredGoal.OnValueChanged(Math.Min(hired, HiresToWin), HiresToWin);
    }

    /// <summary>Stands in for the level's save handler: tells the lose screen, at each death, whether the level was won before.</summary>
    private sealed class LevelRecord : Behaviour
    {
        private Action? _onDied;

        public EventChannels? Channels { get; init; }

        /// <summary>
        /// Keeps the value of the last lose button pressed, so a death from another cause reports
        /// that one too; it is false until a button sets it.
        /// </summary>
        public bool BeatenBefore { get; set; }

        /// <summary>
        /// Listens only while enabled; the kept delegate lets OnDisable remove the same listener.
        /// </summary>
        protected override void OnEnable() => Channels?.PlayerDied.EventRaised.AddListener(_onDied ??= Broadcast);

        protected override void OnDisable()
        {
            if (_onDied is not null)
            {
                Channels?.PlayerDied.EventRaised.RemoveListener(_onDied);
            }
        }

        private void Broadcast() => Channels?.LevelCompleted.OnValueChanged(BeatenBefore);
    }
}
