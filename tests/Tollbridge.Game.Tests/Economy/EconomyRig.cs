/*
 * Builds the small scenes that the economy tests share. A caller creates a TestWorld and a
 * PlayerData, then hands the same data to the stack, the zone and the paying component, so that
 * they work on the same money. A zone and a character placed at one point overlap, which is how a
 * test starts a purchase without moving anything. Factory serves both the packs that can be picked
 * up and the fake ones that only fly.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.Tests.Economy;

/// <summary>Small economy scenes: packs, factories, pay zones and a character that picks up and pays.</summary>
public static class EconomyRig
{
    /// <summary>
    /// Tests build their pick-up and pay-zone masks from these constants, so an object and the mask
    /// looking for it change together.
    /// </summary>
    public const int PackLayer = 11;
    public const int ZoneLayer = 13;

    /// <summary>
    /// The default health equals BaseHealth, so the player starts unhurt, which the paying test
    /// with a full-health zone relies on.
    /// </summary>
    public static PlayerData Data(int money, int max = 1000, float health = 10f)
    {
        var data = new PlayerData { BaseHealth = 10f, BaseMaxMoneyCount = max };
        data.Init(money, max, 0, 0, 0, health);
        return data;
    }

    public static SceneObject PackRecipe(bool collider = true)
    {
        var root = new SceneObject("Pack") { Layer = PackLayer };
        root.AddComponent<MoneyPack>();
        // Without a collider a pack gives a trigger nothing to touch, which keeps fake packs from
        // being picked up.
        if (collider)
        {
            root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.6f, 0.4f, 0.6f) });
        }

        return root;
    }

    public static MoneyFactory Factory(TestWorld test, int size = 4, bool collider = true, int layer = PackLayer)
    {
        var template = SceneObject.FromRecipe(() =>
        {
            var pack = PackRecipe(collider);
            // Replaces the layer set by PackRecipe inside the recipe itself, so what the recipe
            // builds already has the requested layer.
            pack.Layer = layer;
            return pack;
        }).GetComponent<MoneyPack>()!;
        return test.Add("Factory", new MoneyFactory { MoneyPackTemplate = template, StartSize = size });
    }

    /// <summary>A pay zone at <paramref name="at"/>: a 2 m trigger on the pay-zone layer carrying <paramref name="controller"/>.</summary>
    public static T Zone<T>(TestWorld test, T controller, Vector3 at, int layer = ZoneLayer) where T : AbstractPurchaseController
    {
        var obj = test.Create("Zone");
        obj.Layer = layer;
        obj.Transform.Position = at;
        // Reaches 1 m to each side and from the ground up to 2 m, so it encloses the body of a
        // character standing at the same point.
        obj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f), Center = new Vector3(0f, 1f, 0f) });
        return obj.AddComponent(controller);
    }

    /// <summary>A stack with five display objects and a pool of look-alike packs.</summary>
    public static ResourcePoint Stack(TestWorld test, PlayerData data, VoidEventMediatorSO? died = null, VoidEventMediatorSO? respawned = null, Tollbridge.Engine.Rendering.ParticleEffect? burst = null, VoidEventMediatorSO? picked = null, VoidEventMediatorSO? paid = null)
    {
        var fakes = Factory(test, 2, collider: false);
        var displays = new SceneObject[5];
        for (var i = 0; i < displays.Length; i++)
        {
            displays[i] = test.Create("Display" + i);
            displays[i].Transform.Position = new Vector3(0f, 1f + (i * 0.1f), 0f);
        }

        // A channel left null is simply not connected; a test that wants to listen has to pass its
        // own.
        return test.Add("Stack", new ResourcePoint
        {
            PlayerData = data,
            MoneyDisplayObjects = displays,
            FakeMoneyFactory = fakes,
            PlayerDiedEventMediator = died,
            PlayerRespawnedEventMediator = respawned,
            MoneyBurst = burst,
            MoneyPickedEventMediator = picked,
            MoneyPaidEventMediator = paid,
        });
    }

    /// <summary>A character's body standing at <paramref name="at"/>; the test adds its paying component.</summary>
    public static SceneObject Character(TestWorld test, Vector3 at)
    {
        var obj = test.Create("Character");
        obj.Transform.Position = at;
        // A centre at half the height puts the feet at the object's position, so the body stands
        // on the ground.
        obj.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        return obj;
    }
}
