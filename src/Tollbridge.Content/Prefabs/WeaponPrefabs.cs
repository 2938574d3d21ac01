using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// Recipes for the weapon of each kind and its bullets. Each weapon is built around its grip (the
/// object's origin, +Z along the barrel), which the holder puts on the hand's hold point; ranged ones
/// carry a muzzle with their bullet spawner and flash. Bullets are pooled by the weapon's factory.
/// </summary>
public static class WeaponPrefabs
{
    public const string CrowbarName = "Crowbar";
    public const string GunName = "Gun";
    public const string ShotgunName = "Shotgun";
    public const string RifleName = "Rifle";
    public const string BulletName = "Bullet";
    public const string MuzzleName = "Muzzle";
    public const float BulletRadius = 0.12f;

    /// <summary>The force a gun gives its bullets: about 20 units per second for a bullet of mass 1.</summary>
    public const float GunBulletForce = 1000f;

    public const float ShotgunBulletForce = 900f;

    public const float RifleBulletForce = 1500f;

    /// <summary>Pellets fade out after this long, so the fan reads as a short-range blast.</summary>
    public const float ShotgunPelletLife = 0.4f;

    private static readonly Material Wood = new("Wood", new ColorRgba(0.55f, 0.34f, 0.18f));
    private static readonly Material CrowbarPaint = new("CrowbarPaint", new ColorRgba(0.86f, 0.16f, 0.12f));
    private static readonly Material Olive = new("RifleBody", new ColorRgba(0.33f, 0.42f, 0.22f));
    private static readonly Material Dark = new("Gunmetal", new ColorRgba(0.16f, 0.16f, 0.19f));
    private static readonly Material Pellet = new("Pellet", new ColorRgba(1f, 0.62f, 0.2f)) { Unlit = true };
    private static readonly ColorRgba FlashColour = new(1f, 0.86f, 0.35f);

    /// <summary>A bullet: a glowing tracer streak along its flight, with a trigger collider and a body that carries it.</summary>
    public static SceneObject BuildBullet(CharacterAssets assets) => BuildBullet(assets, 0.55f);

    /// <param name="assets">The run's looks.</param>
    /// <param name="streak">Length of the tracer; 0 makes a round pellet.</param>
    public static SceneObject BuildBullet(CharacterAssets assets, float streak)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject(BulletName) { Layer = PrefabLayers.Bullet };
        root.AddComponent(new Rigidbody { Mass = 1f });
        root.AddComponent(new SphereCollider { Radius = BulletRadius, IsTrigger = true });
        root.AddComponent(new RiffleBullet());
        if (streak > 0f)
        {
            // The streak trails behind the bullet's nose, so it reads as flying forward.
            PrefabParts.AddMesh(root, PrimitiveShape.Box, new Vector3(0.07f, 0.07f, streak), new Vector3(0f, 0f, -streak * 0.4f), assets.Bullet, shadows: false);
        }
        else
        {
            PrefabParts.AddMesh(root, PrimitiveShape.Sphere, new Vector3(BulletRadius * 1.6f), Vector3.Zero, Pellet, shadows: false);
        }

