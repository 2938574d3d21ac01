/*
 * Assembles a gate the player can pay to open. The posts hang from the root and stay put, while
 * the frame, bars, braces and navigation obstacle hang from one body that can move as a whole. A
 * marker gives the place where that body ends up, and a pay zone in front carries the purchase
 * controller. The Gate component is added last because it needs the body, the marker and the
 * zone's controller.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>A barred wooden gate between two stone posts that slides aside behind the right post once paid; its pay zone lies in front (+Z).</summary>
public static class GatePrefab
{
    public const float Width = 3.2f;
    public const float Height = 1.9f;
    public const float ZoneDistance = 2.4f;

    /// <summary>
    /// With a controller given, price and playerData are ignored, so the caller must have set those
    /// on the controller itself.
    /// </summary>
    public static SceneObject Build(EconomyAssets assets, PlayerData? playerData, int price, AbstractPurchaseController? controller = null)
    {
        System.ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject("Gate");
        // Puts the posts' inner faces flush with the frame: 1.6 + 0.35 = 1.95, and a post 0.7 wide
        // then starts at 1.6, where the frame ends.
        var postX = Width * 0.5f + 0.35f;
        for (var side = -1; side <= 1; side += 2)
        {
            PrefabParts.Mesh(root, "Post", PrimitiveShape.Box, new Vector3(side * postX, 1.2f, 0f), new Vector3(0.7f, 2.4f, 0.7f), assets.Stone);
            PrefabParts.Mesh(root, "PostCap", PrimitiveShape.Box, new Vector3(side * postX, 2.48f, 0f), new Vector3(0.85f, 0.16f, 0.85f), assets.Iron, shadows: false);
        }

        var body = PrefabParts.Child(root, "GateBody", Vector3.Zero);
        PrefabParts.Mesh(body, "Frame", PrimitiveShape.Box, new Vector3(0f, Height * 0.5f, 0f), new Vector3(Width, Height, 0.18f), assets.Wood);
        for (var i = 0; i < 5; i++)
        {
            // Spreads five bars evenly about the middle, at -1.28, -0.64, 0, 0.64 and 1.28.
            var x = -Width * 0.4f + (i * Width * 0.2f);
            PrefabParts.Mesh(body, "Bar", PrimitiveShape.Box, new Vector3(x, Height * 0.5f, 0.12f), new Vector3(0.1f, Height * 0.95f, 0.08f), assets.Iron, shadows: false);
        }

        PrefabParts.Mesh(body, "Brace", PrimitiveShape.Box, new Vector3(0f, Height * 0.25f, 0.12f), new Vector3(Width * 0.95f, 0.14f, 0.1f), assets.Iron, shadows: false);
        PrefabParts.Mesh(body, "Brace", PrimitiveShape.Box, new Vector3(0f, Height * 0.75f, 0.12f), new Vector3(Width * 0.95f, 0.14f, 0.1f), assets.Iron, shadows: false);
        // Sits on the body rather than the root, so the blocked strip belongs to the part that
        // moves.
        body.AddComponent(new NavObstacle { Shape = NavShape.Box, Size = new Vector3(Width, 0f, 0.4f) });

        // Far enough to clear the opening: moved to x = 4, the frame spans 2.4 to 5.6, just past
        // the right post's outer face at 2.3.
        var end = PrefabParts.Child(root, "GateEnd", new Vector3(Width + 0.8f, 0f, -0.5f));
        var zone = PayZonePrefab.Build(controller ?? new DefaultPurchaseController { FullPrice = price, PlayerData = playerData }, "GATE", assets);
        zone.Transform.SetParent(root.Transform, false);
        zone.Transform.LocalPosition = new Vector3(0f, 0f, ZoneDistance);

        root.AddComponent(new Gate
        {
            PurchaseController = zone.GetComponent<AbstractPurchaseController>(),
            Building = body,
            GateEndPoint = end.Transform,
        });
        return root;
    }
}
