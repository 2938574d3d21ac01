/*
 * Starts a spawner of T when the purchase completes: the base class's completion work runs first,
 * then StartSpawning is called, and a spawner that is unset or no longer alive is skipped.
 */
using Tollbridge.Engine;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Economy;

/// <summary>A purchase that starts a spawner when it completes.</summary>
public class SpawnerPurchaseController<T> : AbstractPurchaseController where T : AbstractNPC
{
    protected AbstractSpawner<T>? _npcSpawner;

    public AbstractSpawner<T>? NpcSpawner
    {
        get => _npcSpawner;
        init => _npcSpawner = value;
    }

    public override void OnPurchaseCompleted()
    {
        base.OnPurchaseCompleted();
        if (_npcSpawner.IsAlive())
        {
            _npcSpawner!.StartSpawning();
        }
    }
}
