using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Economy;

namespace Tollbridge.Game.Spawning;

/// <summary>
/// Watches a group of enemy spawners and reports how many are captured. It initialises while none is
/// captured yet, so restored captures arrive later through the same path as captures in play. When the
/// last of them is captured it opens its vault.
/// </summary>
public sealed class EnemySpawnersController : Behaviour
{
    public bool AllCaptured { get; private set; }

    /// <summary>(captured, total) of the group.</summary>
    public event Action<int, int>? ProgressChanged;

    public event Action? AllSpawnersCaptured;

    public event Action? SpawnerConrollerInitialized;

    private AbstractVault? _vault;
    private EnemySpawner[]? _attachedSpawners;
    private List<EnemySpawner>? _activeSpawners;
    private bool _isInit;
    private Action<bool>?[]? _handlers;

    public AbstractVault? Vault
    {
        get => _vault;
        init => _vault = value;
    }

    public bool IsInit => _isInit;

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
        _handlers = new Action<bool>?[_attachedSpawners.Length];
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
            Action<bool> handler = captured =>
            {
                if (captured)
                {
                    RemoveFromActive(spawner);
                }
            };
            spawner.CapturedValueChanged += handler;
            _handlers[i] = handler;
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

        if (_vault.IsAlive())
        {
            _vault!.OpenVault();
        }

        AllSpawnersCaptured?.Invoke();
        AllCaptured = true;
    }

    protected override void OnDestroy()
    {
        if (_handlers is null || _attachedSpawners is null)
        {
            return;
        }

        for (var i = 0; i < _handlers.Length; i++)
        {
            if (_handlers[i] is { } handler && _attachedSpawners[i] is { } spawner)
            {
                spawner.CapturedValueChanged -= handler;
            }
        }

        _handlers = null;
    }
}
