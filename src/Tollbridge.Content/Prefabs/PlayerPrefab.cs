using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Content.Prefabs.Economy;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// The player character: navigation agent, body collider, weapon holder with its hand points, animator
/// and its driver, the carried money stack on its back, and a capsule stand-in the front end replaces
/// with a posed toy figure in the body's colour. The mover is made by the player itself on its first frame.
/// </summary>
public static class PlayerPrefab
{
    public const string ObjectName = "Player";
    public const string MeleeHoldName = "MeleeHold";
    public const string RangedHoldName = "RangedHold";
    public const string RangedLookAtName = "RangedLookAt";
    public const string ResourcePointName = "ResourcePoint";
    public const string CompanionPointName = "CompanionPoint";
    public const string PickTriggerName = "MoneyPick";

    /// <summary>Reach of the money pick-up trigger around the player's feet.</summary>
    public const float PickRadius = 0.9f;

    /// <summary>Display objects of the carried stack: one per fifth of the money capacity.</summary>
    public const int MoneyDisplayCount = 5;

    // Hand points in the figure's space, where the hand is in the resting hold of each weapon family.
    private static readonly Vector3 MeleeHold = new(0.38f, 0.58f, 0.18f);
    private static readonly Vector3 RangedHold = new(0.3f, 0.82f, 0.45f);
    private static readonly Vector3 RangedAim = new(0f, 0.9f, 6f);
    private static readonly Vector3 StackOnBack = new(0f, 0.72f, -0.34f);

    // The first row of the squad's formation stands this far behind the player.
    private static readonly Vector3 FormationStart = new(0f, 0f, -1.6f);

    /// <summary>Builds the player's tree outside every scene; place it, then spawn it.</summary>
    public static SceneObject Build(PlayerData playerData, EventChannels channels, CharacterAssets assets) =>
        Build(playerData, channels, assets, PayingComponent.PlayerPurchase);

    /// <summary>As above, carrying the paying component <paramref name="payer"/>.</summary>
    public static SceneObject Build(PlayerData playerData, EventChannels channels, CharacterAssets assets, PayingComponent payer)
    {
        ArgumentNullException.ThrowIfNull(channels);
        ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject(ObjectName) { Layer = PrefabLayers.Player };

        var agent = root.AddComponent(new NavAgent
        {
            Radius = PlayerTuning.Radius + 0.05f,
            Speed = PlayerTuning.Speed * AgentMovementController.SpeedFactor,
            // The mover turns the body towards the stick; the agent must not fight it.
            UpdateRotation = false,
        });
        root.AddComponent(new CapsuleCollider { Radius = PlayerTuning.Radius, Height = PlayerTuning.Height, Center = new Vector3(0f, PlayerTuning.Height * 0.5f, 0f) });

        var meleeHold = PrefabParts.Child(root, MeleeHoldName, MeleeHold);
        var rangedHold = PrefabParts.Child(root, RangedHoldName, RangedHold);
        var aim = PrefabParts.Child(root, RangedLookAtName, RangedAim);
        var holder = root.AddComponent(new DefaultWeaponController
        {
            MeleeWeaponHoldPoint = meleeHold.Transform,
            RangedWeaponHoldPoint = rangedHold.Transform,
            RangedLookAt = aim.Transform,
        });

        var stack = BuildStack(root, playerData, channels, assets);
        BuildPayer(root, playerData, channels, stack, payer);
        BuildCap(root, assets);

        var animator = root.AddComponent(new Animator { Graph = assets.AnimatorGraph });
        var driver = root.AddComponent(new AnimationController
        {
            Animator = animator,
            AnimatorData = assets.AnimatorData,
            PlayerDiedEventMediator = channels.PlayerDied,
            PlayerRespawnedEventMediator = channels.PlayerRespawned,
        });
        var player = root.AddComponent(new Player
        {
            PlayerData = playerData,
            EntityData = playerData,
            InputMediatorSO = channels.JoystickInput,
            PlayerDiedEventMediator = channels.PlayerDied,
            PlayerRespawnedEventMediator = channels.PlayerRespawned,
            Speed = PlayerTuning.Speed,
            InvincibleTime = PlayerTuning.InvincibleTime,
            Agent = agent,
            WeaponController = holder,
            AnimationController = driver,
        });
        root.AddComponent(new CompanionHireController
        {
            Player = player,
            CompanionPoint = PrefabParts.Child(root, CompanionPointName, FormationStart).Transform,
            PlayerData = playerData,
            CompanionHiredEventMediator = channels.CompanionValuedHired,
            CompanionRemovedEventMediator = channels.CompanionRemoved,
        });

        PrefabParts.AddMesh(root, PrimitiveShape.Capsule, new Vector3(PlayerTuning.Radius * 2f, PlayerTuning.Height, PlayerTuning.Radius * 2f), new Vector3(0f, PlayerTuning.Height * 0.5f, 0f), assets.PlayerBody);
        return root;
    }

