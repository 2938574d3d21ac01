using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Tweens;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.UI.Tutorial;
using Tollbridge.Game.UI.WorldLabels;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// The tutorial's guide: a golden arrow on the ground in front of the player that turns towards the
/// current target, and a pulsing ring round the enemy spawner to capture. The ring hangs under the
/// arrow's object, so it goes when the tutorial finishes.
/// </summary>
public static class TutorialArrowPrefab
{
    public const string ObjectName = "Tutorial Arrow";
    public const string PointerName = "Pointer";
    public const string HighlightName = "SpawnerHighlight";

    /// <summary>How far in front of the player the arrow lies.</summary>
    public const float Reach = 2f;

    public const float HighlightRadius = 2.6f;

    private const float Scale = 0.01f;

    /// <summary>The queued tutorial: the hire point first, then <paramref name="enemySpawner"/>.</summary>
    public static SceneObject BuildQueued(Transform? player, PlayerData? playerData, CompanionSpawner? companionSpawner, EnemySpawner? enemySpawner, EventChannels channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        var root = Arrow(player, enemySpawner, out var tween);
        root.AddComponent(new QueuedTargetTutorialController
        {
            CompanionSpawnerToHireFrom = companionSpawner,
            PlayerData = playerData,
            EnemySpawnerTarget = enemySpawner,
            SpawnerTween = tween,
            PlayerDiedEventMediator = channels.PlayerDied,
            PlayerWonEventMediator = channels.PlayerWon,
        });
        return root;
    }

    /// <summary>The simple tutorial: straight to <paramref name="enemySpawner"/>.</summary>
    public static SceneObject BuildSingle(Transform? player, EnemySpawner? enemySpawner, EventChannels channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        var root = Arrow(player, enemySpawner, out var tween);
        root.AddComponent(new SingleTargetTutorialArrowController
        {
            EnemySpawnerTarget = enemySpawner,
            SpawnerTween = tween,
            PlayerDiedEventMediator = channels.PlayerDied,
            PlayerWonEventMediator = channels.PlayerWon,
        });
        return root;
    }

    private static SceneObject Arrow(Transform? player, EnemySpawner? enemySpawner, out TweenAnimation? tween)
    {
        var root = new SceneObject(ObjectName);
        root.AddComponent(new WorldUiFollowPlayer { SelfT = root.Transform, Target = player });

        // Flat on the ground; the canvas's up is the arrow's point, which lies along the object's +Z.
        var pointer = PrefabParts.Child(root, PointerName, new Vector3(0f, 0.09f, Reach));
        pointer.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        pointer.Transform.LocalScale = new Vector3(Scale);
        pointer.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Size = new Vector2(150f, 150f) });
        pointer.AddComponent(new Image { Sprite = "arrow", Color = new ColorRgba(1f, 0.86f, 0.25f, 0.95f) });
        pointer.AddComponent(new TweenAnimation
        {
            Kind = TweenKind.LocalPosition,
            IsRelative = true,
            EndValue = new Vector3(0f, 0f, 0.35f),
            Duration = 0.5f,
            Ease = Ease.InOutQuad,
            Loops = -1,
            LoopType = LoopType.Yoyo,
        });

        tween = null;
        if (enemySpawner is null)
        {
            return root;
        }

        // Turns with the arrow, but a ring looks the same at any heading.
        var ring = PrefabParts.Child(root, HighlightName, Vector3.Zero);
        ring.AddComponent(new WorldUiFollowPlayer { SelfT = ring.Transform, Target = enemySpawner.Transform });
        var canvas = PrefabParts.Child(ring, "Canvas", new Vector3(0f, 0.08f, 0f));
        canvas.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        canvas.Transform.LocalScale = new Vector3(Scale);
        var units = HighlightRadius * 2f / Scale;
        canvas.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Size = new Vector2(units, units) });
        canvas.AddComponent(new Image { Sprite = "ring", Color = new ColorRgba(1f, 0.86f, 0.25f, 0.9f) });
        tween = canvas.AddComponent(new TweenAnimation
        {
            Kind = TweenKind.Scale,
            EndValue = new Vector3(Scale * 1.18f),
            Duration = 0.6f,
            Ease = Ease.InOutQuad,
            Loops = -1,
            LoopType = LoopType.Yoyo,
        });
        return root;
    }
}
