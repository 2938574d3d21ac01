/*
 * Assembles one enemy and returns its root, which EnemySpawnerPrefab uses as the recipe for its
 * factory's template. Build first adds the parts that Enemy depends on (navigation, weapon holder,
 * animator and driver) and then hands them to the Enemy component as references. The capsule mesh
 * and the helmet come last and are only for looks. Collider, obstacle and body mesh take their
 * radius from EnemyTuning, so they change size together.
 */
using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// An enemy: agent and obstacle (one at a time), body collider on the enemy layer, weapon holder,
/// animator and driver, a crimson body and a black horned helmet that follows it.
/// </summary>
public static class EnemyPrefab
{
    public const string ObjectName = "Enemy";

    /// <summary>
    /// Local positions, written as plain numbers and not derived from EnemyTuning: a change of
    /// Height or Radius moves the body but leaves the hands and the aim point where they are.
    /// </summary>
    private static readonly Vector3 MeleeHold = new(0.38f, 0.58f, 0.18f);
    private static readonly Vector3 RangedHold = new(0.3f, 0.82f, 0.44f);
    private static readonly Vector3 RangedAim = new(0f, 0.9f, 6f);

    public static SceneObject Build(EntityData data, PlayerData playerData, CharacterAssets assets)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject(ObjectName) { Layer = PrefabLayers.Enemy };
        // Slightly wider than the body, 0.41 against 0.36 for the obstacle and the collider.
        var agent = root.AddComponent(new NavAgent { Radius = EnemyTuning.Radius + 0.05f, Speed = EnemyTuning.Speed });
        var obstacle = root.AddComponent(new NavObstacle { Shape = NavShape.Circle, Radius = EnemyTuning.Radius });
        // Off at the start, so that the agent is the one in force; Enemy receives both below.
        obstacle.Enabled = false;
        // Raising the centre by half the height (0.9 of 1.8) rests the capsule's lower end on the
        // root's origin, so an enemy is placed by its feet.
        root.AddComponent(new CapsuleCollider { Radius = EnemyTuning.Radius, Height = EnemyTuning.Height, Center = new Vector3(0f, EnemyTuning.Height * 0.5f, 0f) });
        var holder = root.AddComponent(new DefaultWeaponController
        {
            MeleeWeaponHoldPoint = PrefabParts.Child(root, "MeleeHold", MeleeHold).Transform,
            RangedWeaponHoldPoint = PrefabParts.Child(root, "RangedHold", RangedHold).Transform,
            RangedLookAt = PrefabParts.Child(root, "RangedLookAt", RangedAim).Transform,
        });

        var animator = root.AddComponent(new Animator { Graph = assets.AnimatorGraph });
        var driver = root.AddComponent(new AnimationController { Animator = animator, AnimatorData = assets.AnimatorData });
        root.AddComponent(new Enemy
        {
            EntityData = data,
            PlayerData = playerData,
            Agent = agent,
            Obstacle = obstacle,
            WeaponController = holder,
            AnimationController = driver,
        });

        // Same diameter (0.72), height and centre as the collider, so what is seen matches what is
        // hit.
        PrefabParts.AddMesh(root, PrimitiveShape.Capsule, new Vector3(EnemyTuning.Radius * 2f, EnemyTuning.Height, EnemyTuning.Radius * 2f), new Vector3(0f, EnemyTuning.Height * 0.5f, 0f), EnemyTuning.Body);
        BuildHelmet(root);
        return root;
    }

    private static void BuildHelmet(SceneObject root)
    {
        var helmet = PrefabParts.Child(root, "Helmet", new Vector3(0f, EnemyTuning.Height - 0.08f, 0f));
        PrefabParts.Mesh(helmet, "Dome", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.64f, 0.36f, 0.64f), EnemyTuning.Helmet, shadows: false);
        // The step of 2 skips 0, giving one pass for each side; side mirrors both the horn's
        // position and its tilt.
        for (var side = -1; side <= 1; side += 2)
        {
            var horn = PrefabParts.Mesh(helmet, "Horn", PrimitiveShape.Cylinder, new Vector3(side * 0.34f, 0.12f, 0f), new Vector3(0.09f, 0.34f, 0.09f), EnemyTuning.Horn, shadows: false);
            horn.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, side * -35f);
        }
    }
}
