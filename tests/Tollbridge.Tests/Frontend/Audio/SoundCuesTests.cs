/*
 * Raises game events in a small world and checks which sounds SoundCues asks for, in which order
 * and at what pitch. The test class is itself the sound sink: SoundCues calls Play on it, Play
 * appends a name to _log, and the tests compare that list. Events raised on a channel are heard at
 * once, while delayed sounds and the search for new scene objects need Frames to move the world
 * and the cues on. xUnit builds a new instance for each case, so the world and log start fresh.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Frontend.Audio;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Tests.Frontend.Audio;

public sealed class SoundCuesTests : IDisposable, ISoundSink
{
    /// <summary>
    /// Sixty calls make one second, so the frame counts in the tests read as time: 30 frames are
    /// half a second.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly World _world = new(3);
    private readonly List<string> _log = new();
    private readonly EventChannels _channels;
    private readonly SoundCues _cues;

    /// <summary>
    /// The scene is loaded before the channels are fetched and the cues built, so SoundCues starts
    /// on a world that already has a current scene. Scene index 0 is this "Level", which the reload
    /// test loads again.
    /// </summary>
    public SoundCuesTests()
    {
        _world.Scenes.Add("Level", _ => { });
        _world.Scenes.LoadSceneImmediate(0);
        _channels = RunAssets.Channels(_world);
        _cues = new SoundCues(_world, this);
    }

    /// <summary>
    /// Indexed by the effect's number, which holds only while the enum counts up from zero without
    /// gaps or repeated values. Keeping the names ready lets Play log without building a string, as
    /// the allocation test needs.
    /// </summary>
    private static readonly string[] Names = Enum.GetNames<SoundEffect>();

    /// <summary>
    /// An unaltered pitch logs the bare name, and another pitch adds it with two decimals, such as
    /// "PayTick x1.03". The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    void ISoundSink.Play(SoundEffect effect, float pitch) =>
        _log.Add(pitch == 1f ? Names[(int)effect] : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{effect} x{pitch:0.00}"));

    /// <summary>
    /// The cues go first, while the world they listen to still exists.
    /// </summary>
    public void Dispose()
    {
        _cues.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// The cues update after the world's tick, so they see what that same frame changed.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _world.Tick(Frame);
            _cues.Update();
        }
    }

    public static TheoryData<string, string> Channels => new()
    {
        { "picked", "PickUp" },
        { "hired", "Purchase" },
        { "companion died", "Death" },
        { "captured", "Capture" },
        { "won", "Win" },
    };

    /// <summary>
    /// No frame is run between the event and the assertion, so the sound must come from inside the
    /// raise itself. The "won" row is served by the default branch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Channels))]
    public void Each_run_channel_has_its_sound(string raised, string heard)
    {
        switch (raised)
        {
            case "picked":
                _channels.MoneyPicked.RaiseEvent();
                break;
            case "hired":
                _channels.CompanionHired.RaiseEvent();
                break;
            case "companion died":
                _channels.CompanionDied.RaiseEvent();
                break;
            case "captured":
                _channels.SpawnerCapturedAt.OnValueChanged(Vector3.One);
                break;
            default:
                _channels.PlayerWon.RaiseEvent();
                break;
        }

        Assert.Equal(new[] { heard }, _log);
    }

    /// <summary>
    /// Sixteen payments make only eight ticks: the two of a pair come together and count as one,
    /// and the pairs lie four frames, about 67 ms, apart. Each tick climbs by 0.03, reaching 1.21
    /// at the eighth; after a further second of quiet the ninth is back at the plain pitch, logged
    /// without a number.
    /// </summary>
    [Fact]
    public void A_fast_drain_ticks_at_a_steady_pace_climbing_in_pitch_and_starts_low_again_after_a_pause()
    {
        for (var i = 0; i < 8; i++)
        {
            _channels.MoneyPaid.RaiseEvent();
            _channels.MoneyPaid.RaiseEvent();
            Frames(4);
        }

        Frames(60);
        _channels.MoneyPaid.RaiseEvent();

        Assert.Equal(new[] { "PayTick", "PayTick x1.03", "PayTick x1.06", "PayTick x1.09", "PayTick x1.12", "PayTick x1.15", "PayTick x1.18", "PayTick x1.21", "PayTick" }, _log);
    }

    [Theory]
    [InlineData(false, new[] { "Hit", "Death", "Lose" })]
    [InlineData(true, new[] { "Hit", "Death" })]
    public void The_player_s_death_is_a_hit_a_fall_and_the_lose_tune_unless_dying_is_a_goal(bool mustNotDie, string[] heard)
    {
        // Set before the death, because the choice whether the lose tune follows depends on it:
        // true leaves the tune out.
        _channels.MustNotDie.OnValueChanged(mustNotDie);
        _channels.PlayerDied.RaiseEvent();
        Assert.Equal(new[] { "Hit", "Death" }, _log);
        // The tune comes late, so the log is checked once before and once after these 40 frames,
        // two thirds of a second.
        Frames(40);
        Assert.Equal(heard, _log);
    }

    [Fact]
    public void A_purchase_heard_in_the_scene_sounds_once_and_a_reload_lets_go_of_the_old_scene()
    {
        var zone = _world.CreateObject("Pay zone").AddComponent(new AbstractPurchaseController { FullPrice = 100, PlayerData = new PlayerData() });
        // One frame lets the cues find the new zone; a payment before that would have no listener
        // on it yet.
        Frames(1);
        Assert.Equal(1, _cues.PurchaseControllers);

        zone.Pay(100);
        Assert.Equal(new[] { "Purchase" }, _log);

        // Loading the same scene again destroys the zone, and one frame later the cues must have
        // dropped it, or they would hold on to objects of a dead scene.
        _world.Scenes.LoadSceneImmediate(0);
        Frames(1);
        Assert.Equal(0, _cues.PurchaseControllers);
    }

    /// <summary>
    /// The first frame uses up the initial search, so the companion made afterwards depends on a
    /// repeated one. It is switched off before that search runs, which shows that inactive objects
    /// are found too. 31 frames are 517 ms, just over the half second allowed.
    /// </summary>
    [Fact]
    public void Pooled_controllers_made_later_are_found_within_half_a_second()
    {
        Frames(1);
        var later = _world.CreateObject("Companion").AddComponent(new AbstractPurchaseController { FullPrice = 50, PlayerData = new PlayerData() });
        later.Owner.SetActive(false);
        Frames(31);
        later.SetPurchasePaid(true);
        Assert.Equal(new[] { "Purchase" }, _log);
    }

    [Fact]
    public void Listening_allocates_nothing_per_frame_once_warm()
    {
        _world.CreateObject("Pay zone").AddComponent(new AbstractPurchaseController { FullPrice = 100, PlayerData = new PlayerData() });
        var rifle = Muzzle(new RiffleBulletSpawner { BulletTemplate = Bullet() });
        // Room for the whole run up front, since a growing list would allocate and be counted
        // against the cues.
        _log.Capacity = 1024;
        // Every pooled bullet has flown once before counting starts.
        for (var i = 0; i < 300; i++)
        {
            Frames(1);
            if (i % 10 == 0)
            {
                rifle.SpawnBullet<Enemy>(1f, 10f);
            }
        }

        // The counter covers this thread only. The second loop does the same work as the warm-up,
        // with a pick-up added every tenth frame, and both sounds must arrive at plain pitch or
        // Play would build a string.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            _world.Tick(Frame);
            _cues.Update();
            if (i % 10 == 0)
            {
                _channels.MoneyPicked.RaiseEvent();
                rifle.SpawnBullet<Enemy>(1f, 10f);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_hit_that_leaves_a_fighter_standing_thuds_and_a_raider_s_fall_is_heard()
    {
        // Health goes 5, 3, 1 and then below zero. The frame after Init lets the cues find the
        // enemy before the first blow, and OnDied is called by hand to bring the fall.
        var enemy = _world.CreateObject("Enemy").AddComponent(new Enemy());
        enemy.Init(new EnemyData { BaseHealth = 5f });
        Frames(1);
        Assert.True(_cues.Characters >= 1);

        enemy.Damage(2f);
        Frames(10);
        enemy.Damage(2f);
        enemy.Damage(2f);
        enemy.OnDied();

        // Two hits that leave it standing thud; the fatal third leaves the sound to the fall.
        Assert.Equal(new[] { "Hit", "Hit", "Death" }, _log);
    }

    [Fact]
    public void Each_companion_a_weapon_zone_arms_is_heard_as_a_purchase()
    {
        // Added after "Level", so it has index 1, which the next line loads.
        _world.Scenes.Add("Sandbox:armory-tour", Tollbridge.Content.Sandboxes.SandboxCatalog.Get("armory-tour", 0));
        _world.Scenes.LoadSceneImmediate(1);
        var armed = 0;
        var heardWhenArmed = 0;
        // Runs for at most 1200 frames, or 20 seconds, and stops once three companions are armed.
        for (var frame = 0; frame < 60 * 20 && armed < 3; frame++)
        {
            var before = _log.Count;
            Frames(1);
            var now = ArmedCompanions();
            if (now > armed)
            {
                armed = now;
                // Only entries logged in the frame where the count rose are searched, so a
                // purchase sound that comes a frame late does not count. Other purchases may fall
                // in the same frame, hence "at least three" below.
                heardWhenArmed += _log.GetRange(before, _log.Count - before).FindAll(e => e == "Purchase").Count;
            }
        }

        Assert.True(_cues.WeaponSpawners > 0);
        Assert.Equal(3, armed);
        Assert.True(heardWhenArmed >= 3, $"heard {heardWhenArmed} purchases as companions were armed");
    }

    private int ArmedCompanions()
    {
        var count = 0;
        foreach (var companion in _world.FindObjectsOfType<Companion>())
        {
            if (companion.IsHired && companion.WeaponController is { CurrentWeapon: not Tollbridge.Game.Weapons.UnarmedWeapon })
            {
                count++;
            }
        }

        return count;
    }

    [Fact]
    public void A_volley_cracks_once_a_rifle_squad_is_held_to_a_few_voices_and_a_shotgun_booms()
    {
        var rifles = new AbstractBulletSpawner[8];
        for (var i = 0; i < rifles.Length; i++)
        {
            rifles[i] = Muzzle(new RiffleBulletSpawner { BulletTemplate = Bullet() });
        }

        var shotgun = Muzzle(new ShotgunBulletSpawner { BulletTemplate = Bullet() });
        Frames(1);
        Assert.Equal(9, _cues.Muzzles);

        // Volleys at 0, 33, 50, 100, 150 and 333 ms: the second is merged into the first and the fifth
        // finds three shots already sounding within the window.
        int[] framesBetween = { 2, 1, 3, 3, 11 };
        // Six volleys of eight rifles are 48 shots, yet only those at 0, 50, 100 and 333 ms add a
        // crack, one each. The shotgun fires half a second later, clear of them.
        Volley(rifles);
        for (var i = 0; i < framesBetween.Length; i++)
        {
            Frames(framesBetween[i]);
            Volley(rifles);
        }

        Frames(30);
        shotgun.SpawnBullet<Enemy>(1f, 10f);

        Assert.Equal(new[] { "Gunshot", "Gunshot", "Gunshot", "Gunshot", "ShotgunBlast" }, _log);
    }

    /// <summary>
    /// The three muzzles use the same spawner type, so only the RangedWeapon above them can tell
    /// the sounds apart; the loose one has none and falls back to the plain gunshot. Half a second
    /// between shots keeps them from being merged.
    /// </summary>
    [Fact]
    public void A_rifle_cracks_apart_from_a_pistol_though_both_fire_single_bullets()
    {
        var pistol = HeldMuzzle(WeaponType.Gun);
        var rifle = HeldMuzzle(WeaponType.Rifle);
        var loose = Muzzle(new RiffleBulletSpawner { BulletTemplate = Bullet() });
        Frames(1);

        pistol.SpawnBullet<Enemy>(1f, 10f);
        Frames(30);
        rifle.SpawnBullet<Enemy>(1f, 10f);
        Frames(30);
        loose.SpawnBullet<Enemy>(1f, 10f);

        Assert.Equal(new[] { "Gunshot", "RifleCrack", "Gunshot" }, _log);
    }

    /// <summary>
    /// Puts the muzzle beneath an object carrying the weapon, the link through which its kind can
    /// be found.
    /// </summary>
    private AbstractBulletSpawner HeldMuzzle(WeaponType kind)
    {
        var weapon = _world.CreateObject(kind.ToString());
        weapon.AddComponent(new RangedWeapon { WeaponType = kind });
        var muzzle = Muzzle(new RiffleBulletSpawner { BulletTemplate = Bullet() });
        muzzle.Transform.SetParent(weapon.Transform);
        return muzzle;
    }

    private static void Volley(AbstractBulletSpawner[] rifles)
    {
        for (var i = 0; i < rifles.Length; i++)
        {
            rifles[i].SpawnBullet<Enemy>(1f, 10f);
        }
    }

    /// <summary>
    /// Gives the spawner a pool made from its own template, so callers must set BulletTemplate
    /// first.
    /// </summary>
    private AbstractBulletSpawner Muzzle(AbstractBulletSpawner spawner)
    {
        _world.CreateObject("Muzzle").AddComponent(spawner);
        spawner.Init(new ObjectPool<AbstractBullet>(spawner.BulletTemplate!, null, 40));
        return spawner;
    }

    /// <summary>
    /// The recipe builds a fresh object on every call rather than handing out a shared one. It
    /// needs the body, the trigger collider and the bullet together to make a working bullet.
    /// </summary>
    private AbstractBullet Bullet()
    {
        var root = SceneObject.FromRecipe(() =>
        {
            var obj = new SceneObject(_world, "Bullet");
            obj.AddComponent(new Rigidbody());
            obj.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
            obj.AddComponent(new RiffleBullet());
            return obj;
        });
        return root.GetComponent<AbstractBullet>()!;
    }

    /// <summary>
    /// The class's own Dispose runs afterwards, so SoundCues must also bear being disposed twice.
    /// The listener count shows that it really unsubscribed, not merely fell silent.
    /// </summary>
    [Fact]
    public void Once_disposed_nothing_is_heard()
    {
        _cues.Dispose();
        _channels.MoneyPicked.RaiseEvent();
        _channels.PlayerWon.RaiseEvent();
        Assert.Empty(_log);
        Assert.Equal(0, _channels.MoneyPicked.EventRaised.ListenerCount);
    }
}
