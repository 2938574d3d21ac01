using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.UI;
using Tollbridge.Game.UI.WorldLabels;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// The labels that stand in the world: a companion's price tag, the feedback over the player ("+1",
/// "-1", a bought weapon's icon, the capture star), a vault's capture bar, an enemy zone's red circle
/// and a store's for-sale board. Upright labels are tilted to face the camera squarely; the canvases
/// are 100 units a metre.
/// </summary>
public static class WorldLabelPrefabs
{
    public const string CompanionTagName = "PriceLabel";
    public const string PlayerLabelsName = "Player Labels";
    public const string FloatingTextName = "FloatingText";
    public const string VaultBarName = "VaultBar";
    public const string ZoneCircleName = "ZoneCircle";
    public const string StoreSignName = "ForSale";

    public const float UnitsPerMetre = 100f;

    private static readonly ColorRgba Panel = new(0.07f, 0.12f, 0.24f, 0.78f);
    private static readonly ColorRgba Gold = new(1f, 0.84f, 0.3f);
    /// <summary>A warm white: it reads over grass, sand and sea alike.</summary>
    private static readonly ColorRgba Floating = new(1f, 0.98f, 0.86f);
    private static readonly ColorRgba EnemyRed = new(0.95f, 0.26f, 0.22f, 0.8f);
    private static readonly ColorRgba Track = new(1f, 1f, 1f, 0.18f);

    /// <summary>Eulers of an upright label leaning back to face the camera rig, which looks north and down.</summary>
    public static Vector3 FacingCamera => new(CameraRigPrefab.Pitch, 0f, 0f);

