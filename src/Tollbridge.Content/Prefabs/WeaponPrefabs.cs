using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Prefabs;

/// <summary>Recipes for the gun and its bullet. Bullets are pooled by whoever owns the gun's supply.</summary>
public static class WeaponPrefabs
{
    public const string GunName = "Gun";
    public const string BulletName = "Bullet";
    public const float BulletRadius = 0.12f;

    /// <summary>The force a gun gives its bullets: about 20 units per second for a bullet of mass 1.</summary>
    public const float GunBulletForce = 1000f;

    /// <summary>A bullet: a small glowing ball with a trigger collider and a body that carries it.</summary>
    public static SceneObject BuildBullet(CharacterAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject(BulletName) { Layer = PrefabLayers.Bullet };
        root.AddComponent(new Rigidbody { Mass = 1f });
        root.AddComponent(new SphereCollider { Radius = BulletRadius, IsTrigger = true });
        root.AddComponent(new RiffleBullet());
        PrefabParts.AddMesh(root, PrimitiveShape.Sphere, new Vector3(BulletRadius * 2f), Vector3.Zero, assets.Bullet, shadows: false);
        return root;
    }

    /// <summary>A one-handed gun firing <paramref name="bulletTemplate"/> along its muzzle.</summary>
    public static SceneObject BuildGun(CharacterAssets assets, AbstractBullet? bulletTemplate, float fireRate = 2f, float damage = 3f, float reach = 7f)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var root = new SceneObject(GunName);
        PrefabParts.Mesh(root, "Barrel", PrimitiveShape.Box, new Vector3(0f, 0.04f, 0.16f), new Vector3(0.1f, 0.12f, 0.42f), assets.Metal, shadows: false);
        PrefabParts.Mesh(root, "Grip", PrimitiveShape.Box, new Vector3(0f, -0.06f, 0f), new Vector3(0.08f, 0.18f, 0.1f), assets.Metal, shadows: false);
        var muzzle = PrefabParts.Child(root, "Muzzle", new Vector3(0f, 0.04f, 0.42f));
        var spawner = muzzle.AddComponent(new RiffleBulletSpawner { BulletTemplate = bulletTemplate, SpawnPoint = muzzle.Transform });
        root.AddComponent(new RangedWeapon
        {
            WeaponName = GunName,
            WeaponType = WeaponType.Gun,
            WeaponSprite = "gun",
            FireRate = fireRate,
            Damage = damage,
            AttackDistance = reach,
            BulletSpeed = GunBulletForce,
            BulletSpawner = spawner,
            HoldPoint = root.Transform,
        });
        return root;
    }
}
