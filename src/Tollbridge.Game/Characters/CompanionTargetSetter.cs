using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Characters;

/// <summary>
/// A companion's candidates: the fighters of every spawner engaged with the player. It takes them when
/// a spawner notices the player and drops them when that spawner loses it; a dead companion stops
/// listening until it is set up again. Training grounds engage the squad the same way, so it has
/// something to practise on.
/// </summary>
public sealed class CompanionTargetSetter : AbstractTargetSetter<IDamagable>
{
    private readonly Companion _companion;
    private bool _listening;
    private readonly List<TrainingGround> _engagedGrounds = new();
    private readonly List<TrainingGround> _groundSearch = new();

    public CompanionTargetSetter(Companion companion, Transform selfT, List<IDamagable>? initialEnemies)
        : base(selfT, initialEnemies)
    {
        _companion = companion;
        if (companion is not null)
        {
            companion.CompanionInitialized += OnCompanionInitialized;
        }

        Listen(true);
    }

    public bool IsListening => _listening;

    /// <summary>Training grounds engaged with the player while this setter listened.</summary>
    public int EngagedGroundCount => _engagedGrounds.Count;

    /// <summary>A destroyed enemy object counts as no target too.</summary>
    public override IDamagable? Target
    {
        get
        {
            if (_target is Component c && c.IsDestroyed)
            {
                _target = null;
            }

            return base.Target;
        }
    }

    /// <summary>A training ground keeps filling its places while engaged: its newest dummies join the choice too.</summary>
    public override void SetTarget()
    {
        for (var i = 0; i < _engagedGrounds.Count; i++)
        {
            AddTargets(_engagedGrounds[i].Targets);
        }

        base.SetTarget();
    }

    public void OnCompanionDead() => Listen(false);

    /// <summary>Takes every fighter of <paramref name="targets"/> not yet a candidate.</summary>
    public void AddTargets(IReadOnlyList<IDamagable>? targets)
    {
        if (targets is null)
        {
            return;
        }

        for (var i = 0; i < targets.Count; i++)
        {
            var enemy = targets[i];
            if (enemy is not null && !_damagablesInRange.Contains(enemy))
            {
                _damagablesInRange.Add(enemy);
            }
        }
    }

    /// <summary>Drops every fighter of <paramref name="targets"/>, the held target first.</summary>
    public void RemoveTargets(IReadOnlyList<IDamagable>? targets)
    {
        if (targets is null)
        {
            return;
        }

        for (var i = 0; i < targets.Count; i++)
        {
            var enemy = targets[i];
            if (enemy is null || !_damagablesInRange.Contains(enemy))
            {
                continue;
            }

            if (ReferenceEquals(_target, enemy))
            {
                _target = null;
            }

            _damagablesInRange.Remove(enemy);
        }
    }

    /// <summary>Removes one fighter that died.</summary>
    public void OnEnemyDied(IDamagable enemy)
    {
        if (enemy is not null)
        {
            _damagablesInRange.Remove(enemy);
        }
    }

    private void OnCompanionInitialized() => Listen(true);

    private void OnPlayerDetected(EnemySpawner spawner) => AddTargets((spawner as ITargetGroup)?.Targets);

    private void OnPlayerLost(EnemySpawner spawner) => RemoveTargets((spawner as ITargetGroup)?.Targets);

    private void OnGroundEngaged(TrainingGround ground)
    {
        if (ground is null || _engagedGrounds.Contains(ground))
        {
            return;
        }

        _engagedGrounds.Add(ground);
        AddTargets(ground.Targets);
    }

    private void OnGroundLost(TrainingGround ground)
    {
        if (ground is not null && _engagedGrounds.Remove(ground))
        {
            RemoveTargets(ground.Targets);
        }
    }

    /// <summary>What happened while the companion was in its pool: take up the grounds engaged now.</summary>
    private void CatchUpWithGrounds()
    {
        for (var i = _engagedGrounds.Count - 1; i >= 0; i--)
        {
            var ground = _engagedGrounds[i];
            if (!ground.IsAlive() || !ground.IsEngaged)
            {
                OnGroundLost(ground);
            }
        }

        if (!_selfT.IsAlive())
        {
            return;
        }

        _selfT.World.FindObjectsOfType(_groundSearch);
        for (var i = 0; i < _groundSearch.Count; i++)
        {
            if (_groundSearch[i].IsEngaged)
            {
                OnGroundEngaged(_groundSearch[i]);
            }
        }

        _groundSearch.Clear();
    }

    private void Listen(bool listen)
    {
        if (listen == _listening)
        {
            return;
        }

        if (listen)
        {
            EnemySpawner.PlayerDetected += OnPlayerDetected;
            EnemySpawner.PlayerLost += OnPlayerLost;
            TrainingGround.PlayerDetected += OnGroundEngaged;
            TrainingGround.PlayerLost += OnGroundLost;
        }
        else
        {
            EnemySpawner.PlayerDetected -= OnPlayerDetected;
            EnemySpawner.PlayerLost -= OnPlayerLost;
            TrainingGround.PlayerDetected -= OnGroundEngaged;
            TrainingGround.PlayerLost -= OnGroundLost;
        }

        _listening = listen;
        if (listen)
        {
            CatchUpWithGrounds();
        }
    }
}
