/*
 * Extends PlayerRig with what squad tests need: a hire controller on the player, a pool of
 * companions and, on request, guarded enemy spawners. The constructor wires the channels and the
 * pool. After that Spawn takes a companion out, Pay settles its price, and Hire does both. Guard
 * may be called several times and builds a separate spawner each time. One PlayerData is shared by
 * the player, squad, price tags, enemies and spawners, so money and the player reference agree
 * everywhere.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Game.Tests.Characters;

/// <summary>
/// A player with its squad bookkeeper, a pool of companions as a level has them (agent, idle obstacle,
/// weapon holder, price tag, body with its two looks), and the four companion channels recorded in one log.
/// </summary>
public sealed class SquadRig
{
    public SquadRig(TestWorld test, Vector3 playerStart = default, int money = 1000, int capacity = 3)
    {
        Test = test;
        PlayerRig = new PlayerRig(test, playerStart, money);
        // Replaces the values PlayerRig has just set: 5000 in place of its 500, and the given
        // capacity in place of its 3.
        Data.Init(money, 5000, 0, 0, capacity, 10f);
        // Detectors find the player by its body.
        PlayerRig.Player.Owner.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f });
        // All four channels write to one list, so a test can check their order against each other.
        // This list is separate from PlayerRig.Log: "died" here is a companion, there it is the
        // player.
        Hired.EventRaised.AddListener(() => Log.Add("hired"));
        Died.EventRaised.AddListener(() => Log.Add("died"));
        ValuedHired.ValueChanged.AddListener(_ => Log.Add("valued hired"));
        Removed.ValueChanged.AddListener(_ => Log.Add("removed"));
        Squad = PlayerRig.Player.Owner.AddComponent(new CompanionHireController
        {
            Player = PlayerRig.Player,
            CompanionPoint = test.Create("CompanionPoint", PlayerRig.Player.Transform).Transform,
            PlayerData = Data,
            CompanionHiredEventMediator = ValuedHired,
            CompanionRemovedEventMediator = Removed,
        });
        // The point is a child of the player, so it stays 1.5 units behind it however the player
        // walks or turns.
        Squad.CompanionPoint!.LocalPosition = new Vector3(0f, 0f, -1.5f);

        // BuildCompanion reads the channels and CompanionData of this rig; their initialisers run
        // before the constructor body, so they are ready here.
        var template = SceneObject.FromRecipe(BuildCompanion).GetComponent<Companion>()!;
        Factory = test.Add("CompanionFactory", new CompanionFactory { NpcTemplate = template, StartSize = 4 });
    }

    public TestWorld Test { get; }

    public PlayerRig PlayerRig { get; }

    public PlayerData Data => PlayerRig.Data;

    public Player Player => PlayerRig.Player;

    public CompanionHireController Squad { get; }

    public CompanionFactory Factory { get; }

    /// <summary>
    /// The components made in BuildCompanion and the Init call in Spawn receive this same instance,
    /// so a test changes a companion's values in one place.
    /// </summary>
    public CompanionData CompanionData { get; } = new()
    {
        BaseHealth = 10f,
        MaxBaseHealth = 30f,
        NeutralMaterial = new Material("Neutral", ColorRgba.White),
        HiredMaterial = new Material("Hired", new ColorRgba(0f, 1f, 0f)),
    };

    public VoidEventMediatorSO Hired { get; } = new();

    public VoidEventMediatorSO Died { get; } = new();

    public CompanionEventMediator ValuedHired { get; } = new();

    public CompanionEventMediator Removed { get; } = new();

    public List<string> Log { get; } = new();

    /// <summary>Takes a companion from the pool the way a spawner does, priced and set up, standing at <paramref name="at"/>.</summary>
    public Companion Spawn(Vector3 at, int price = 0)
    {
        var companion = Factory.GetNPC()!;
        // Placed before it is switched on, so whatever runs on activation already sees the final
        // position. The price and Init come after, on an active object.
        companion.Transform.Position = at;
        companion.Owner.SetActive(true);
        companion.PurchaseController!.SetPrice(price);
        companion.Init(CompanionData);
        return companion;
    }

    /// <summary>Pays the whole price as the paying component does: the money leaves the player first.</summary>
    public void Pay(AbstractPurchaseController purchase)
    {
        // Read once before either call, so the amount taken and the amount paid stay equal even if
        // one of them changes Price.
        var price = purchase.Price;
        Data.TakeMoney(price);
        purchase.Pay(price);
    }

    /// <summary>
    /// The payment is what separates a hired companion from a spawned one, so the default price of
    /// 0 goes through Pay as well.
    /// </summary>
    public Companion Hire(Vector3 at, int price = 0)
    {
        var companion = Spawn(at, price);
        Pay(companion.PurchaseController!);
        return companion;
    }

    /// <summary>
    /// An enemy spawner with all <paramref name="enemies"/> raiders on their places, set up as the level
    /// start-up does it (after its captured state was restored), that notices the player within
    /// <paramref name="range"/>; harmless unless given a <paramref name="damageMultiplier"/>.
    /// </summary>
    public EnemySpawner Guard(
        Vector3 at,
        int enemies = 1,
        float range = 6f,
        float enemyHealth = 3f,
        float damageMultiplier = 0f,
        float timeBetweenSpawns = 0.1f,
        Vector3EventMediator? positionChannel = null,
        bool restoredCaptured = false,
        System.Action<bool>? onCaptured = null)
    {
        // Each call makes its own template and factory, sized to this spawner, so two guarded
        // places never draw on the same enemies.
        var template = SceneObject.FromRecipe(BuildEnemy).GetComponent<Enemy>()!;
        var factory = Test.Add("EnemyFactory", new EnemyFactory { NpcTemplate = template, StartSize = enemies });
        var obj = new SceneObject("Spawner");
        obj.Transform.Position = at;
        // Both ranges get the same value, so one number decides where the player is noticed.
        obj.AddComponent(new PlayerDetector { StartRange = range, AggroDetectionRange = range });
        // The shift angle spreads the enemies evenly around the circle: 360 / 3 puts them 120
        // degrees apart, 360 / 2 opposite each other. Pass at least 1, as 0 would make the angle
        // infinite without throwing.
        var spawner = obj.AddComponent(new EnemySpawner
        {
            NpcFactory = factory,
            EnemyData = new EnemyData { BaseHealth = enemyHealth, DamageMultiplier = damageMultiplier },
            PlayerData = Data,
            SpawnCount = enemies,
            SpawnShiftAngle = 360f / enemies,
            TimeBetweenSpawns = timeBetweenSpawns,
            PositionEventMediator = positionChannel,
        });
        obj.AddComponent(new SpawnPointCaptureController { EnemySpawner = spawner });
        Test.World.Spawn(obj);
        // Set before Init, so that Init already finds the restored state.
        spawner.IsCaptured = restoredCaptured;
        if (onCaptured is not null)
        {
            // Attached after the restore and before Init, so the handler can hear what Init
            // announces but not the restore itself.
            spawner.CapturedValueChanged += onCaptured;
        }

        spawner.Init();
        // Fills all places at once, without stepping the world. A spawner restored as captured is
        // left empty, and the test calls Spawn itself if it wants an enemy.
        for (var i = 0; i < enemies && !restoredCaptured; i++)
        {
            spawner.Spawn();
        }

        return spawner;
    }

    private SceneObject BuildEnemy()
    {
        var root = new SceneObject("Enemy");
        root.AddComponent(new NavAgent { Radius = 0.35f, Speed = 5f });
        var obstacle = root.AddComponent(new NavObstacle { Shape = NavShape.Circle, Radius = 0.3f });
        // The agent and the obstacle sit on the same object, so the obstacle starts off while the
        // agent starts on.
        obstacle.Enabled = false;
        root.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.7f });
        root.AddComponent(new DefaultWeaponController());
        // Added last, when the agent, collider and weapon holder it works with are already on the
        // root.
        root.AddComponent(new Enemy { PlayerData = Data, Obstacle = obstacle });
        return root;
    }

    private SceneObject BuildCompanion()
    {
        var root = new SceneObject("Companion");
        root.AddComponent(new NavAgent { Radius = 0.35f, Speed = 5f });
        var obstacle = root.AddComponent(new NavObstacle { Shape = NavShape.Circle, Radius = 0.3f });
        obstacle.Enabled = false;
        root.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.7f });
        root.AddComponent(new DefaultWeaponController());
        var tagObject = new SceneObject("PriceTag");
        // With false the tag keeps its local values, so it sits at the companion's own origin and
        // moves with it.
        tagObject.Transform.SetParent(root.Transform, false);
        var tag = tagObject.AddComponent(new CompanionPurchaseController { PlayerData = Data });
        // Needs the price tag made just above, as Spawn and Hire reach the tag through
        // PurchaseController.
        var companion = root.AddComponent(new Companion
        {
            EntityData = CompanionData,
            PlayerData = Data,
            PurchaseController = tag,
            CompanionHiredEventMediator = Hired,
            CompanionDiedEventMediator = Died,
            CompanionValuedHiredEventMediator = ValuedHired,
            CompanionRemovedEventMediator = Removed,
        });
        var body = root.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Capsule, Material = CompanionData.NeutralMaterial });
        // Comes last because it ties together the companion and the renderer, which must both
        // exist by now.
        root.AddComponent(new DefaultCompanionMaterialController { Companion = companion, Renderer = body, CompanionData = CompanionData });
        return root;
    }
}
