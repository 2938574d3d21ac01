using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.UI.Tutorial;

/// <summary>The simple guide: points at one enemy spawner until it is captured, the player dies or wins.</summary>
public sealed class SingleTargetTutorialArrowController : TutorialArrowController
{
    private EnemySpawner? _enemySpawnerTarget;
    private TweenAnimation? _spawnerTween;
    private VoidEventMediatorSO? _playerDiedEventMediator;
    private VoidEventMediatorSO? _playerWonEventMediator;
    private Action<bool>? _onCaptured;
    private Action? _disable;

    public EnemySpawner? EnemySpawnerTarget
    {
        get => _enemySpawnerTarget;
        init => _enemySpawnerTarget = value;
    }

    public TweenAnimation? SpawnerTween
    {
        get => _spawnerTween;
        init => _spawnerTween = value;
    }

    public VoidEventMediatorSO? PlayerDiedEventMediator
    {
        get => _playerDiedEventMediator;
        init => _playerDiedEventMediator = value;
    }

    public VoidEventMediatorSO? PlayerWonEventMediator
    {
        get => _playerWonEventMediator;
        init => _playerWonEventMediator = value;
    }

    /// <summary>Always the enemy spawner; writing changes nothing.</summary>
    public override Transform? Target
    {
        get => _enemySpawnerTarget.IsAlive() ? _enemySpawnerTarget!.Transform : null;
        set
        {
        }
    }

    public override void DisableArrow()
    {
        TutorialFinishing.Finish(this, _spawnerTween);
        TutorialFinished = true;
        Detach();
    }

    protected override void Awake()
    {
        if (_enemySpawnerTarget is not null)
        {
            _enemySpawnerTarget.CapturedValueChanged += _onCaptured ??= OnCaptured;
        }

        _disable ??= DisableArrow;
        _playerDiedEventMediator?.EventRaised.AddListener(_disable);
        _playerWonEventMediator?.EventRaised.AddListener(_disable);
        if (_enemySpawnerTarget is { IsCaptured: true })
        {
            DisableArrow();
        }
    }

    protected override void OnDestroy() => Detach();

    private void OnCaptured(bool captured)
    {
        if (captured)
        {
            DisableArrow();
        }
    }

    private void Detach()
    {
        if (_enemySpawnerTarget is not null && _onCaptured is not null)
        {
            _enemySpawnerTarget.CapturedValueChanged -= _onCaptured;
        }

        if (_disable is not null)
        {
            _playerDiedEventMediator?.EventRaised.RemoveListener(_disable);
            _playerWonEventMediator?.EventRaised.RemoveListener(_disable);
        }
    }
}
