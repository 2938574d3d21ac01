/*
 * Ties the arrow's finish to one spawner and two event channels. Awake hands all three to the
 * inherited ListenForFinish, whose handlers call DisableArrow; that finishes the tutorial and then
 * detaches the same three. OnDestroy detaches as well, for an arrow destroyed before its tutorial
 * ended.
 */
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
        // Looked up on each read, so once the spawner is no longer alive the inherited
        // LookAtTarget gets null and leaves the arrow's rotation alone.
        get => _enemySpawnerTarget.IsAlive() ? _enemySpawnerTarget!.Transform : null;
        set
        {
        }
    }

    public override void DisableArrow()
    {
        Finish(_spawnerTween);
        Detach();
    }

    /// <summary>
    /// With a spawner already captured, DisableArrow runs inside this call, and the listeners just
    /// attached are removed before Awake returns.
    /// </summary>
    protected override void Awake() => ListenForFinish(_enemySpawnerTarget, _playerDiedEventMediator, _playerWonEventMediator);

    protected override void OnDestroy() => Detach();

    private void Detach() => StopListening(_enemySpawnerTarget, _playerDiedEventMediator, _playerWonEventMediator);
}