        return root;
    }

    /// <summary>
    /// A one-handed gun firing <paramref name="bulletTemplate"/> along its muzzle. Paced by its fire rate,
    /// or, with <paramref name="animationTimed"/>, by the attack animation's strike windows so each shot
    /// leaves with the recoil.
    /// </summary>
    public static SceneObject BuildGun(CharacterAssets assets, AbstractBullet? bulletTemplate, float fireRate = 2f, float damage = 3f, float reach = 7f, bool animationTimed = false, int price = 30)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject(GunName);
        PrefabParts.Mesh(root, "Barrel", PrimitiveShape.Box, new Vector3(0f, 0.04f, 0.16f), new Vector3(0.1f, 0.12f, 0.42f), assets.Metal, shadows: false);
        PrefabParts.Mesh(root, "Grip", PrimitiveShape.Box, new Vector3(0f, -0.06f, 0f), new Vector3(0.08f, 0.18f, 0.1f), Dark, shadows: false);
        var spawner = Muzzle(root, new Vector3(0f, 0.04f, 0.42f), bulletTemplate, 0.8f, null);
        var settings = new RangedSettings(GunName, WeaponType.Gun, "gun", price, fireRate, damage, reach, GunBulletForce, false);
        AddRanged(root, spawner, settings, animationTimed);
        return root;
    }

    /// <summary>A two-handed shotgun: wooden stock and pump, double barrel; each shot fans five pellets.</summary>
    public static SceneObject BuildShotgun(CharacterAssets assets, AbstractBullet? pelletTemplate, float damage = 4f, float reach = 5f, int price = 50)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject(ShotgunName);
        PrefabParts.Mesh(root, "Stock", PrimitiveShape.Box, new Vector3(0f, -0.02f, -0.22f), new Vector3(0.1f, 0.15f, 0.36f), Wood, shadows: false);
        PrefabParts.Mesh(root, "Barrel", PrimitiveShape.Box, new Vector3(0f, 0.05f, 0.3f), new Vector3(0.08f, 0.07f, 0.72f), Dark, shadows: false);
        PrefabParts.Mesh(root, "LowerBarrel", PrimitiveShape.Box, new Vector3(0f, -0.02f, 0.3f), new Vector3(0.08f, 0.06f, 0.7f), Dark, shadows: false);
        PrefabParts.Mesh(root, "Pump", PrimitiveShape.Box, new Vector3(0f, -0.05f, 0.36f), new Vector3(0.11f, 0.07f, 0.24f), Wood, shadows: false);
        var spawner = Muzzle(root, new Vector3(0f, 0.02f, 0.68f), pelletTemplate, 1.4f, ShotgunPelletLife);
        var settings = new RangedSettings(ShotgunName, WeaponType.Shotgun, "shotgun", price, 1f / CharacterAnimation.ClipLength(WeaponType.Shotgun), damage, reach, ShotgunBulletForce, true);
        AddRanged(root, spawner, settings, animationTimed: true);
        return root;
    }

    /// <summary>A two-handed rifle: olive body, long barrel, scope and magazine; it fires a quick pair per attack.</summary>
    public static SceneObject BuildRifle(CharacterAssets assets, AbstractBullet? bulletTemplate, float damage = 3f, float reach = 9f, int price = 70)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject(RifleName);
        PrefabParts.Mesh(root, "Stock", PrimitiveShape.Box, new Vector3(0f, -0.03f, -0.26f), new Vector3(0.09f, 0.16f, 0.3f), Olive, shadows: false);
        PrefabParts.Mesh(root, "Body", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0.12f), new Vector3(0.1f, 0.13f, 0.5f), Olive, shadows: false);
        PrefabParts.Mesh(root, "Barrel", PrimitiveShape.Box, new Vector3(0f, 0.04f, 0.6f), new Vector3(0.045f, 0.045f, 0.5f), Dark, shadows: false);
        PrefabParts.Mesh(root, "Scope", PrimitiveShape.Box, new Vector3(0f, 0.13f, 0.1f), new Vector3(0.06f, 0.06f, 0.26f), Dark, shadows: false);
        PrefabParts.Mesh(root, "Magazine", PrimitiveShape.Box, new Vector3(0f, -0.12f, 0.16f), new Vector3(0.06f, 0.17f, 0.09f), Dark, shadows: false);
        var spawner = Muzzle(root, new Vector3(0f, 0.04f, 0.86f), bulletTemplate, 1f, null);
        // Two strike windows per clip: two shots per clip length.
        var settings = new RangedSettings(RifleName, WeaponType.Rifle, "rifle", price, 2f / CharacterAnimation.ClipLength(WeaponType.Rifle), damage, reach, RifleBulletForce, true);
        AddRanged(root, spawner, settings, animationTimed: true);
        return root;
    }

    /// <summary>A red crowbar held like a club, hook up; it strikes where the chop of the attack animation lands.</summary>
    public static SceneObject BuildCrowbar(CharacterAssets assets, float damage = 3f, float reach = 2f, float swingSpeed = 1.25f, int price = 20)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject(CrowbarName);
        PrefabParts.Mesh(root, "Shaft", PrimitiveShape.Box, new Vector3(0f, 0.32f, 0.04f), new Vector3(0.06f, 0.84f, 0.06f), CrowbarPaint, shadows: false);
        PrefabParts.Mesh(root, "Hook", PrimitiveShape.Box, new Vector3(0f, 0.72f, 0.13f), new Vector3(0.06f, 0.07f, 0.22f), CrowbarPaint, shadows: false);
        PrefabParts.Mesh(root, "Claw", PrimitiveShape.Box, new Vector3(0f, -0.1f, 0.08f), new Vector3(0.05f, 0.05f, 0.12f), assets.Metal, shadows: false);
        root.AddComponent(new MeleeWeapon
        {
            WeaponName = CrowbarName,
            WeaponType = WeaponType.Melee,
            WeaponSprite = "melee",
            Price = price,
            FireRate = swingSpeed / CharacterAnimation.ClipLength(WeaponType.Melee),
            Damage = damage,
            AttackDistance = reach,
            Speed = swingSpeed,
        });
        return root;
    }

    private static AbstractBulletSpawner Muzzle(SceneObject root, Vector3 at, AbstractBullet? bulletTemplate, float flashSize, float? fan)
    {
        var muzzle = PrefabParts.Child(root, MuzzleName, at);
        var flash = muzzle.AddComponent(new ParticleEffect
        {
            PlayOnAwake = false,
            Color = FlashColour,
            BurstCount = 7,
            Size = 0.2f * flashSize,
            Speed = 2.5f * flashSize,
            Gravity = 0f,
            Duration = 0.14f,
        });
        if (fan is { } life)
        {
            return muzzle.AddComponent(new ShotgunBulletSpawner { BulletTemplate = bulletTemplate, SpawnPoint = muzzle.Transform, MuzzleFlash = flash, BulletLifeSpan = life });
        }

        return muzzle.AddComponent(new RiffleBulletSpawner { BulletTemplate = bulletTemplate, SpawnPoint = muzzle.Transform, MuzzleFlash = flash });
    }

    private static void AddRanged(SceneObject root, AbstractBulletSpawner spawner, in RangedSettings s, bool animationTimed)
    {
        RangedWeapon weapon = animationTimed
            ? new AnimationBasedRangedWeapon
            {
                WeaponName = s.Name, WeaponType = s.Kind, WeaponSprite = s.Sprite, Price = s.Price, FireRate = s.FireRate,
                Damage = s.Damage, AttackDistance = s.Reach, BulletSpeed = s.Force, BulletSpawner = spawner, HoldPoint = root.Transform, IsTwoHanded = s.TwoHanded,
            }
            : new RangedWeapon
            {
                WeaponName = s.Name, WeaponType = s.Kind, WeaponSprite = s.Sprite, Price = s.Price, FireRate = s.FireRate,
                Damage = s.Damage, AttackDistance = s.Reach, BulletSpeed = s.Force, BulletSpawner = spawner, HoldPoint = root.Transform, IsTwoHanded = s.TwoHanded,
            };
        root.AddComponent(weapon);
    }

    private readonly record struct RangedSettings(string Name, WeaponType Kind, string Sprite, int Price, float FireRate, float Damage, float Reach, float Force, bool TwoHanded);
}
