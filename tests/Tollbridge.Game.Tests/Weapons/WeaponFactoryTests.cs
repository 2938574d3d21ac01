/*
 * Checks how WeaponFactory fills its pools, sets prices and hands out weapons. The private Factory
 * helper builds a gun template, with or without a spawner and a bullet, and wraps it in a factory.
 * Tests then call Init, GetPrice or GetWeapon and inspect WeaponPool and BulletPool. GetWeapon
 * also works without an earlier Init call.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.Weapons;

public sealed class WeaponFactoryTests
{
    /// <summary>
    /// Bullets are pooled only when the gun has a spawner and that spawner has a bullet template:
    /// four weapons then give 4 × 3 = 12. If either is missing there are none.
    /// </summary>
    [Theory]
    [InlineData(true, true, 4, 12)]
    [InlineData(true, false, 4, 0)]
    [InlineData(false, false, 2, 0)]
    public void Set_up_pools_the_weapons_under_the_factory_and_three_bullets_each_at_the_scene_root(bool withSpawner, bool withBullet, int startSize, int bullets)
    {
        using var test = new TestWorld();
        var factory = Factory(test, withSpawner, withBullet, startSize, price: 10);

        factory.Init();
        // The second Init must add nothing: the pool stays at 4 weapons, not 8.
        factory.Init();

        Assert.Equal(startSize, factory.WeaponPool!.Pool.Count);
        foreach (var weapon in factory.WeaponPool.Pool)
        {
            Assert.Same(factory.Transform, weapon.Transform.Parent);
            Assert.False(weapon.Owner.ActiveSelf);
        }

        Assert.Equal(bullets, factory.BulletPool?.Pool.Count ?? 0);
        if (factory.BulletPool is { } pool)
        {
            // Bullets have no parent, unlike the weapons, so no moving factory or holder drags
            // them along.
            Assert.All(pool.Pool, b => Assert.Null(b.Transform.Parent));
        }
    }

    [Fact]
    public void A_factory_without_a_template_hands_out_nothing()
    {
        using var test = new TestWorld();
        var factory = test.Add("Empty factory", new WeaponFactory());

        Assert.Null(factory.GetWeapon());
        // Checked after GetWeapon, so it shows that the failed attempt did not mark the factory as
        // set up.
        Assert.False(factory.IsInit);
        Assert.Equal(0, factory.GetPrice());
    }

    [Theory]
    [InlineData(null, 30)]
    [InlineData(-1, 30)]
    [InlineData(0, 0)]
    [InlineData(15, 15)]
    public void The_price_override_counts_from_zero_up_else_the_template_price(int? overridePrice, int expected)
    {
        using var test = new TestWorld();
        // A null case passes no data at all, while -1 passes data without a usable price; both
        // fall back to the template's 30. Zero is a real price and makes the weapon free.
        var data = overridePrice is { } p ? new WeaponData { Price = p } : null;
        var factory = Factory(test, true, true, 2, price: 30, data);

        Assert.Equal(expected, factory.GetPrice());
        var weapon = factory.GetWeapon()!;
        Assert.Equal(expected, weapon.Price);
        // Weapons come out inactive, and whoever takes one must activate it.
        Assert.False(weapon.Owner.ActiveSelf);
    }

    [Fact]
    public void Weapons_handed_out_fire_from_the_one_shared_bullet_pool_which_grows_when_all_fly()
    {
        using var test = new TestWorld();
        var factory = Factory(test, true, true, 1, price: 0);
        var first = (RangedWeapon)factory.GetWeapon()!;
        // Being active marks the first gun as taken. The pool started with one weapon, so the next
        // GetWeapon has to grow it to two.
        first.Owner.SetActive(true);
        var second = (RangedWeapon)factory.GetWeapon()!;
        second.Owner.SetActive(true);
        Assert.NotSame(first, second);
        Assert.Equal(2, factory.WeaponPool!.Pool.Count);

        // Eight shots leave with no step between them, so no bullet comes back and the three
        // pooled for one weapon cannot suffice. It also shows that UseWeapon does not check the
        // cooldown; callers ask CanAttack first.
        for (var i = 0; i < 4; i++)
        {
            first.UseWeapon<RecordingTarget>(null!, 1f);
            second.UseWeapon<RecordingTarget>(null!, 1f);
        }

        var bullets = factory.BulletPool!;
        Assert.Equal(8, bullets.GetActiveCount());
        Assert.Equal(8, bullets.Pool.Count);
    }

    private static WeaponFactory Factory(TestWorld test, bool withSpawner, bool withBullet, int startSize, int price, WeaponData? data = null)
    {
        var bullet = withBullet ? SceneObject.FromRecipe(() =>
        {
            var obj = new SceneObject(test.World, "Bullet");
            obj.AddComponent(new Rigidbody());
            obj.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
            obj.AddComponent(new RiffleBullet());
            return obj;
        }).GetComponent<AbstractBullet>() : null;
        var template = SceneObject.FromRecipe(() =>
        {
            var obj = new SceneObject(test.World, "Gun");
            // Each run of the recipe makes a new gun with its own spawner, while the bullet
            // template is captured once and shared.
            AbstractBulletSpawner? spawner = withSpawner ? obj.AddComponent(new RiffleBulletSpawner { BulletTemplate = bullet }) : null;
            obj.AddComponent(new RangedWeapon { WeaponName = "Gun", WeaponType = WeaponType.Gun, Price = price, BulletSpawner = spawner, BulletSpeed = 500f });
            return obj;
        }).GetComponent<AbstractWeapon>();
        var factory = test.Create("GunFactory");
        factory.Transform.Position = new Vector3(5f, 0f, 5f);
        return factory.AddComponent(new WeaponFactory { WeaponToSpawn = template, StartSize = startSize, WeaponData = data });
    }
}
