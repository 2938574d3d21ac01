using System;
using Tollbridge.Engine;

namespace Tollbridge.Game.Spawning;

/// <summary>
/// The capture zone of an enemy spawner: the moment the spawner reports no live enemy left, it is
/// captured. The count is reported after every spawn (never below 1) and every death.
/// </summary>
public sealed class SpawnPointCaptureController : Behaviour
{
    private Action<float>? _progressChanged;

    /// <summary>Offered to the zone's circle; a capture has no partial progress yet, so nothing raises it.</summary>
    public event Action<float>? ProgressChanged
    {
        add => _progressChanged += value;
        remove => _progressChanged -= value;
    }

    private EnemySpawner? _enemySpawner;
    private bool _isCaptured;

    public EnemySpawner? EnemySpawner
    {
        get => _enemySpawner;
        init => _enemySpawner = value;
    }

    public bool IsCaptured => _isCaptured;

    protected override void Awake()
    {
        if (_enemySpawner.IsAlive())
        {
            _enemySpawner!.EnemiesCountChanged += OnEnemiesCountChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (_enemySpawner.IsAlive())
        {
            _enemySpawner!.EnemiesCountChanged -= OnEnemiesCountChanged;
        }
    }

    private void OnEnemiesCountChanged(int count)
    {
        _isCaptured = count <= 0;
        if (count <= 0 && _enemySpawner.IsAlive())
        {
            _enemySpawner!.SetCaptured(true, animate: true);
        }
    }
}
