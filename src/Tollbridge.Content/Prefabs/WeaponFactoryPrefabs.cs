using System;
using Tollbridge.Engine;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// The weapon factories of a level: one scene object per kind, named as the capture rewards look them
/// up, each pooling its kind's weapon together with that weapon's bullets.
/// </summary>
public static class WeaponFactoryPrefabs
{
    public const string CrowbarFactoryName = "CrowbarFactory";
    public const string GunFactoryName = "GunFactory";
    public const string ShotgunFactoryName = "ShotgunWeaponFactory";
    public const string RifleFactoryName = "RiffleWeaponFactory";

    /// <summary>The factory object's name for a kind; null for bare hands, which nobody makes.</summary>
    public static string? FactoryName(WeaponType kind) => kind switch
    {
        WeaponType.Melee => CrowbarFactoryName,
        WeaponType.Gun => GunFactoryName,
        WeaponType.Shotgun => ShotgunFactoryName,
        WeaponType.Rifle => RifleFactoryName,
        _ => null,
    };

    /// <summary>The weapon template of a kind (outside every scene); null for bare hands.</summary>
    public static AbstractWeapon? WeaponTemplate(WeaponType kind, CharacterAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // One bullet template per weapon template: every copy of the weapon names the same one.
        var bullet = kind switch
        {
            WeaponType.Gun => BulletTemplate(assets, 0.45f),
            WeaponType.Shotgun => BulletTemplate(assets, 0f),
            WeaponType.Rifle => BulletTemplate(assets, 0.75f),
            _ => null,
        };
        Func<SceneObject>? recipe = kind switch
        {
            WeaponType.Melee => () => WeaponPrefabs.BuildCrowbar(assets),
            WeaponType.Gun => () => WeaponPrefabs.BuildGun(assets, bullet, animationTimed: true),
            WeaponType.Shotgun => () => WeaponPrefabs.BuildShotgun(assets, bullet),
            WeaponType.Rifle => () => WeaponPrefabs.BuildRifle(assets, bullet),
            _ => null,
        };
        return recipe is null ? null : SceneObject.FromRecipe(recipe).GetComponent<AbstractWeapon>();
    }

    /// <summary>
    /// Builds the factory of <paramref name="kind"/> in <paramref name="world"/>'s active scene; null for
    /// bare hands. <paramref name="weaponData"/> overrides the price when set.
    /// </summary>
    public static WeaponFactory? Spawn(World world, WeaponType kind, CharacterAssets assets, WeaponData? weaponData = null, int startSize = WeaponFactory.DefaultStartSize)
    {
        ArgumentNullException.ThrowIfNull(world);
        var name = FactoryName(kind);
        if (name is null)
        {
            return null;
        }

        world.MakeCurrent();
        var template = WeaponTemplate(kind, assets);
        var root = new SceneObject(name);
        root.AddComponent(new WeaponFactory { WeaponToSpawn = template, WeaponData = weaponData, StartSize = startSize });
        world.Spawn(root);
        return root.GetComponent<WeaponFactory>();
    }

    /// <summary>One factory of every kind, in kind order.</summary>
    public static void SpawnAll(World world, CharacterAssets assets)
    {
        foreach (var kind in WeaponKinds.All)
        {
            Spawn(world, kind, assets);
        }
    }

    private static AbstractBullet? BulletTemplate(CharacterAssets assets, float streak) =>
        SceneObject.FromRecipe(() => WeaponPrefabs.BuildBullet(assets, streak)).GetComponent<AbstractBullet>();
}
