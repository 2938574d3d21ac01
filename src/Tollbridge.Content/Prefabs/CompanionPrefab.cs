/*
 * Assembles one companion as an object tree and wires its components to each other by reference.
 * Build works from navigation and collider through hold points, price tag and animation to the
 * Companion component, whose initializer takes those parts, so they have to exist before it. The
 * material controller and the floating label come last because they need the finished Companion.
 * Looks and animator graph come from the data and assets passed in; nothing here creates a
 * material.
 */
using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// A companion: agent and obstacle (one at a time), body collider, weapon holder, animator and driver,
/// the body in its neutral or hired look, and its price tag: a small pay zone round its feet and the
/// price over its head.
/// </summary>
public static class CompanionPrefab
{
    public const string ObjectName = "Companion";
    public const string PriceTagName = "PriceTag";

    /// <summary>Radius of the price tag's zone: the player pays by standing next to the companion.</summary>
    public const float PriceTagRadius = 1.1f;

    /// <summary>
    /// Hold points are in the companion's own space. At X 0.36 the melee point sits just outside
    /// the 0.33 body radius.
    /// </summary>
    private static readonly Vector3 MeleeHold = new(0.36f, 0.55f, 0.17f);
    private static readonly Vector3 RangedHold = new(0.28f, 0.78f, 0.42f);
    /// <summary>
    /// Six metres ahead on the centre line and 0.07 above the ranged hold, so a weapon aimed here
    /// points almost level and slightly inwards.
    /// </summary>
    private static readonly Vector3 RangedAim = new(0f, 0.85f, 6f);

    public static SceneObject Build(CompanionData data, PlayerData playerData, EventChannels channels, CharacterAssets assets)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(channels);
        ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject(ObjectName) { Layer = PrefabLayers.Companion };
        // The agent's radius is 0.38 against the body's 0.33, which leaves a small margin around
        // the collider.
        var agent = root.AddComponent(new NavAgent { Radius = CompanionTuning.Radius + 0.05f, Speed = CompanionTuning.Speed });
        var obstacle = root.AddComponent(new NavObstacle { Shape = NavShape.Circle, Radius = CompanionTuning.Radius });
        // The agent starts on and the obstacle off. With both active, the companion would be an
        // obstacle on the very spot its own agent stands on.
        obstacle.Enabled = false;
        // Centred at half the height, so the capsule runs from 0 to 1.7 and the root's origin lies
        // at the feet.
        root.AddComponent(new CapsuleCollider { Radius = CompanionTuning.Radius, Height = CompanionTuning.Height, Center = new Vector3(0f, CompanionTuning.Height * 0.5f, 0f) });

        var holder = root.AddComponent(new DefaultWeaponController
        {
            MeleeWeaponHoldPoint = PrefabParts.Child(root, "MeleeHold", MeleeHold).Transform,
            RangedWeaponHoldPoint = PrefabParts.Child(root, "RangedHold", RangedHold).Transform,
            RangedLookAt = PrefabParts.Child(root, "RangedLookAt", RangedAim).Transform,
        });

        var tag = BuildPriceTag(root, playerData);
        var animator = root.AddComponent(new Animator { Graph = assets.AnimatorGraph });
        var driver = root.AddComponent(new AnimationController { Animator = animator, AnimatorData = assets.AnimatorData });
        var companion = root.AddComponent(new Companion
        {
            EntityData = data,
            PlayerData = playerData,
            PurchaseController = tag,
            CompanionHiredEventMediator = channels.CompanionHired,
            CompanionDiedEventMediator = channels.CompanionDied,
            CompanionValuedHiredEventMediator = channels.CompanionValuedHired,
            CompanionRemovedEventMediator = channels.CompanionRemoved,
            Agent = agent,
            Obstacle = obstacle,
            WeaponController = holder,
            AnimationController = driver,
        });

        // The mesh is scaled to the collider's measures, 0.66 across and 1.7 tall. Data without a
        // neutral material falls back to the shared metal one.
        var body = PrefabParts.AddMesh(root, PrimitiveShape.Capsule, new Vector3(CompanionTuning.Radius * 2f, CompanionTuning.Height, CompanionTuning.Radius * 2f), new Vector3(0f, CompanionTuning.Height * 0.5f, 0f), data.NeutralMaterial ?? assets.Metal);
        root.AddComponent(new DefaultCompanionMaterialController { Companion = companion, Renderer = body, CompanionData = data });
        WorldLabelPrefabs.CompanionTag(root, companion, tag, CompanionTuning.Height);
        return root;
    }

    /// <summary>A trigger on the pay-zone layer with the companion's own purchase controller.</summary>
    private static CompanionPurchaseController BuildPriceTag(SceneObject root, PlayerData playerData)
    {
        // A child of its own, because the tag needs the pay-zone layer while the body collider on
        // the root stays on the companion layer.
        var tag = PrefabParts.Child(root, PriceTagName, Vector3.Zero);
        tag.Layer = PrefabLayers.PayZone;
        // The sphere's centre is 0.5 up, so at ground level it reaches about 0.98 m, not the full
        // 1.1.
        tag.AddComponent(new SphereCollider { Radius = PriceTagRadius, Center = new Vector3(0f, 0.5f, 0f), IsTrigger = true });
        return tag.AddComponent(new CompanionPurchaseController { PlayerData = playerData });
    }
}
