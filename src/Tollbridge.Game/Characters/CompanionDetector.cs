using System.Collections.Generic;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Characters;

/// <summary>
/// A companion's view of the fight without looking round: the enemies of the spawner that last noticed
/// the player, read from the spawner's own live list, nearest first; nothing once that spawner lets go.
/// </summary>
public sealed class CompanionDetector : AbstractDamagableDetector<Enemy>
{
    private IReadOnlyList<Enemy>? _enemies;
    private Companion? _companion;
    private bool _listening;

    public IReadOnlyList<Enemy>? Enemies => _enemies;

    public override void Init()
    {
        base.Init();
        _companion ??= GetComponent<Companion>();
        if (!_listening)
        {
            EnemySpawner.PlayerDetected += OnPlayerDetected;
            EnemySpawner.PlayerLost += OnPlayerLost;
            _listening = true;
        }
    }

    /// <summary>The list is the spawner's: there is nothing to search for.</summary>
    public override void Check()
    {
        if (!_isInit)
        {
            Init();
        }
    }

    public override void SetClosestDamagable()
    {
        if (!_isInit)
        {
            Init();
        }

        _closestDamagable = null;
        var list = _enemies;
        if (list is null)
        {
            return;
        }

        var best = float.MaxValue;
        for (var i = 0; i < list.Count; i++)
        {
            var d = GetDistance(list[i]);
            if (_closestDamagable is null || d < best)
            {
                _closestDamagable = list[i];
                best = d;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            EnemySpawner.PlayerDetected -= OnPlayerDetected;
            EnemySpawner.PlayerLost -= OnPlayerLost;
            _listening = false;
        }
    }

    private void OnPlayerDetected(EnemySpawner spawner)
    {
        if (spawner is null || spawner.IsWatching(_companion?.PlayerData))
        {
            _enemies = spawner?.Enemies;
        }
    }

    private void OnPlayerLost(EnemySpawner spawner)
    {
        if (spawner is null || spawner.IsWatching(_companion?.PlayerData))
        {
            _enemies = null;
        }
    }
}
