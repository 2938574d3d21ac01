/*
 * Checks bullets from shot to return: what they hit, how long they live, how the pool behind them
 * behaves and when a spawner reports a shot. Gun builds a weapon with its spawner and pool,
 * BulletTemplate supplies the bullet and Standing places targets in the line of fire. Tests either
 * fire through the weapon, after a wait that lets it become ready, or call the spawner directly
 * with a damage and a force. A spawner needs Init with a pool before it can fire. Results are read
 * from the targets' recorded hits and the pool's active count.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Physics;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.Weapons;

public sealed class BulletTests
{
    [Fact]
    public void A_bullet_flies_through_other_kinds_and_hurts_only_the_first_of_its_kind()
    {
        using var test = new TestWorld();
        var gun = Gun(test, out var pool);
        // All three targets stand in the line of fire. The nearest is of another kind and must be
        // passed through, and the farthest must be spared because the bullet is spent on the
        // second.
        var bystander = Standing<OtherTarget>(test, new Vector3(0f, 1f, 3f));
        var first = Standing<RecordingTarget>(test, new Vector3(0f, 1f, 6f));
        var second = Standing<RecordingTarget>(test, new Vector3(0f, 1f, 8f));
        // At a fire rate of 1, this wait is longer than one firing interval, so the shot that
        // follows is not held back.
        test.StepSeconds(1.5f);

        gun.UseWeapon(first, 2f);
        test.StepSeconds(1f);

        Assert.Empty(bystander.Hits);
        // The weapon's damage of 3 is multiplied by the 2 passed to UseWeapon, giving 6.
        Assert.Equal(new[] { 6f }, first.Hits);
        Assert.Empty(second.Hits);
        Assert.Equal(0, pool.GetActiveCount());
    }

    /// <summary>What a bullet hurts is the kind it was fired at, or what derives from it or implements it; it hits the first such in its path.</summary>
    [Theory]
    [InlineData("recording", true, false)]
    [InlineData("other", false, true)]
    [InlineData("any", false, true)]
    public void A_bullet_hurts_only_the_kind_it_was_fired_at(string firedAt, bool hitsRecording, bool hitsOther)
    {
        using var test = new TestWorld();
        var gun = Gun(test, out _);
        var other = Standing<OtherTarget>(test, new Vector3(0f, 1f, 3f));
        var recording = Standing<RecordingTarget>(test, new Vector3(0f, 1f, 6f));
        test.StepSeconds(1.5f);

        // The type argument, not the object passed, decides what can be hurt. The default case
        // passes the recording target but fires at IDamagable, so the other target, nearer at z =
        // 3, takes the hit.
        switch (firedAt)
        {
            case "recording":
                gun.UseWeapon(recording, 1f);
                break;
            case "other":
                gun.UseWeapon(other, 1f);
                break;
            default:
                gun.UseWeapon<IDamagable>(recording, 1f);
                break;
        }

        test.StepSeconds(1f);
        Assert.Equal(hitsOther, other.Hits.Count == 1);
        Assert.Equal(hitsRecording, recording.Hits.Count == 1);
        Assert.True(other.Hits.Count + recording.Hits.Count == 1, "a bullet hits once at most");
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    public void A_bullet_too_fast_to_land_inside_a_thin_target_in_any_step_still_hits_it(float thickness)
    {
        using var test = new TestWorld();
        // The force is 25 times the default, so the bullet covers more than the board's thickness
        // in one step. Checking only where it lands would miss the board; the path between
        // positions has to be tested.
        var gun = Gun(test, out _, force: 25000f);
        var target = test.Create("Board");
        target.Transform.Position = new Vector3(0f, 1f, 7.3f);
        target.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, thickness) });
        var board = target.AddComponent(new RecordingTarget());
        test.StepSeconds(1.5f);

        gun.UseWeapon(board, 1f);
        test.StepSeconds(0.5f);

        Assert.Single(board.Hits);
    }

    [Fact]
    public void Firing_and_flying_from_a_grown_pool_allocates_nothing()
    {
        using var test = new TestWorld();
        var gun = Gun(test, out var pool);
        var target = Standing<RecordingTarget>(test, new Vector3(0f, 1f, 6f));
        // Room for 64 hits keeps the list from growing during the measured run, which would count
        // as an allocation. Two runs of at most four shots each stay well below that.
        target.Hits.Capacity = 64;
        // Steps 40 frames and pulls the trigger on frames 0, 10, 20 and 30.
        void Run()
        {
            for (var i = 0; i < 40; i++)
            {
                if (i % 10 == 0)
                {
                    gun.UseWeapon(target, 1f);
                }

                test.Step();
            }
        }

        test.StepSeconds(1.5f);
        // The first run lets the pool and other buffers reach their working size, so that the
        // second can be held to zero bytes.
        Run();
        var before = System.GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: with no shot landing, zero allocations would prove little.
        Assert.True(target.Hits.Count > 0);
    }

    [Fact]
    public void A_bullet_that_meets_nothing_goes_back_to_its_pool_after_its_life()
    {
        using var test = new TestWorld();
        var gun = Gun(test, out var pool);
        test.StepSeconds(1.5f);

        // This target has no collider, so the bullet cannot meet it; it only supplies the type to
        // fire at.
        gun.UseWeapon(test.Add<RecordingTarget>("Far away"), 1f);
        var shotAt = test.TimeNow;
        // Stops 0.1 seconds short of the default life, while the bullet must still be out. The
        // further 0.2 seconds carry it past the end.
        test.StepUntil(() => test.TimeNow >= shotAt + AbstractBullet.DefaultLifeDuration - 0.1f);
        Assert.Equal(1, pool.GetActiveCount());
        test.StepSeconds(0.2f);
        Assert.Equal(0, pool.GetActiveCount());
    }

    [Fact]
    public void A_spawner_never_handed_a_pool_fires_nothing()
    {
        using var test = new TestWorld();
        var template = BulletTemplate(test);
        var spawner = test.Add("Muzzle", new RiffleBulletSpawner { BulletTemplate = template });
        // The pool exists but is not handed to the spawner through Init, so firing has to do
        // nothing and must not throw.
        var pool = new ObjectPool<AbstractBullet>(template, null, 2);

        spawner.SpawnBullet<RecordingTarget>(1f, 500f);

        Assert.Equal(0, pool.GetActiveCount());
    }

    [Fact]
    public void A_shotgun_fans_five_full_damage_bullets_around_the_muzzle_yaw()
    {
        using var test = new TestWorld();
        var template = BulletTemplate(test);
        var muzzle = test.Create("Muzzle");
        muzzle.Transform.Rotation = MathUtil.FromEuler(0f, 30f, 0f);
        var spawner = muzzle.AddComponent(new ShotgunBulletSpawner { BulletTemplate = template, BulletLifeSpan = 1.5f });
        // The pool starts with three bullets, so a fan of five also makes it grow to five.
        var pool = new ObjectPool<AbstractBullet>(template, null, 3);
        spawner.Init(pool);

        spawner.SpawnBullet<RecordingTarget>(5f, 500f);

        Assert.Equal(5, pool.Pool.Count);
        // Yaws in firing order: the muzzle's 30 degrees plus 45, 0, -45, 20 and -20. The third
        // comes to -15, which reads as 345.
        var expected = new[] { 75f, 30f, 345f, 50f, 10f };
        for (var i = 0; i < expected.Length; i++)
        {
            var bullet = pool.Pool[i];
            Assert.True(bullet.Owner.ActiveSelf);
            Assert.Equal(expected[i], bullet.Transform.EulerAngles.Y, 2);
            Assert.Equal(5f, bullet.BulletDamage);
        }

        // The life span set on the spawner is 1.5 seconds, so after 1.6 the whole fan must be back
        // in the pool.
        test.StepSeconds(1.6f);
        Assert.Equal(0, pool.GetActiveCount());
    }

    /// <summary>A shot is heard once however many bullets it fans into; a muzzle with no bullets fires no shot.</summary>
    [Theory]
    [InlineData("gun", true, 1)]
    [InlineData("shotgun", true, 1)]
    [InlineData("gun", false, 0)]
    [InlineData("shotgun", false, 0)]
    public void Each_shot_that_leaves_the_muzzle_raises_fired_once(string kind, bool handedPool, int expected)
    {
        using var test = new TestWorld();
        var template = BulletTemplate(test);
        AbstractBulletSpawner spawner = kind == "shotgun"
            ? test.Add("Muzzle", new ShotgunBulletSpawner { BulletTemplate = template })
            : test.Add("Muzzle", new RiffleBulletSpawner { BulletTemplate = template });
        if (handedPool)
        {
            spawner.Init(new ObjectPool<AbstractBullet>(template, null, 2));
        }

        var heard = new List<AbstractBulletSpawner>();
        spawner.Fired += heard.Add;

        spawner.SpawnBullet<RecordingTarget>(1f, 500f);

        // The count settles the cases without a pool, since the check below passes on an empty
        // list. For a real shot, that check makes sure the event carries the spawner that fired.
        Assert.Equal(expected, heard.Count);
        Assert.All(heard, s => Assert.Same(spawner, s));
    }

    /// <summary>
    /// The gun sits at height 1, level with the targets' centres, and fires along +Z. The pool is
    /// handed back so that tests can count the bullets in flight.
    /// </summary>
    private static RangedWeapon Gun(TestWorld test, out ObjectPool<AbstractBullet> pool, float force = 1000f)
    {
        var template = BulletTemplate(test);
        var obj = test.Create("Gun");
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        var spawner = obj.AddComponent(new RiffleBulletSpawner { BulletTemplate = template });
        pool = new ObjectPool<AbstractBullet>(template, null, 2);
        spawner.Init(pool);
        return obj.AddComponent(new RangedWeapon { FireRate = 1f, Damage = 3f, BulletSpeed = force, BulletSpawner = spawner });
    }

    private static AbstractBullet BulletTemplate(TestWorld test)
    {
        // Bullets are built in the test's own world, so stepping it moves them. Their collider is
        // a trigger, which lets them pass through a target of another kind without being stopped.
        var root = SceneObject.FromRecipe(() =>
        {
            var obj = new SceneObject(test.World, "Bullet");
            obj.AddComponent(new Rigidbody());
            obj.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
            obj.AddComponent(new RiffleBullet());
            return obj;
        });
        return root.GetComponent<AbstractBullet>()!;
    }

    /// <summary>
    /// The box is 0.5 deep around its position, so a target placed at z = 3 spans 2.75 to 3.25.
    /// </summary>
    private static T Standing<T>(TestWorld test, Vector3 at) where T : Behaviour, new()
    {
        var obj = test.Create(typeof(T).Name);
        obj.Transform.Position = at;
        obj.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 0.5f) });
        return obj.AddComponent(new T());
    }
}
