using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Frontend.Audio;

/// <summary>
/// Listens to the run and says it out loud: the run's channels (money picked and paid, hires, deaths,
/// captures, the win), and the purchase controllers, weapon spawners, characters and gun muzzles of the
/// scene (a weapon zone never completes: each companion it arms is its purchase), found again when a
/// scene loads and every half second for pooled ones. A later system that wants a sound adds one subscription here.
/// </summary>
internal sealed class SoundCues : IDisposable
{
    /// <summary>Pay ticks closer than this (real seconds) are merged: a fast drain ticks, it does not buzz.</summary>
    public const double TickGap = 0.06;

    /// <summary>Ticks within this of the last one climb in pitch while the player keeps paying.</summary>
    public const double TickRun = 0.3;

    /// <summary>The lose tune comes as the lose screen opens, after the fall.</summary>
    public const double LoseDelay = 0.5;

    /// <summary>Hits closer than this (real seconds) are merged: a brawl thuds, it does not rattle.</summary>
    public const double HitGap = 0.08;

    /// <summary>Shots closer than this (real seconds) are merged: a volley cracks once, it does not smear.</summary>
    public const double ShotGap = 0.04;

    /// <summary>At most this many shots are voiced in any <see cref="ShotWindow"/>: a squad of rifles crackles, it does not roar.</summary>
    public const int ShotVoices = 3;

    /// <summary>The span, in real seconds, that <see cref="ShotVoices"/> counts over.</summary>
    public const double ShotWindow = 0.25;

    private const int RescanFrames = 30;

    private readonly World _world;
    private readonly ISoundSink _sink;
    private readonly EventChannels _channels;
    private readonly List<AbstractPurchaseController> _found = new(32);
    private readonly List<AbstractPurchaseController> _hooked = new(32);
    private readonly HashSet<AbstractPurchaseController> _hookedSet = new();
    private readonly List<WeaponSpawner> _foundArmories = new(16);
    private readonly List<WeaponSpawner> _hookedArmories = new(16);
    private readonly HashSet<WeaponSpawner> _hookedArmorySet = new();
    private readonly WeaponSpawner.CompanionArmedEventHandler _onArmed;
    private readonly List<AbstractEntity> _foundCharacters = new(64);
    private readonly List<AbstractEntity> _hookedCharacters = new(64);
    private readonly HashSet<AbstractEntity> _hookedCharacterSet = new();
    private readonly Action<AbstractEntity> _onDamaged;
    private readonly Action<Enemy> _onEnemyDied;
    private double _lastHit = double.NegativeInfinity;
    private readonly List<AbstractBulletSpawner> _foundMuzzles = new(32);
    private readonly List<AbstractBulletSpawner> _hookedMuzzles = new(32);
    // Each muzzle with the weapon it sits on, found once when hooked: a rifle and a pistol share a muzzle kind.
    private readonly Dictionary<AbstractBulletSpawner, AbstractWeapon?> _hookedMuzzleSet = new();
    private readonly Action<AbstractBulletSpawner> _onFired;

    // When the last few voiced shots started, oldest overwritten first.
    private readonly double[] _shotTimes = new double[ShotVoices];
    private int _nextShot;
    private readonly Action _onPicked;
    private readonly Action _onPaid;
    private readonly Action _onHired;
    private readonly Action _onCompanionDied;
    private readonly Action _onPlayerDied;
    private readonly Action _onWon;
    private readonly Action _onPurchase;
    private readonly Action<Vector3> _onCaptured;
    private readonly Action<bool> _onMustNotDie;
    private Scene? _scene;
    private int _framesToScan;
    private double _lastTick = double.NegativeInfinity;
    private int _tickStreak;
    private double _loseAt = double.NaN;
    private bool _mustNotDie;
    private bool _disposed;

    public SoundCues(World world, ISoundSink sink)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(sink);
        _world = world;
        _sink = sink;
        _channels = RunAssets.Channels(world);
        _scene = world.Scenes.ActiveScene;
        _onPicked = () => Play(SoundEffect.PickUp);
        _onPaid = PayTick;
        _onHired = () => Play(SoundEffect.Purchase);
        _onCompanionDied = () => Play(SoundEffect.Death);
        _onPlayerDied = PlayerDied;
        _onWon = Won;
        _onPurchase = () => Play(SoundEffect.Purchase);
        _onArmed = () => Play(SoundEffect.Purchase);
        _onCaptured = _ => Play(SoundEffect.Capture);
        _onMustNotDie = value => _mustNotDie = value;
        _onDamaged = Damaged;
        _onEnemyDied = _ => Play(SoundEffect.Death);
        _onFired = Fired;
        Array.Fill(_shotTimes, double.NegativeInfinity);

