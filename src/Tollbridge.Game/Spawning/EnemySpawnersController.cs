using System;
using System.Collections.Generic;
using Tollbridge.Engine;

namespace Tollbridge.Game.Spawning;

/// <summary>
/// Watches a group of enemy spawners and reports how many are captured. It initialises while none is
/// captured yet, so restored captures arrive later through the same path as captures in play.
/// </summary>
public sealed class EnemySpawnersController : Behaviour
{
    public bool AllCaptured { get; private set; }

    /// <summary>(captured, total) of the group.</summary>
    public event Action<int, int>? ProgressChanged;

    public event Action? AllSpawnersCaptured;

    public event Action? SpawnerConrollerInitialized;

    private EnemySpawner[]? _attachedSpawners;
    private List<EnemySpawner>? _activeSpawners;
    private bool _isInit;

    public IReadOnlyList<EnemySpawner>? AttachedSpawners
    {
        get => _attachedSpawners;
        init => _attachedSpawners = value is null ? null : [.. value];
    }

    public void Init()
    {
        if (_isInit || _attachedSpawners is null)
        {
            return;
        }

        _activeSpawners = new List<EnemySpawner>();
        AllCaptured = true;
        for (var i = 0; i < _attachedSpawners.Length; i++)
        {
            var spawner = _attachedSpawners[i];
            if (spawner is null || spawner.IsCaptured)
            {
                continue;
            }

            // Stays attached: a false value is ignored, and a spawner freed and captured again was
            // already taken off the active list.
            spawner.CapturedValueChanged += captured =>
            {
                if (captured)
                {
                    RemoveFromActive(spawner);
                }
            };
            _activeSpawners.Add(spawner);
            AllCaptured = false;
        }

        ProgressChanged?.Invoke(_attachedSpawners.Length - _activeSpawners.Count, _attachedSpawners.Length);
        SpawnerConrollerInitialized?.Invoke();
        _isInit = true;
    }

    private void RemoveFromActive(EnemySpawner spawner)
    {
        if (_activeSpawners is null || _attachedSpawners is null)
        {
            return;
        }

        _activeSpawners.Remove(spawner);
        var total = _attachedSpawners.Length;
        ProgressChanged?.Invoke(total - _activeSpawners.Count, total);
        if (_activeSpawners.Count > 0)
        {
            return;
        }

        AllSpawnersCaptured?.Invoke();
        AllCaptured = true;
    }
}
