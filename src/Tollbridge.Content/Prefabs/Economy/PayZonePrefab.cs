using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Economy;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>
/// A square pad on the ground with a gold rim: stand on it to pay. What it buys is written across its
/// top, its price in the middle under a money sign, and a ring fills as the price goes down.
/// </summary>
public static class PayZonePrefab
{
    public const string ObjectName = "PayZone";
    public const float DefaultSize = 2.6f;

    /// <summary>The zone with <paramref name="controller"/> on its trigger; <paramref name="fixedText"/> replaces the price.</summary>
    public static SceneObject Build(AbstractPurchaseController controller, string title, EconomyAssets assets, float size = DefaultSize, bool heal = false, string? fixedText = null)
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

        // The canvas lies flat on the pad, 100 units a metre.
        var canvasObject = PrefabParts.Child(root, "Label", new Vector3(0f, 0.07f, 0f));
        canvasObject.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        var units = size * 100f;
        canvasObject.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Size = new Vector2(units, units) });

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
        var price = priceObject.AddComponent(new TextLabel { FontSize = units * 0.2f, Color = ColorRgba.White, Bold = true, AutoSize = true });

        var titleObject = PrefabParts.Child(canvasObject, "Title", Vector3.Zero);
        // Offsets from the middle: every widget of the label is placed against the pad's centre.
        titleObject.AddComponent<RectPlacement>().Pin(new Vector2(0.5f, 0.5f), new Vector2(0f, units * 0.36f), new Vector2(units * 0.92f, units * 0.18f));
        titleObject.AddComponent(new TextLabel { Text = title, FontSize = units * 0.16f, Color = heal ? new ColorRgba(0.8f, 1f, 0.8f) : new ColorRgba(1f, 0.93f, 0.6f), Bold = true, AutoSize = true });

        canvasObject.AddComponent(new PayZoneLabel { Controller = controller, Price = price, Fill = fill, FixedText = fixedText });
        return root;
    }
}
