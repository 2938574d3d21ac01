using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Economy;
using Tollbridge.Game.UI.WorldLabels;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>
/// A square pad on the ground with a gold rim: stand on it to pay. What it buys is written across its
/// top, its price in the middle under a money sign, and a ring fills as the price goes down. The label
/// hides once the purchase is complete and comes back if it is undone.
/// </summary>
public static class PayZonePrefab
{
    public const string ObjectName = "PayZone";
    public const float DefaultSize = 2.6f;
    public const string LabelName = "Label";

    /// <summary>World angles of a label lying on the ground, read from the south as the camera looks.</summary>
    public static readonly Vector3 FlatOnGround = new(90f, 0f, 0f);

    /// <summary>
    /// The zone with <paramref name="controller"/> on its trigger; <paramref name="fixedText"/> replaces the price,
    /// and with <paramref name="showFree"/> a price of nothing reads "FREE".
    /// </summary>
    public static SceneObject Build(AbstractPurchaseController controller, string title, EconomyAssets assets, float size = DefaultSize, bool heal = false, string? fixedText = null, bool showFree = false)
    {
        System.ArgumentNullException.ThrowIfNull(controller);
        System.ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject(ObjectName + " " + title) { Layer = PrefabLayers.PayZone };
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(size, 2f, size), Center = new Vector3(0f, 1f, 0f) });
        root.AddComponent(controller);

        var pad = heal ? assets.HealPad : assets.Pad;
        var edge = heal ? assets.HealEdge : assets.PadEdge;
        PrefabParts.Mesh(root, "Pad", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(size, 0.03f, size), pad, shadows: false);
        const float rim = 0.14f;
        var h = size * 0.5f - (rim * 0.5f);
        PrefabParts.Mesh(root, "Rim", PrimitiveShape.Box, new Vector3(0f, 0.04f, h), new Vector3(size, 0.05f, rim), edge, shadows: false);
        PrefabParts.Mesh(root, "Rim", PrimitiveShape.Box, new Vector3(0f, 0.04f, -h), new Vector3(size, 0.05f, rim), edge, shadows: false);
        PrefabParts.Mesh(root, "Rim", PrimitiveShape.Box, new Vector3(h, 0.04f, 0f), new Vector3(rim, 0.05f, size), edge, shadows: false);
        PrefabParts.Mesh(root, "Rim", PrimitiveShape.Box, new Vector3(-h, 0.04f, 0f), new Vector3(rim, 0.05f, size), edge, shadows: false);

        AddLabel(root, controller, title, size, heal, fixedText, showFree);
        return root;
    }

    /// <summary>
    /// The flat label of a pay zone (title, money sign, price, filling ring) on <paramref name="zone"/>,
    /// whose trigger is <paramref name="size"/> metres square; <paramref name="fixedText"/> replaces the price,
    /// and with <paramref name="showFree"/> a price of nothing reads "FREE".
    /// </summary>
    public static PayZoneUIController AddLabel(SceneObject zone, AbstractPurchaseController controller, string title, float size = DefaultSize, bool heal = false, string? fixedText = null, bool showFree = false)
    {
        System.ArgumentNullException.ThrowIfNull(zone);
        // The canvas lies flat on the pad, 100 units a metre, and reads the right way up for the camera
        // however the zone is turned.
        var canvasObject = PrefabParts.Child(zone, LabelName, new Vector3(0f, 0.07f, 0f));
        canvasObject.Transform.LocalRotation = MathUtil.FromEuler(FlatOnGround);
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        var units = size * 100f;
        canvasObject.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Size = new Vector2(units, units) });
        canvasObject.AddComponent<WorldSpaceCameraFinder>();
        canvasObject.AddComponent(new WorldUiSteadyEuler { SelfT = canvasObject.Transform, Eulers = FlatOnGround });

        var ring = PrefabParts.Child(canvasObject, "Ring", Vector3.Zero);
        ring.AddComponent<RectPlacement>().Pin(new Vector2(0.5f, 0.5f), new Vector2(0f, -units * 0.08f), new Vector2(units * 0.66f, units * 0.66f));
        ring.AddComponent(new Image { Sprite = "ring", Color = new ColorRgba(1f, 1f, 1f, 0.45f) });
        var fillObject = PrefabParts.Child(ring, "Fill", Vector3.Zero);
        fillObject.AddComponent<RectPlacement>().Stretch();
        var fill = fillObject.AddComponent(new Image
        {
            Sprite = "ring",
            Type = ImageType.Filled,
            FillMethod = FillMethod.Radial360,
            FillOrigin = FillOrigin.Top,
            Color = heal ? new ColorRgba(0.4f, 1f, 0.5f) : new ColorRgba(1f, 0.8f, 0.2f),
        });

        var icon = PrefabParts.Child(canvasObject, "Icon", Vector3.Zero);
        icon.AddComponent<RectPlacement>().Pin(new Vector2(0.5f, 0.5f), new Vector2(0f, units * 0.04f), new Vector2(units * 0.22f, units * 0.17f));
        icon.AddComponent(new Image { Sprite = heal ? "heart" : "money", PreserveAspect = true });

        var priceObject = PrefabParts.Child(canvasObject, "Price", Vector3.Zero);
        priceObject.AddComponent<RectPlacement>().Pin(new Vector2(0.5f, 0.5f), new Vector2(0f, -units * 0.17f), new Vector2(units * 0.62f, units * 0.22f));
        var price = priceObject.AddComponent(new TextLabel { Text = fixedText ?? string.Empty, FontSize = units * 0.2f, Color = ColorRgba.White, Bold = true, AutoSize = true });

        var titleObject = PrefabParts.Child(canvasObject, "Title", Vector3.Zero);
        // Offsets from the middle: every widget of the label is placed against the pad's centre.
        titleObject.AddComponent<RectPlacement>().Pin(new Vector2(0.5f, 0.5f), new Vector2(0f, units * 0.36f), new Vector2(units * 0.92f, units * 0.18f));
        titleObject.AddComponent(new TextLabel { Text = title, FontSize = units * 0.16f, Color = heal ? new ColorRgba(0.8f, 1f, 0.8f) : new ColorRgba(1f, 0.93f, 0.6f), Bold = true, AutoSize = true });

        // On the zone itself, not on the label it hides, so it still hears a completion being undone.
        if (controller is PurchaseWithCompanionsController)
        {
            // The squad it needs, under the price; the ring stays empty, as the squad is not paid for.
            var countObject = PrefabParts.Child(canvasObject, "Squad", Vector3.Zero);
            countObject.AddComponent<RectPlacement>().Pin(new Vector2(0.5f, 0.5f), new Vector2(0f, -units * 0.37f), new Vector2(units * 0.5f, units * 0.15f));
            var count = countObject.AddComponent(new TextLabel { FontSize = units * 0.13f, Color = new ColorRgba(0.7f, 0.88f, 1f), Bold = true, AutoSize = true });
            fill.FillAmount = 0f;
            return zone.AddComponent(new PayZoneWithCompanionCountUiController
            {
                PurchaseController = controller,
                PayZoneBottomCanvas = canvasObject,
                PriceTag = price,
                ShowFreeAtZero = showFree,
                CompanionCountText = count,
                PlayerData = controller.PlayerData,
            });
        }

        // A fixed text (a heal zone's one unit a step) is never overwritten by the price.
        if (fixedText is not null)
        {
            fill.FillAmount = 0f;
        }

        return zone.AddComponent(new CircularPayZoneUIController
        {
            PurchaseController = controller,
            PayZoneBottomCanvas = canvasObject,
            PriceTag = fixedText is null ? price : null,
            ShowFreeAtZero = showFree,
            ProgressBar = fixedText is null ? fill : null,
        });
    }
}
