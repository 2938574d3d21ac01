using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.UI.Tutorial;

/// <summary>
/// The first level's guide: the arrow points at the companion spawner until two companions are hired,
/// then at the enemy spawner until it is captured, then hides for good. Capturing that spawner, dying
/// or winning finish it at once.
/// </summary>
public sealed class QueuedTargetTutorialController : TutorialArrowController
{
    /// <summary>Companions hired before the arrow moves on to the enemy spawner is more than this.</summary>
    public const int HiredToMoveOn = 1;

    private CompanionSpawner? _companionSpawnerToHireFrom;
    private PlayerData? _playerData;
    private EnemySpawner? _enemySpawnerTarget;
    private TweenAnimation? _spawnerTween;
    private VoidEventMediatorSO? _playerDiedEventMediator;
    private VoidEventMediatorSO? _playerWonEventMediator;
    private Queue<TutorialTarget>? _tutorialTargetQueue;
    private TutorialTarget? _currentTarget;

    public CompanionSpawner? CompanionSpawnerToHireFrom
    {
        get => _companionSpawnerToHireFrom;
        init => _companionSpawnerToHireFrom = value;
    }

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    public EnemySpawner? EnemySpawnerTarget
    {
        get => _enemySpawnerTarget;
        init => _enemySpawnerTarget = value;
    }

    /// <summary>The highlight on the enemy spawner; it stops when the tutorial finishes.</summary>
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

    public TutorialTarget? CurrentTarget => _currentTarget;

    public int TargetsToCome => _tutorialTargetQueue?.Count ?? 0;

    public override void DisableArrow()
    {
        Finish(_spawnerTween);
        Detach();
    }

    protected override void Awake()
    {
        _tutorialTargetQueue = new Queue<TutorialTarget>(2);
        _tutorialTargetQueue.Enqueue(new TutorialTarget(
            _companionSpawnerToHireFrom.IsAlive() ? _companionSpawnerToHireFrom!.Transform : null,
            () => _playerData is not null && _playerData.CompanionCount > HiredToMoveOn));
        _tutorialTargetQueue.Enqueue(new TutorialTarget(
            _enemySpawnerTarget.IsAlive() ? _enemySpawnerTarget!.Transform : null,
            () => _enemySpawnerTarget is { IsCaptured: true }));

        ListenForFinish(_enemySpawnerTarget, _playerDiedEventMediator, _playerWonEventMediator);
    }

    protected override void Update()
    {
        if (TutorialFinished)
        {
            return;
        }

        if (_currentTarget is null)
        {
            if (_tutorialTargetQueue is null || _tutorialTargetQueue.Count == 0)
            {
                DisableArrow();
                return;
            }

            _currentTarget = _tutorialTargetQueue.Dequeue();
            Target = _currentTarget.Target;
        }
        else if (_currentTarget.Condition())
        {
            // The next target is taken next frame; this frame the arrow keeps its heading.
            _currentTarget = null;
        }

        LookAtTarget();
    }

    protected override void OnDestroy() => Detach();

    private void Detach() => StopListening(_enemySpawnerTarget, _playerDiedEventMediator, _playerWonEventMediator);
}