        _channels.MoneyPicked.EventRaised.AddListener(_onPicked);
        _channels.MoneyPaid.EventRaised.AddListener(_onPaid);
        _channels.CompanionHired.EventRaised.AddListener(_onHired);
        _channels.CompanionDied.EventRaised.AddListener(_onCompanionDied);
        _channels.PlayerDied.EventRaised.AddListener(_onPlayerDied);
        _channels.PlayerWon.EventRaised.AddListener(_onWon);
        _channels.SpawnerCapturedAt.ValueChanged.AddListener(_onCaptured);
        _channels.MustNotDie.ValueChanged.AddListener(_onMustNotDie);
    }

    /// <summary>How many purchase controllers are heard now.</summary>
    public int PurchaseControllers => _hooked.Count;

    /// <summary>How many weapon spawners are heard now.</summary>
    public int WeaponSpawners => _hookedArmories.Count;

    /// <summary>How many characters are heard now.</summary>
    public int Characters => _hookedCharacters.Count;

    /// <summary>How many gun muzzles are heard now.</summary>
    public int Muzzles => _hookedMuzzles.Count;

    /// <summary>Once per frame, after the world's frame: follows scene loads and plays what was put off.</summary>
    public void Update()
    {
        if (_disposed)
        {
            return;
        }

        var scene = _world.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            UnhookPurchases();
            UnhookArmories();
            UnhookCharacters();
            UnhookMuzzles();
            _loseAt = double.NaN;
            _framesToScan = 0;
        }

        if (--_framesToScan <= 0)
        {
            _framesToScan = RescanFrames;
            HookPurchases();
            HookArmories();
            HookCharacters();
            HookMuzzles();
        }

        if (!double.IsNaN(_loseAt) && _world.Time.RealTimePrecise >= _loseAt)
        {
            _loseAt = double.NaN;
            Play(SoundEffect.Lose);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _channels.MoneyPicked.EventRaised.RemoveListener(_onPicked);
        _channels.MoneyPaid.EventRaised.RemoveListener(_onPaid);
        _channels.CompanionHired.EventRaised.RemoveListener(_onHired);
        _channels.CompanionDied.EventRaised.RemoveListener(_onCompanionDied);
        _channels.PlayerDied.EventRaised.RemoveListener(_onPlayerDied);
        _channels.PlayerWon.EventRaised.RemoveListener(_onWon);
        _channels.SpawnerCapturedAt.ValueChanged.RemoveListener(_onCaptured);
        _channels.MustNotDie.ValueChanged.RemoveListener(_onMustNotDie);
        UnhookPurchases();
        UnhookArmories();
        UnhookCharacters();
        UnhookMuzzles();
    }

    private void Play(SoundEffect effect) => _sink.Play(effect, 1f);

    private void PayTick()
    {
        var now = _world.Time.RealTimePrecise;
        var since = now - _lastTick;
        if (since < TickGap)
        {
            return;
        }

        _tickStreak = since <= TickRun ? Math.Min(_tickStreak + 1, 12) : 0;
        _lastTick = now;
        _sink.Play(SoundEffect.PayTick, 1f + (_tickStreak * 0.03f));
    }

    /// <summary>The single hit that fells the player, the fall, and (unless dying is a goal's business) the lose tune.</summary>
    private void PlayerDied()
    {
        Play(SoundEffect.Hit);
        Play(SoundEffect.Death);
        if (!_mustNotDie)
        {
            _loseAt = _world.Time.RealTimePrecise + LoseDelay;
        }
    }

    private void Won()
    {
        _loseAt = double.NaN;
        Play(SoundEffect.Win);
    }

    private void HookPurchases()
    {
        for (var i = _hooked.Count - 1; i >= 0; i--)
        {
            if (_hooked[i].IsDestroyed)
            {
                _hookedSet.Remove(_hooked[i]);
                _hooked.RemoveAt(i);
            }
        }

        _found.Clear();
        _world.FindObjectsOfType(_found, includeInactive: true);
        for (var i = 0; i < _found.Count; i++)
        {
            var controller = _found[i];
            if (_hookedSet.Add(controller))
            {
                controller.PurchaseCompleted += _onPurchase;
                _hooked.Add(controller);
            }
        }

        _found.Clear();
    }

    private void HookArmories()
    {
        for (var i = _hookedArmories.Count - 1; i >= 0; i--)
        {
            if (_hookedArmories[i].IsDestroyed)
            {
                _hookedArmorySet.Remove(_hookedArmories[i]);
                _hookedArmories.RemoveAt(i);
            }
        }

        _foundArmories.Clear();
        _world.FindObjectsOfType(_foundArmories, includeInactive: true);
        for (var i = 0; i < _foundArmories.Count; i++)
        {
            var spawner = _foundArmories[i];
            if (_hookedArmorySet.Add(spawner))
            {
                spawner.CompanionArmed += _onArmed;
                _hookedArmories.Add(spawner);
            }
        }

        _foundArmories.Clear();
    }

    private void UnhookArmories()
    {
        for (var i = 0; i < _hookedArmories.Count; i++)
        {
            _hookedArmories[i].CompanionArmed -= _onArmed;
        }

        _hookedArmories.Clear();
        _hookedArmorySet.Clear();
    }

    /// <summary>A hit that leaves the character standing; the fatal one is the death's to voice.</summary>
    private void Damaged(AbstractEntity entity)
    {
        if (entity is null || entity.CurrentHealth <= 0f)
        {
            return;
        }

        var now = _world.Time.RealTimePrecise;
        if (now - _lastHit < HitGap)
        {
            return;
        }

        _lastHit = now;
        Play(SoundEffect.Hit);
    }

    /// <summary>One shot, unless it comes on the heels of the last or the recent ones already fill the voices.</summary>
    private void Fired(AbstractBulletSpawner spawner)
    {
        var now = _world.Time.RealTimePrecise;
        var newest = _shotTimes[(_nextShot + ShotVoices - 1) % ShotVoices];
        if (now - newest < ShotGap || now - _shotTimes[_nextShot] < ShotWindow)
        {
            return;
        }

        _shotTimes[_nextShot] = now;
        _nextShot = (_nextShot + 1) % ShotVoices;
        Play(ShotSound(spawner));
    }

    private SoundEffect ShotSound(AbstractBulletSpawner spawner)
    {
        if (spawner is ShotgunBulletSpawner)
        {
            return SoundEffect.ShotgunBlast;
        }

        return _hookedMuzzleSet.TryGetValue(spawner, out var weapon) && weapon.IsAlive() && weapon!.WeaponType == WeaponType.Rifle
            ? SoundEffect.RifleCrack
            : SoundEffect.Gunshot;
    }

    /// <summary>Weapons come from pools too, so their idle muzzles are heard as well.</summary>
    private void HookMuzzles()
    {
        for (var i = _hookedMuzzles.Count - 1; i >= 0; i--)
        {
            if (_hookedMuzzles[i].IsDestroyed)
            {
                _hookedMuzzleSet.Remove(_hookedMuzzles[i]);
                _hookedMuzzles.RemoveAt(i);
            }
        }

        _foundMuzzles.Clear();
        _world.FindObjectsOfType(_foundMuzzles, includeInactive: true);
        for (var i = 0; i < _foundMuzzles.Count; i++)
        {
            var muzzle = _foundMuzzles[i];
            if (_hookedMuzzleSet.TryAdd(muzzle, muzzle.GetComponentInParent<AbstractWeapon>()))
            {
                muzzle.Fired += _onFired;
                _hookedMuzzles.Add(muzzle);
            }
        }

        _foundMuzzles.Clear();
    }

    private void UnhookMuzzles()
    {
        for (var i = 0; i < _hookedMuzzles.Count; i++)
        {
            _hookedMuzzles[i].Fired -= _onFired;
        }

        _hookedMuzzles.Clear();
        _hookedMuzzleSet.Clear();
    }

    /// <summary>Characters come from pools, so the inactive ones are heard too.</summary>
    private void HookCharacters()
    {
        for (var i = _hookedCharacters.Count - 1; i >= 0; i--)
        {
            if (_hookedCharacters[i].IsDestroyed)
            {
                _hookedCharacterSet.Remove(_hookedCharacters[i]);
                _hookedCharacters.RemoveAt(i);
            }
        }

        _foundCharacters.Clear();
        _world.FindObjectsOfType(_foundCharacters, includeInactive: true);
        for (var i = 0; i < _foundCharacters.Count; i++)
        {
            var character = _foundCharacters[i];
            if (_hookedCharacterSet.Add(character))
            {
                character.Damaged += _onDamaged;
                if (character is Enemy enemy)
                {
                    enemy.EnemyDied += _onEnemyDied;
                }

                _hookedCharacters.Add(character);
            }
        }

        _foundCharacters.Clear();
    }

    private void UnhookCharacters()
    {
        for (var i = 0; i < _hookedCharacters.Count; i++)
        {
            var character = _hookedCharacters[i];
            character.Damaged -= _onDamaged;
            if (character is Enemy enemy)
            {
                enemy.EnemyDied -= _onEnemyDied;
            }
        }

        _hookedCharacters.Clear();
        _hookedCharacterSet.Clear();
    }

    private void UnhookPurchases()
    {
        for (var i = 0; i < _hooked.Count; i++)
        {
            _hooked[i].PurchaseCompleted -= _onPurchase;
        }

        _hooked.Clear();
        _hookedSet.Clear();
    }
}
