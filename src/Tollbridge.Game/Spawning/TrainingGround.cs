using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Spawning;

/// <summary>
/// A practice yard: keeps its places filled with training dummies, and while the player is near it the
/// squad fights them as it would a guarded spawner's enemies. It notices the player with its own player
/// detector and lets go of it a grace time after it was last seen.
/// </summary>
public sealed class TrainingGround : AbstractSpawner<TrainingDummy>, ITargetGroup
{
    public const float DefaultExitTime = 1.5f;

    /// <summary>Class-wide: a ground noticed the player; the squad takes its dummies as targets.</summary>
    public static event Action<TrainingGround>? PlayerDetected;

    /// <summary>Class-wide: a ground lost the player or left play; its dummies are no longer targets.</summary>
    public static event Action<TrainingGround>? PlayerLost;

    private EntityData? _dummyData;
    private PlayerDetector? _playerDetector;
    private bool _isEngaged;
    private float _playerDetectedTime;
    private float _exitTime = DefaultExitTime;
    private readonly List<TrainingDummy> _dummies = new();

    public EntityData? DummyData
    {
        get => _dummyData;
        init => _dummyData = value;
    }

    public float ExitTime
    {
        get => _exitTime;
        init => _exitTime = value;
    }

    public bool IsEngaged => _isEngaged;

    public IReadOnlyList<TrainingDummy> Dummies => _dummies;

    public IReadOnlyList<IDamagable> Targets => _dummies;

    public override void Init()
    {
        if (_isInit)
        {
            return;
        }

        if (!_npcFactory.IsAlive())
        {
            _npcFactory = World.FindObjectOfType<TrainingDummyFactory>(true);
            if (_npcFactory is null)
            {
                return;
            }
        }

        base.Init();
        _playerDetector = GetComponent<PlayerDetector>();
        LayOutPlaces(_spawnCount, localRotation: false);
        StartSpawning();
    }

    public override TrainingDummy? Spawn()
    {
        var dummy = base.Spawn();
        if (dummy is null)
        {
            return null;
        }

        dummy.Ground = this;
        dummy.Init(_dummyData);
        _dummies.Add(dummy);
        return dummy;
    }

    public override void RemoveFromPlaces(TrainingDummy npc)
    {
        base.RemoveFromPlaces(npc);
        _dummies.Remove(npc);
    }

    protected override void Update()
    {
        base.Update();
        if (!_playerDetector.IsAlive())
        {
            return;
        }

        var now = Time.TimeNow;
        if (_playerDetector!.ClosestDamagable is { IsDead: false })
        {
            if (!_isEngaged)
            {
                _playerDetector.SetAggro();
                _isEngaged = true;
                PlayerDetected?.Invoke(this);
            }

            _playerDetectedTime = now;
        }
        else if (_isEngaged && now > _playerDetectedTime + _exitTime)
        {
            Disengage();
        }
    }

    /// <summary>A ground that leaves play lets go of the squad at once.</summary>
    protected override void OnDisable() => Disengage();

    private void Disengage()
    {
        if (!_isEngaged)
        {
            return;
        }

        if (_playerDetector.IsAlive())
        {
            _playerDetector!.SetDefault();
        }

        _isEngaged = false;
        PlayerLost?.Invoke(this);
    }
}
