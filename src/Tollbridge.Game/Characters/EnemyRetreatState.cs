using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Characters;

/// <summary>
/// Walking back to the place on the spawner. Home is where the enemy stood when the state was made until
/// a spawner names its place; without a spawner the enemy stays where it is.
/// </summary>
public sealed class EnemyRetreatState : IState
{
    /// <summary>Closer than this to its place an enemy is home.</summary>
    public const float HomeDistance = 1.2f;

    private EnemySpawner? _spawner;
    private readonly AbstractAgentFollowController? _agentController;
    private readonly Enemy _self;
    // Read twice a frame by every idle enemy's transitions: kept rather than fetched through the object.
    private readonly Transform _selfTransform;
    private Vector3 _placePosition;

    public EnemyRetreatState(EnemySpawner? spawner, AbstractAgentFollowController? agentController, Enemy self)
    {
        _spawner = spawner;
        _agentController = agentController;
        _self = self;
        _selfTransform = self.Transform;
        _placePosition = _selfTransform.Position;
    }

    public Vector3 PlacePosition => _placePosition;

    /// <summary>
    /// For a state built while its enemy waited in the pool: the spawner and the home it would have been
    /// built with on the enemy's first hand-out.
    /// </summary>
    public void SetHome(EnemySpawner? spawner, Vector3 placePosition)
    {
        _spawner = spawner;
        _placePosition = placePosition;
    }

    public bool IsAtHome => Vector3.Distance(_placePosition, _selfTransform.Position) < HomeDistance;

    public void Enter()
    {
        // A pooled enemy may serve another spawner in a later life: home is the place it holds now.
        var spawner = _self.Spawner.IsAlive() ? _self.Spawner : _spawner;
        if (!spawner.IsAlive())
        {
            return;
        }

        _placePosition = spawner!.GetPlace(_self);
        _agentController?.GoTo(_placePosition);
    }

    public void Tick()
    {
    }

    public void FixedTick()
    {
    }

    public void Exit()
    {
    }
}
