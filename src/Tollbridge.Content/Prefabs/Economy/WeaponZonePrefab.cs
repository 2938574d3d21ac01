using System;
using Tollbridge.Engine;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>
/// Weapon zones: a pay pad with the weapon turning a metre above it. The paid zone sells its factory's
/// weapon to one companion per full payment at the weapon's price; the free zone, a capture reward,
/// hands out a few for nothing and then switches itself off.
/// </summary>
public static class WeaponZonePrefab
{
    public const string PaidObjectName = "WeaponZone";
    public const string FreeObjectName = "FreeWeaponZone";
    public const string FreeText = "FREE";

    /// <summary>A paid zone selling <paramref name="factory"/>'s weapon; the squad is looked up in the scene.</summary>
    public static SceneObject BuildPaid(WeaponFactory factory, string title, EconomyAssets assets)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var spawner = new WeaponSpawner { WeaponFactory = factory };
        var root = PayZonePrefab.Build(new WeaponPurchaseController { WeaponSpawner = spawner }, title, assets);
        root.Name = PaidObjectName + " " + title;
        root.AddComponent(spawner);
        return root;
    }

    /// <summary>
    /// A free zone, switched off until a capture reward gives it <paramref name="factory"/> (or a factory
    /// of its own kind) and a weapon count; with <paramref name="weaponCount"/> above 0 it opens at once.
    /// </summary>
    public static SceneObject BuildFree(WeaponFactory? factory, string title, EconomyAssets assets, int weaponCount = 0)
    {
        var spawner = new WeaponSpawner { WeaponFactory = factory };
        var controller = new FreeWeaponPurchaseController { WeaponSpawner = spawner };
        var root = PayZonePrefab.Build(controller, title, assets, fixedText: FreeText);
        root.Name = FreeObjectName + " " + title;
        root.AddComponent(spawner);
        if (weaponCount > 0)
        {
            controller.WeaponCount = weaponCount;
            controller.IsEnabled = true;
        }

        return root;
    }
}