    /// <summary>A world canvas of <paramref name="size"/> units under <paramref name="parent"/>, held at <paramref name="eulers"/>.</summary>
    public static SceneObject Canvas(SceneObject parent, string name, Vector3 localPosition, Vector2 size, Vector3 eulers)
    {
        var obj = PrefabParts.Child(parent, name, localPosition);
        obj.Transform.Rotation = MathUtil.FromEuler(eulers);
        obj.Transform.LocalScale = new Vector3(1f / UnitsPerMetre);
        obj.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Size = size });
        obj.AddComponent<WorldSpaceCameraFinder>();
        obj.AddComponent(new WorldUiSteadyEuler { SelfT = obj.Transform, Eulers = eulers });
        return obj;
    }

    /// <summary>The tag over a companion's head; hidden once it is hired.</summary>
    public static CompanionUiController CompanionTag(SceneObject root, Companion companion, CompanionPurchaseController tag, float headHeight)
    {
        ArgumentNullException.ThrowIfNull(root);
        var canvas = Canvas(root, CompanionTagName, new Vector3(0f, headHeight + 0.55f, 0f), new Vector2(190f, 72f), FacingCamera);
        var back = Widget(canvas, "Back", Vector2.Zero, new Vector2(190f, 72f));
        back.AddComponent(new Image { Sprite = "rounded", Color = Panel });
        Widget(back, "Icon", new Vector2(-60f, 0f), new Vector2(48f, 48f)).AddComponent(new Image { Sprite = "money", Color = Gold, PreserveAspect = true });
        var text = Widget(back, "Price", new Vector2(22f, 0f), new Vector2(118f, 60f)).AddComponent(new TextLabel { FontSize = 50f, Bold = true, Color = ColorRgba.White, AutoSize = true });
        return root.AddComponent(new CompanionUiController { Companion = companion, PurchaseController = tag, PriceTag = canvas, PriceTagText = text });
    }

    /// <summary>
    /// The feedback that floats over <paramref name="player"/>: its own object, which follows the player
    /// after every frame without turning with it.
    /// </summary>
    public static SceneObject PlayerLabels(Transform player, EventChannels channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        var root = new SceneObject(PlayerLabelsName);
        root.AddComponent(new WorldUiFollowPlayer { SelfT = root.Transform, Target = player });
        var canvas = Canvas(root, "Canvas", new Vector3(0f, 2.3f, 0f), new Vector2(240f, 200f), FacingCamera);

        var icon = Widget(canvas, "WeaponIcon", new Vector2(0f, 10f), new Vector2(90f, 90f));
        var image = icon.AddComponent(new Image { Color = ColorRgba.White, PreserveAspect = true });
        var fade = icon.AddComponent(new DT_ImageFade { Duration = 0.35f });
        var slide = icon.AddComponent(new DT_ImageSlide { EndValue = 70f, Duration = 0.7f });

        var star = Widget(canvas, "Respect", new Vector2(0f, 40f), new Vector2(110f, 110f));
        star.AddComponent(new Image { Sprite = "star", Color = Gold, PreserveAspect = true });
        var starFade = star.AddComponent(new DT_ImageFade { Duration = 0.45f });
        var starSlide = star.AddComponent(new DT_ImageSlide { EndValue = 80f, Duration = 0.9f });
        star.AddComponent(new RespectCanvasController { PositionEventMediator = channels.SpawnerCapturedAt, MoveTween = starSlide, FadeTween = starFade });

        var template = SceneObject.FromRecipe(FloatingText).GetComponent<TextWithSlide>();
        canvas.AddComponent(new PlayerWorldUIController
        {
            Image = image,
            ImageFade = fade,
            ImageSlide = slide,
            CompanionHiredEventMediator = channels.CompanionHired,
            CompanionDiedEventMediator = channels.CompanionDied,
            TextWithSlideOriginal = template,
        });
        return root;
    }

    /// <summary>One floating "+1": the template the player's labels pool.</summary>
    public static SceneObject FloatingText()
    {
        var obj = new SceneObject(FloatingTextName);
        obj.AddComponent(new RectPlacement()).Pin(new Vector2(0.5f, 0.5f), new Vector2(78f, -6f), new Vector2(112f, 76f));
        // A dark pill under the text, drawn only while the text floats: it reads over any ground.
        obj.AddComponent(new Image { Sprite = "rounded", Color = Panel });
        obj.AddComponent(new TextLabel { FontSize = 62f, Bold = true, Color = Floating });
        obj.AddComponent(new DT_ImageSlide { EndValue = 90f, Duration = 0.8f });
        obj.AddComponent<TextWithSlide>();
        return obj;
    }

    /// <summary>The capture count over a vault guarded by <paramref name="group"/>; place it over the vault's door.</summary>
    public static SceneObject VaultBar(EnemySpawnersController? group)
    {
        var root = new SceneObject(VaultBarName);
        var canvas = Canvas(root, "Canvas", Vector3.Zero, new Vector2(340f, 112f), FacingCamera);
        var back = Widget(canvas, "Back", Vector2.Zero, new Vector2(340f, 112f));
        var bg = back.AddComponent(new Image { Sprite = "rounded", Color = Panel });
        Widget(back, "Lock", new Vector2(-128f, 0f), new Vector2(64f, 64f)).AddComponent(new Image { Sprite = "lock", Color = Gold, PreserveAspect = true });
        var text = Widget(back, "Count", new Vector2(30f, 18f), new Vector2(200f, 56f)).AddComponent(new TextLabel { FontSize = 50f, Bold = true, Color = ColorRgba.White, AutoSize = true });
        var track = Widget(back, "Track", new Vector2(30f, -28f), new Vector2(220f, 22f));
        track.AddComponent(new Image { Sprite = "rounded", Color = Track });
        var fill = PrefabParts.Child(track, "Fill", Vector3.Zero);
        fill.AddComponent(new RectPlacement()).Stretch();
        var bar = fill.AddComponent(new Image { Sprite = "rounded", Color = Gold, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Left });
        canvas.AddComponent(new VaultProgressBar { SpawnerController = group, ProgressText = text, ProgressBar = bar, Bg = bg });
        return root;
    }

    /// <summary>The red circle on the ground round an enemy spawner, <paramref name="radius"/> metres across half.</summary>
    public static SceneObject ZoneCircle(EnemySpawner? spawner, float radius) =>
        ZoneCircle(spawner, spawner?.Owner.GetComponentInChildren<SpawnPointCaptureController>(true), radius);

    /// <summary>As above, its fill following <paramref name="captureZone"/>'s progress.</summary>
    public static SceneObject ZoneCircle(EnemySpawner? spawner, SpawnPointCaptureController? captureZone, float radius)
    {
        var root = new SceneObject(ZoneCircleName);
        var units = radius * 2f * UnitsPerMetre;
        var canvas = Canvas(root, "Canvas", new Vector3(0f, 0.06f, 0f), new Vector2(units, units), new Vector3(90f, 0f, 0f));
        var circle = Widget(canvas, "Circle", Vector2.Zero, new Vector2(units, units));
        var image = circle.AddComponent(new Image { Sprite = "ring", Color = EnemyRed });
        var fillObject = PrefabParts.Child(circle, "Fill", Vector3.Zero);
        fillObject.AddComponent(new RectPlacement()).Stretch();
        var fill = fillObject.AddComponent(new Image
        {
            Sprite = "ring",
            Color = new ColorRgba(0.4f, 0.95f, 0.45f, 0.85f),
            Type = ImageType.Filled,
            FillMethod = FillMethod.Radial360,
            FillOrigin = FillOrigin.Top,
            FillAmount = 0f,
        });
        canvas.AddComponent(new EnemyZoneCircle { Spawner = spawner, CaptureZone = captureZone, ProgressBar = fill, Circle = image, RedCircle = "ring", GreenCircle = "ring" });
        return root;
    }

    /// <summary>A for-sale board with the store's asking price; taken down when the store is bought.</summary>
    public static SceneObject StoreSign(AbstractPurchaseController controller)
    {
        var root = new SceneObject(StoreSignName);
        var canvas = Canvas(root, "Canvas", Vector3.Zero, new Vector2(300f, 126f), FacingCamera);
        var back = Widget(canvas, "Back", Vector2.Zero, new Vector2(300f, 126f));
        back.AddComponent(new Image { Sprite = "rounded", Color = new ColorRgba(0.16f, 0.45f, 0.22f, 0.9f) });
        Widget(back, "Caption", new Vector2(0f, 30f), new Vector2(260f, 44f)).AddComponent(new TextLabel { Text = "FOR SALE", FontSize = 38f, Bold = true, Color = new ColorRgba(1f, 0.95f, 0.75f), AutoSize = true });
        Widget(back, "Icon", new Vector2(-64f, -22f), new Vector2(46f, 46f)).AddComponent(new Image { Sprite = "money", Color = Gold, PreserveAspect = true });
        var price = Widget(back, "Price", new Vector2(26f, -22f), new Vector2(140f, 54f)).AddComponent(new TextLabel { FontSize = 46f, Bold = true, Color = ColorRgba.White, AutoSize = true });
        root.AddComponent(new StorePurchaseUIController { StorePurchaseController = controller, PayZoneCanvas = canvas, PriceTag = price });
        return root;
    }

    private static SceneObject Widget(SceneObject parent, string name, Vector2 offset, Vector2 size)
    {
        var obj = PrefabParts.Child(parent, name, Vector3.Zero);
        obj.AddComponent(new RectPlacement()).Pin(new Vector2(0.5f, 0.5f), offset, size);
        return obj;
    }
}
