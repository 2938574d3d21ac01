/*
 * Builds a deck and a barrier as sibling objects, adds a pay zone, and gives all three to a Bridge
 * component as purchase, walkable side and obstacle side. The walk surface, planks and rise
 * animation hang under the deck, and the navigation obstacle under the barrier, so switching
 * either object changes its look and its walkability together. Build deactivates neither of them
 * itself. Enabling the deck is also what starts the planks rising.
 */
using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>
/// A plank bridge along local +Z, from its root for <c>length</c> metres. Until it is bought a roped-off
/// barrier with a red board stands at its head and there is only water; bought, it builds itself plank by
/// plank and its deck opens on the walk grid at once. Its pay zone lies just before its head (−Z).
/// </summary>
public static class BridgePrefab
{
    public const float Width = 3.4f;
    public const float ZoneDistance = 2.6f;
    public const string DeckName = "Deck";
    public const string BarrierName = "Barrier";

    public static SceneObject Build(EconomyAssets assets, PlayerData? playerData, int price, float length, AbstractPurchaseController? controller = null, float width = Width)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject("Bridge");
        var deck = PrefabParts.Child(root, DeckName, Vector3.Zero);
        // Boxes are placed by their centre, hence half the length, so the surface starts at the
        // root. It is 1 m narrower than the deck, 2.4 of 3.4 by default, which keeps walkers 0.5 m
        // from the posts on each side.
        deck.AddComponent(new NavSurface
        {
            Shape = NavShape.Box,
            Area = NavArea.Bridge,
            Center = new Vector3(0f, 0f, length * 0.5f),
            Size = new Vector3(width - 1f, 0f, length),
        });
        // The inset of 0.15 is half the beam's width, so its outer face is flush with the deck's
        // edge.
        PrefabParts.Mesh(deck, "Beam", PrimitiveShape.Box, new Vector3(-width * 0.5f + 0.15f, -0.1f, length * 0.5f), new Vector3(0.3f, 0.3f, length), assets.WoodDark, shadows: false);
        PrefabParts.Mesh(deck, "Beam", PrimitiveShape.Box, new Vector3(width * 0.5f - 0.15f, -0.1f, length * 0.5f), new Vector3(0.3f, 0.3f, length), assets.WoodDark, shadows: false);
        // A length of 10 gives 13 planks about 0.77 apart; with planks 0.62 deep that leaves
        // narrow gaps. The minimum of one covers lengths under 0.75 and keeps the division below
        // valid.
        var count = Math.Max(1, (int)(length / 0.75f));
        var planks = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            var z = (i + 0.5f) * length / count;
            // Stored from the near end to the far one, since the build animation delays each plank
            // by its index.
            planks[i] = PrefabParts.Mesh(deck, "Plank", PrimitiveShape.Box, new Vector3(0f, 0.06f, z), new Vector3(width, 0.12f, 0.62f), i % 3 == 0 ? assets.Wood : assets.Plank, shadows: false).Transform;
        }

        // This counts the gaps, not the posts, so the loop runs to posts inclusive. A length of 10
        // gives 3 gaps and 4 posts a side, at 0, 3.33, 6.67 and 10.
        var posts = Math.Max(2, (int)(length / 3f));
        for (var i = 0; i <= posts; i++)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                PrefabParts.Mesh(deck, "Post", PrimitiveShape.Cylinder, new Vector3(side * width * 0.5f, 0.55f, i * length / posts), new Vector3(0.22f, 1.1f, 0.22f), assets.WoodDark, shadows: false);
            }
        }

        for (var side = -1; side <= 1; side += 2)
        {
            PrefabParts.Mesh(deck, "Rope", PrimitiveShape.Box, new Vector3(side * width * 0.5f, 0.95f, length * 0.5f), new Vector3(0.08f, 0.08f, length), assets.Rope, shadows: false);
        }

        // Added once the planks are placed, because the animation records their heights on waking
        // as the ones to rise back to. With 13 planks the last one settles after 0.6 + 0.35 = 0.95
        // s.
        deck.AddComponent(new BridgeBuildAnimation { Planks = planks });

        var barrier = PrefabParts.Child(root, BarrierName, new Vector3(0f, 0f, 0.4f));
        for (var side = -1; side <= 1; side += 2)
        {
            PrefabParts.Mesh(barrier, "Stake", PrimitiveShape.Cylinder, new Vector3(side * (width * 0.5f), 0.6f, 0f), new Vector3(0.25f, 1.2f, 0.25f), assets.WoodDark);
        }

        PrefabParts.Mesh(barrier, "Rope", PrimitiveShape.Box, new Vector3(0f, 0.9f, 0f), new Vector3(width, 0.08f, 0.08f), assets.Warning, shadows: false);
        PrefabParts.Mesh(barrier, "Rope", PrimitiveShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(width, 0.08f, 0.08f), assets.Warning, shadows: false);
        PrefabParts.Mesh(barrier, "Board", PrimitiveShape.Box, new Vector3(0f, 0.7f, 0.05f), new Vector3(1.1f, 0.45f, 0.05f), assets.WallWhite, shadows: false);
        // As wide as the whole deck, so no strip of the narrower walk surface is left open beside
        // it.
        barrier.AddComponent(new NavObstacle { Shape = NavShape.Box, Size = new Vector3(width, 0f, 0.4f) });

        var zone = PayZonePrefab.Build(controller ?? new DefaultPurchaseController { FullPrice = price, PlayerData = playerData }, "BRIDGE", assets);
        zone.Transform.SetParent(root.Transform, false);
        // On the near side of the barrier, so the player can reach the zone and pay while the
        // bridge is still closed.
        zone.Transform.LocalPosition = new Vector3(0f, 0f, -ZoneDistance);
        root.AddComponent(new Bridge
        {
            PurchaseController = zone.GetComponent<AbstractPurchaseController>(),
            WalkableObject = deck,
            ObstacleObject = barrier,
        });
        return root;
    }
}
