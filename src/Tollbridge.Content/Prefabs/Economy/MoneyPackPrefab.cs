using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Economy;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>
/// A bundle of green notes with a paper band round its middle: the money pack on the ground, and its
/// look-alike (no collider, nothing to pick up) that flies from the stack to a pay zone.
/// </summary>
public static class MoneyPackPrefab
{
    public const string ObjectName = "MoneyPack";
    public const string FakeObjectName = "FakeMoneyPack";
    public static readonly Vector3 Size = new(0.5f, 0.14f, 0.3f);

    public static SceneObject Build(EconomyAssets assets) => Build(assets, fake: false);

    public static SceneObject BuildFake(EconomyAssets assets) => Build(assets, fake: true);

    /// <summary>A pool of packs under <paramref name="parent"/>, made when the factory wakes.</summary>
    public static MoneyFactory Factory(SceneObject parent, string name, EconomyAssets assets, bool fake, int startSize)
    {
        var template = SceneObject.FromRecipe(() => Build(assets, fake)).GetComponent<MoneyPack>();
        var obj = PrefabParts.Child(parent, name, Vector3.Zero);
        return obj.AddComponent(new MoneyFactory { MoneyPackTemplate = template, StartSize = startSize });
    }

    private static SceneObject Build(EconomyAssets assets, bool fake)
    {
        System.ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject(fake ? FakeObjectName : ObjectName) { Layer = fake ? PrefabLayers.Default : PrefabLayers.MoneyPack };
        root.AddComponent<MoneyPack>();
        if (!fake)
        {
            // Generous, so walking past a pack picks it up.
            root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.8f, 0.6f, 0.8f), Center = new Vector3(0f, 0.3f, 0f) });
        }

        PrefabParts.Mesh(root, "Notes", PrimitiveShape.Box, new Vector3(0f, Size.Y * 0.5f, 0f), Size, assets.Money, shadows: !fake);
        PrefabParts.Mesh(root, "Band", PrimitiveShape.Box, new Vector3(0f, Size.Y * 0.5f, 0f), new Vector3(0.12f, Size.Y + 0.02f, Size.Z + 0.02f), assets.MoneyBand, shadows: false);
        return root;
    }
}
