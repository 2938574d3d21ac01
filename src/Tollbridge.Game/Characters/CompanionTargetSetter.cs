using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using Tollbridge.Engine;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Characters;

/// <summary>
/// A companion's candidates: the enemies of every spawner engaged with the player. It takes them when a
/// spawner notices the player and drops them when that spawner loses it or one of them dies; a dead
/// companion stops listening until it is set up again.
/// </summary>
public sealed class CompanionTargetSetter : AbstractTargetSetter<Enemy>
{
    private readonly Companion _companion;
    private readonly Action<Enemy> _onEnemyDied;
    private readonly Action<EnemySpawner> _onPlayerDetected;
    private readonly Action<EnemySpawner> _onPlayerLost;
    private bool _listening;

    public CompanionTargetSetter(Companion companion, Transform selfT, List<Enemy>? initialEnemies)
        : base(selfT, initialEnemies)
    {
        _companion = companion;
        // Made once: a method group turned into a delegate is a new object at every subscription.
        _onEnemyDied = OnEnemyDied;
        _onPlayerDetected = OnPlayerDetected;
        _onPlayerLost = OnPlayerLost;
        if (companion is not null)
        {
            companion.CompanionInitialized += OnCompanionInitialized;
        }

        // Enemies handed over at the start die like any other: each is dropped when it does.
        for (var i = 0; i < _damagablesInRange.Count; i++)
        {
            WatchDeath(_damagablesInRange[i], true);
        }

        Listen(true);
    }

    public bool IsListening => _listening;

    /// <summary>A destroyed enemy object counts as no target too.</summary>
    public override Enemy? Target
    {
        get
        {
            if (_target is not null && _target.IsDestroyed)
            {
                _target = null;
            }

            return base.Target;
        }
    }

    /// <summary>
    /// Deaf and empty-handed until set up again: a companion lying dead or back in its pool stays off the
    /// enemies' death lists, which would otherwise keep every companion that ever fought them.
    /// </summary>
    public void OnCompanionDead()
    {
        Listen(false);
        ForgetAll();
    }

    /// <summary>Removes one enemy that died.</summary>
    public void OnEnemyDied(Enemy enemy)
    {
        if (enemy is null)
        {
            return;
        }

        enemy.EnemyDied -= _onEnemyDied;
        var at = IndexOf(enemy);
        if (at >= 0)
        {
            _damagablesInRange.RemoveAt(at);
        }
    }

    /// <summary>
    /// Back from its pool the companion missed what the spawners announced meanwhile: its candidates
    /// become the enemies of the spawners engaged with the player now.
    /// </summary>
    private void OnCompanionInitialized()
    {
        Listen(true);
        ForgetAll();
        var spawners = _companion?.PlayerData?.Player is { } player ? player.EnemySpawners : null;
        if (spawners is null)
        {
            return;
        }

        for (var i = 0; i < spawners.Count; i++)
        {
            if (spawners[i].IsAlive())
            {
                OnPlayerDetected(spawners[i]);
            }
        }
    }

    private void OnPlayerDetected(EnemySpawner spawner)
    {
        if (spawner is null || !spawner.IsWatching(_companion?.PlayerData))
        {
            return;
        }

        ReserveRoomFor(spawner);
        var enemies = spawner.Enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy is not null && IndexOf(enemy) < 0)
            {
                _damagablesInRange.Add(enemy);
                WatchDeath(enemy, true);
            }
        }
    }

    private void OnPlayerLost(EnemySpawner spawner)
    {
        if (spawner is null || !spawner.IsWatching(_companion?.PlayerData))
        {
            return;
        }

        var enemies = spawner.Enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy is null)
            {
                continue;
            }

            var at = IndexOf(enemy);
            if (at < 0)
            {
                continue;
            }

            if (ReferenceEquals(_target, enemy))
            {
                _target = null;
            }

            _damagablesInRange.RemoveAt(at);
            WatchDeath(enemy, false);
        }
    }

    /// <summary>
    /// Where <paramref name="enemy"/> stands among the candidates, or -1. Enemies are equal only to themselves,
    /// so this is the list's own search without asking every candidate whether it equals the one sought,
    /// which fetched each of them from memory: a squad of hundreds searches its lists at every death and
    /// every engagement.
    /// </summary>
    private int IndexOf(Enemy enemy)
    {
        var list = CollectionsMarshal.AsSpan(_damagablesInRange);
        for (var i = 0; i < list.Length; i++)
        {
            if (ReferenceEquals(list[i], enemy))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Room for <paramref name="count"/> candidates, made ahead of the fights so that none grows the list.</summary>
    public void ReserveCandidates(int count)
    {
        if (_damagablesInRange.Capacity < count)
        {
            _damagablesInRange.Capacity = count;
        }
    }

    /// <summary>
    /// Room for every place of the camps engaged now and of the one joining: grown enemy by enemy, every
    /// companion of the squad would allocate each time more guards stand in the engaged camps than before.
    /// </summary>
    private void ReserveRoomFor(EnemySpawner joining)
    {
        var need = joining.PlaceCount;
        var engaged = _companion?.PlayerData?.Player is { } player ? player.EnemySpawners : null;
        if (engaged is not null)
        {
            for (var i = 0; i < engaged.Count; i++)
            {
                if (engaged[i].IsAlive() && !ReferenceEquals(engaged[i], joining))
                {
                    need += engaged[i].PlaceCount;
                }
            }
        }

        need = Math.Max(need, _damagablesInRange.Count + joining.Enemies.Count);
        if (_damagablesInRange.Capacity < need)
        {
            // Twice what it held before at least, so one more camp joining later rarely grows it again.
            _damagablesInRange.Capacity = Math.Max(need, 2 * _damagablesInRange.Capacity);
        }
    }

    private void ForgetAll()
    {
        for (var i = 0; i < _damagablesInRange.Count; i++)
        {
            WatchDeath(_damagablesInRange[i], false);
        }

        _damagablesInRange.Clear();
        _target = null;
    }

    private void WatchDeath(Enemy enemy, bool watch)
    {
        if (enemy is null)
        {
            return;
        }

        // Never doubled: a second engagement of the same spawner finds the enemy listed already.
        enemy.EnemyDied -= _onEnemyDied;
        if (watch)
        {
            enemy.EnemyDied += _onEnemyDied;
        }
    }

    private void Listen(bool listen)
    {
        if (listen == _listening)
        {
            return;
        }

        if (listen)
        {
            EnemySpawner.PlayerDetected += _onPlayerDetected;
            EnemySpawner.PlayerLost += _onPlayerLost;
        }
        else
        {
            EnemySpawner.PlayerDetected -= _onPlayerDetected;
            EnemySpawner.PlayerLost -= _onPlayerLost;
        }

        _listening = listen;
    }
}
