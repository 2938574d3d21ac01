/*
 * Checks the weapon factories, the weapons they hand out, and the timing of attacks. Every test
 * spawns a factory into the shared world for one weapon kind; the later two then take a weapon
 * from it and switch it on. The timing test also builds a minimal armed character with Character,
 * starts its attack, and compares the moments the weapon's CanAttack flips with the strike windows
 * of the clip. The character's animator and the factories use the same CharacterAssets.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Content.Tests.Prefabs;

public sealed class WeaponFactoryPrefabsTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(3);
    private readonly CharacterAssets _assets = new();

    public WeaponFactoryPrefabsTests()
    {
        _world.Scenes.Add("Range", _ => { });
        _world.Scenes.LoadSceneImmediate(0);
    }

    [Theory]
    [InlineData(WeaponType.Melee, "CrowbarFactory")]
    [InlineData(WeaponType.Gun, "GunFactory")]
    [InlineData(WeaponType.Shotgun, "ShotgunWeaponFactory")]
    [InlineData(WeaponType.Rifle, "RiffleWeaponFactory")]
    [InlineData(WeaponType.Unarmed, null)]
    [InlineData((WeaponType)7, null)]
    public void Each_kind_has_its_factory_object_by_name_and_bare_hands_none(WeaponType kind, string? name)
    {
        Assert.Equal(name, WeaponFactoryPrefabs.FactoryName(kind));
        var factory = WeaponFactoryPrefabs.Spawn(_world, kind, _assets);
        // A missing factory gives null here, so this one line covers both cases: a named kind
        // needs a factory with that name, and a kind with a null name must produce no factory.
        Assert.Equal(name, factory?.Owner.Name);
        if (name is not null)
        {
            Assert.Same(factory, _world.FindObjectsOfType<WeaponFactory>().Find(f => f.Owner.Name == name));
        }
    }

    [Theory]
    [InlineData(WeaponType.Melee, false)]
    [InlineData(WeaponType.Gun, false)]
    [InlineData(WeaponType.Shotgun, true)]
    [InlineData(WeaponType.Rifle, false)]
    public void Each_weapon_has_its_look_its_grip_and_for_guns_a_flashing_muzzle_loaded_from_the_factory(WeaponType kind, bool fans)
    {
        var factory = WeaponFactoryPrefabs.Spawn(_world, kind, _assets)!;
        var weapon = factory.GetWeapon()!;
        weapon.Owner.SetActive(true);

        Assert.Equal(kind, weapon.WeaponType);
        Assert.False(string.IsNullOrEmpty(weapon.WeaponName));
        Assert.False(string.IsNullOrEmpty(weapon.WeaponSprite));
        var looks = new List<MeshRenderer>();
        weapon.Owner.GetComponentsInChildren(looks);
        Assert.True(looks.Count >= 2, "a weapon is built of a few parts");
        // Melee stops here, because the checks below concern bullets, muzzle flash and the ranged
        // grip.
        if (kind == WeaponType.Melee)
        {
            Assert.IsType<MeleeWeapon>(weapon);
            return;
        }

        var ranged = Assert.IsAssignableFrom<RangedWeapon>(weapon);
        Assert.IsAssignableFrom<IAnimationBasedWeapon>(weapon);
        // The hold point must be the weapon's own root transform, not a child of it.
        Assert.Same(weapon.Transform, ranged.HoldPoint);
        Assert.Equal(WeaponKinds.IsTwoHandedRanged(kind), ranged.IsTwoHanded);
        var spawner = ranged.BulletSpawner!;
        Assert.Equal(fans, spawner is ShotgunBulletSpawner);
        Assert.NotNull(spawner.BulletTemplate);
        Assert.NotNull(spawner.MuzzleFlash);

        ((IAnimationBasedWeapon)weapon).ToggleCanAttack(true);
        weapon.UseWeapon<Player>(null!, 1f);
        // Counts the bullets active in the factory's pool after one use: five for the shotgun, one
        // for the other guns.
        Assert.Equal(fans ? 5 : 1, factory.BulletPool!.GetActiveCount());
        Assert.True(spawner.MuzzleFlash!.IsPlaying);
    }

    /// <summary>
    /// An attacking character's weapon may strike exactly while the attack clip's windows are open, with
    /// melee played at its swing speed: the events land where the figure's swing and recoil are drawn.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Melee)]
    [InlineData(WeaponType.Gun)]
    [InlineData(WeaponType.Shotgun)]
    [InlineData(WeaponType.Rifle)]
    public void An_attacking_weapon_may_strike_only_inside_the_clip_strike_windows(WeaponType kind)
    {
        var factory = WeaponFactoryPrefabs.Spawn(_world, kind, _assets)!;
        var (character, driver, animator) = Character();
        var weapon = factory.GetWeapon()!;
        weapon.Owner.SetActive(true);
        character.WeaponController!.SetWeapon(weapon);
        _world.Tick(Frame);
        driver.SetAttack(true);

        // Clip times at which the weapon became able to strike and stopped being able to, in the
        // order they were seen.
        var opens = new List<float>();
        var closes = new List<float>();
        var was = weapon.CanAttack;
        var clipSeconds = CharacterAnimation.ClipLength(kind);
        // Runs for 1.05 times the clip length, so a window that closes near the clip's end is
        // still seen. The character must be in the attack state from the first tick on.
        for (var i = 0; i < (int)(clipSeconds * 1.05f / Frame); i++)
        {
            _world.Tick(Frame);
            var now = weapon.CanAttack;
            var info = animator.GetStateInfo(0);
            Assert.Equal(CharacterAnimation.AttackState(kind), info.StateName);
            if (now != was)
            {
                (now ? opens : closes).Add(info.ClipTime);
            }

            was = now;
        }

        // Windows come as a flat list of pairs, opening at even and closing at odd positions, so
        // four values mean two windows and two entries in each list.
        var windows = CharacterAnimation.StrikeWindows(kind).ToArray();
        Assert.Equal(windows.Length / 2, opens.Count);
        Assert.Equal(windows.Length / 2, closes.Count);
        // A flip is noticed only after a tick, so it may be seen late but not early. The allowance
        // is one and a half frames as a share of the clip: 0.025 for a one-second clip. Melee
        // multiplies it by Speed because a faster swing covers more of the clip per frame; at
        // speed 2 it would be 0.05.
        var slack = 1.5f * Frame / clipSeconds * (kind == WeaponType.Melee ? ((MeleeWeapon)weapon).Speed : 1f);
        for (var w = 0; w < opens.Count; w++)
        {
            Assert.InRange(opens[w], windows[2 * w], windows[2 * w] + slack);
            Assert.InRange(closes[w], windows[2 * w + 1], windows[2 * w + 1] + slack);
        }
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds the smallest character that can hold a weapon and play attacks. Melee and ranged
    /// weapons share one hold point, so the same figure serves every kind. The parts are connected
    /// before spawning, and FinishSetUp runs only once the object is in the world.
    /// </summary>
    private (ArmedCharacter Character, AnimationController Driver, Animator Animator) Character()
    {
        _world.MakeCurrent();
        var root = new SceneObject("Fighter");
        var hold = PrefabParts.Child(root, "Hold", new Vector3(0.3f, 0.8f, 0.4f));
        var holder = root.AddComponent(new DefaultWeaponController { MeleeWeaponHoldPoint = hold.Transform, RangedWeaponHoldPoint = hold.Transform });
        var animator = root.AddComponent(new Animator { Graph = _assets.AnimatorGraph });
        var driver = root.AddComponent(new AnimationController { Animator = animator, AnimatorData = _assets.AnimatorData });
        var character = root.AddComponent(new ArmedCharacter { WeaponController = holder, AnimationController = driver });
        _world.Spawn(root);
        character.FinishSetUp();
        Assert.NotNull(hold.GetComponent<HeldItemAnchor>());
        return (character, driver, animator);
    }

    /// <summary>A character with nothing but a holder and an animation driver.</summary>
    private sealed class ArmedCharacter : AbstractEntity
    {
        /// <summary>
        /// Completes the entity's set-up by hand. The flag is set before the callback, so code that
        /// runs from it already sees an initialised entity.
        /// </summary>
        public void FinishSetUp()
        {
            _isInit = true;
            OnEntityInitialized();
        }
    }
}
