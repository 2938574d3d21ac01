using System;
using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Spawning;

/// <summary>
/// A spawner guarded by its enemies and captured when the last one dies. Its captured state is saved,
/// counted by the goals and watched by its group.
/// </summary>
public class EnemySpawner : Behaviour
{
    private static Action<EnemySpawner>? _playerDetected;

    /// <summary>Class-wide: a spawner noticed the player and its enemies attack.</summary>
    public static event Action<EnemySpawner>? PlayerDetected
    {
        add => _playerDetected += value;
        remove => _playerDetected -= value;
    }

    /// <summary>Class-wide: a spawner lost the player or was captured; its enemies are no longer targets.</summary>
    public static event Action<EnemySpawner>? PlayerLost;

    public event Action<bool>? CapturedValueChanged;

    private Vector3EventMediator? _positionEventMediator;
    private bool _isCaptured;

    public Vector3EventMediator? PositionEventMediator
    {
        get => _positionEventMediator;
        init => _positionEventMediator = value;
    }

    /// <summary>Writing only stores the flag: the save handler restores it before <see cref="Init"/> announces it.</summary>
    public bool IsCaptured
    {
        get => _isCaptured;
        set => _isCaptured = value;
    }

    /// <summary>Run once by the level start-up, after the save handlers have restored <see cref="IsCaptured"/>.</summary>
    public virtual void Init() => SetCaptured(_isCaptured, false);

    /// <summary>Announced even when unchanged, so a restored capture reaches the goals and the group.</summary>
    public void SetCaptured(bool value, bool animate)
    {
        _isCaptured = value;
        if (value)
        {
            PlayerLost?.Invoke(this);
        }

        CapturedValueChanged?.Invoke(_isCaptured);
        if (animate)
        {
            _positionEventMediator?.OnValueChanged(Transform.Position);
        }
    }
}
