using Tollbridge.Engine;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Economy;

/// <summary>
/// A companion hire point: completing it starts its companion spawner and raises the squad's capacity;
/// undoing it lowers the capacity again and sends the companions still waiting back to their pool.
/// </summary>
public sealed class CompanionSpawnerPurchaseController : SpawnerPurchaseController<Companion>
{
    public const int DefaultCompanionBoost = 2;

    private int _companionMaxCountBoost = DefaultCompanionBoost;

    public int CompanionBoost
    {
        get => _companionMaxCountBoost;
        init => _companionMaxCountBoost = value;
    }

    public override void OnPurchaseCompleted()
    {
        base.OnPurchaseCompleted();
        _playerData?.BoostMaxCompanionCount(_companionMaxCountBoost);
    }

    public override void SetPurchasePaid(bool value)
    {
        base.SetPurchasePaid(value);
        if (value)
        {
            return;
        }

        _playerData?.BoostMaxCompanionCount(-_companionMaxCountBoost);
        if (_npcSpawner.IsAlive())
        {
            _npcSpawner!.StopSpawning();
        }
    }
}
