/*
 * Assembles a shop that is bought at a pay zone and then produces money packs. The walls, awning,
 * coin and counter hang from one building object, while the pack grid, pool, pay zone and for-sale
 * sign hang from the root, apart from it. The zone's purchase controller links the parts: the
 * sign, the Store component and the production component receive the same instance. The zone must
 * therefore be built before those three.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>
/// A shop with a striped green awning and a gold coin sign over the door. Bought, it raises the player's
/// limits and drops money packs on a grid in front of it (+Z); its pay zone lies to the front right.
/// </summary>
public static class StorePrefab
{
    public const int PacksInRow = 3;
    public const int Rows = 2;
    public const float PackSpacing = 0.9f;
    /// <summary>
    /// The x of 0.9 is half the width of the default grid, three columns with two gaps of 0.9.
    /// Other column counts or spacings passed to Build don't move this origin.
    /// </summary>
    public static readonly Vector3 GridOrigin = new(0.9f, 0f, 2.6f);
    /// <summary>
    /// Keeps the pad beside the shop: at its default size of 2.6 it starts at x = 2.1, and the
    /// walls end at 2.
    /// </summary>
    public static readonly Vector3 ZoneOffset = new(3.4f, 0f, 2.2f);

    /// <summary>The for-sale board stands by the counter, low enough to stay in view beside the shop.</summary>
    public static readonly Vector3 SignOffset = new(-1.3f, 1.6f, 2.8f);

    public static SceneObject Build(EconomyAssets assets, PlayerData? playerData, int price, int moneyBoost, int resourcePlaceBoost, int companionBoost, float timeBetweenPacks, int columns = PacksInRow, int rows = Rows, float spacing = PackSpacing, float rowSpacing = PackSpacing, bool hideBuilding = false)
    {
        System.ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject("Store");
        var building = EconomyParts.House(root, "Shop", Vector3.Zero, new Vector3(4f, 2.5f, 3.2f), assets.Wall, assets.Roof, assets);
        // Five stripes 0.8 wide, centred from -1.6 to 1.6, cover the shop's width of 4 exactly;
        // even indexes are green, so both ends are.
        for (var i = 0; i < 5; i++)
        {
            var stripe = i % 2 == 0 ? assets.Awning : assets.WallWhite;
            var awning = PrefabParts.Mesh(building, "Awning", PrimitiveShape.Box, new Vector3(-1.6f + (i * 0.8f), 1.95f, 1.95f), new Vector3(0.8f, 0.08f, 0.9f), stripe, shadows: false);
            awning.Transform.LocalRotation = MathUtil.FromEuler(-18f, 0f, 0f);
        }

        var sign = PrefabParts.Mesh(building, "Coin", PrimitiveShape.Cylinder, new Vector3(0f, 2.85f, 1.7f), new Vector3(0.9f, 0.1f, 0.9f), assets.Gold, shadows: false);
        // A cylinder stands upright, so a quarter turn makes the coin's round face look forward.
        // Its front is then at z = 1.75, where the mark's back begins.
        sign.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        PrefabParts.Mesh(building, "CoinMark", PrimitiveShape.Box, new Vector3(0f, 2.85f, 1.77f), new Vector3(0.12f, 0.55f, 0.04f), assets.Money, shadows: false);
        PrefabParts.Mesh(building, "Counter", PrimitiveShape.Box, new Vector3(0f, 0.5f, 1.9f), new Vector3(2.6f, 1f, 0.5f), assets.Wood);

        // The grid's origin faces the shop, so its rows step away from the door.
        var origin = PrefabParts.Child(root, "PackGrid", GridOrigin);
        // The half turn also flips the sideways axis: the origin's local +X points to the shop's
        // -X.
        origin.Transform.LocalRotation = MathUtil.FromEuler(0f, 180f, 0f);
        // The pool starts with two packs more than a full grid holds, so 3 columns by 2 rows gives
        // 8.
        var factory = MoneyPackPrefab.Factory(root, "MoneyFactory", assets, fake: false, startSize: (columns * rows) + 2);

        var zone = PayZonePrefab.Build(new StorePurchaseController { FullPrice = price, PlayerData = playerData }, "STORE", assets, showFree: true);
        zone.Transform.SetParent(root.Transform, false);
        zone.Transform.LocalPosition = ZoneOffset;
        // Cannot be null here, since PayZonePrefab.Build has just added the controller to the
        // zone's root.
        var controller = zone.GetComponent<AbstractPurchaseController>()!;
        var forSale = WorldLabelPrefabs.StoreSign(controller);
        forSale.Transform.SetParent(root.Transform, false);
        forSale.Transform.LocalPosition = SignOffset;

        root.AddComponent(new Store
        {
            PurchaseController = controller,
            Building = building,
            HideBuilding = hideBuilding,
            PlayerData = playerData,
            MoneyCountBoost = moneyBoost,
            ResourcePlaceCountBoost = resourcePlaceBoost,
            CompanionCountBoost = companionBoost,
        });
        // Takes the same columns and rows that sized the pool, so the two stay in step when a
        // caller changes them.
        root.AddComponent(new StoreResourceProductionController
        {
            PurchaseController = controller,
            ResourceFactory = factory,
            FirstOrigin = origin.Transform,
            ResourceInRowCount = columns,
            MaxRowCount = rows,
            ResourceDistance = spacing,
            RowDistance = rowSpacing,
            TimeBetweenSpawn = timeBetweenPacks,
        });
        return root;
    }
}