    /// <summary>Builds the player, puts it at <paramref name="position"/> and into the active scene, with the labels over its head.</summary>
    public static Player Spawn(World world, Vector3 position, float yaw, PlayerData playerData, EventChannels channels, CharacterAssets assets) =>
        Spawn(world, position, yaw, playerData, channels, assets, PayingComponent.PlayerPurchase);

    public static Player Spawn(World world, Vector3 position, float yaw, PlayerData playerData, EventChannels channels, CharacterAssets assets, PayingComponent payer)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        var root = Build(playerData, channels, assets, payer);
        // Placed before it wakes: the agent starts here and the player respawns here.
        root.Transform.Position = position;
        root.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        world.Spawn(root);
        // Beside the player, not under it: the labels follow it without turning as it turns.
        world.Spawn(WorldLabelPrefabs.PlayerLabels(root.Transform, channels));
        return root.GetComponent<Player>()!;
    }

    private static ResourcePoint BuildStack(SceneObject root, PlayerData playerData, EventChannels channels, CharacterAssets assets)
    {
        var point = PrefabParts.Child(root, ResourcePointName, StackOnBack);
        var displays = new SceneObject[MoneyDisplayCount];
        for (var i = 0; i < displays.Length; i++)
        {
            var pack = PrefabParts.Mesh(point, "MoneyPack", PrimitiveShape.Box, new Vector3(0f, i * 0.13f, 0f), new Vector3(0.46f, 0.11f, 0.3f), assets.Money, shadows: false);
            // The paper band of a bundle of notes, as on the packs lying in the world.
            PrefabParts.Mesh(pack.Owner, "Band", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.1f, 0.12f, 0.31f), assets.MoneyBand, shadows: false);
            displays[i] = pack.Owner;
            pack.Owner.SetActive(false);
        }

        var burstObject = PrefabParts.Child(point, "MoneyBurst", new Vector3(0f, 0.3f, 0f));
        var burst = burstObject.AddComponent(new ParticleEffect
        {
            PlayOnAwake = false,
            Color = assets.Money.Color,
            BurstCount = 18,
            Size = 0.16f,
            Speed = 4f,
            Duration = 0.9f,
        });

        // The look-alike packs that fly to pay zones live in the player's own tree until their first flight.
        var fakes = MoneyPackPrefab.Factory(root, "FakeMoney", new EconomyAssets(), fake: true, startSize: 4);
        return point.AddComponent(new ResourcePoint
        {
            YOffset = 0.13f,
            ZOffset = -0.32f,
            PlayerData = playerData,
            MoneyPickedEventMediator = channels.MoneyPicked,
            MoneyPaidEventMediator = channels.MoneyPaid,
            // The die state drives the stack as well; the stack bursts only once per death either way.
            PlayerDiedEventMediator = channels.PlayerDied,
            PlayerRespawnedEventMediator = channels.PlayerRespawned,
            MoneyDisplayObjects = displays,
            MoneyBurst = burst,
            FakeMoneyFactory = fakes,
        });
    }

    /// <summary>The pick-up trigger round the feet and the component that pays at pay zones.</summary>
    private static void BuildPayer(SceneObject root, PlayerData playerData, EventChannels channels, ResourcePoint stack, PayingComponent payer)
    {
        var pick = PrefabParts.Child(root, PickTriggerName, new Vector3(0f, 0.4f, 0f));
        pick.AddComponent(new SphereCollider { IsTrigger = true, Radius = PickRadius });
        pick.AddComponent(new MoneyPickController { ResourcePoint = stack, ResourceMask = LayerMask.FromLayer(PrefabLayers.MoneyPack) });

        var zones = LayerMask.FromLayer(PrefabLayers.PayZone);
        if (payer == PayingComponent.PurchaseHandler)
        {
            root.AddComponent(new PurchaseHandler { PayZoneMask = zones, PlayerData = playerData, ResourcePoint = stack, MoneyPaidEventMediator = channels.MoneyPaid });
        }
        else
        {
            root.AddComponent(new PlayerPurchase { PayZoneMask = zones, ResourcePoint = stack, PurchaseEndedEventMediator = channels.PurchaseEnded });
        }
    }

    /// <summary>A red cap that tells the player from the crowd at a glance.</summary>
    private static void BuildCap(SceneObject root, CharacterAssets assets)
    {
        var cap = PrefabParts.Child(root, "Cap", new Vector3(0f, 1.7f, 0f));
        PrefabParts.Mesh(cap, "Crown", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.62f, 0.3f, 0.62f), assets.PlayerCap, shadows: false);
        PrefabParts.Mesh(cap, "Brim", PrimitiveShape.Cylinder, new Vector3(0f, -0.06f, 0.2f), new Vector3(0.5f, 0.04f, 0.36f), assets.PlayerCap, shadows: false);
    }
}
