using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Spawning;

/// <summary>
/// A capture reward's companions: a fixed number per activation, one per place. The last spawn switches
/// the spawner off and re-arms it with the same number for its next activation.
/// </summary>
public sealed class LimitedCompanionSpawner : CompanionSpawner
{
    private int _companionToSpawnCount;
    private int _initCompanionToSpawnCount;

    public int CompanionsToSpawnCount
    {
        set
        {
            _spawnCount = value;
            _companionToSpawnCount = value;
            _initCompanionToSpawnCount = value;
            if (value <= 0)
            {
                DisableSpawner();
            }
            else
            {
                GenerateSpawnPoints(value);
            }
        }
    }

    public int RemainingCount => _companionToSpawnCount;

    /// <summary>
    /// Switches off and re-arms. Only the spawning stops: the companions just handed out stay to be hired
    /// (whoever takes the reward back sends them home with <see cref="CompanionSpawner.StopSpawning"/> first).
    /// </summary>
    public void DisableSpawner()
    {
        _isSpawning = false;
        Owner.SetActive(false);
        _companionToSpawnCount = _initCompanionToSpawnCount;
    }

    public override Companion? Spawn()
    {
        if (_companionToSpawnCount <= 0)
        {
            DisableSpawner();
            return null;
        }

        _companionToSpawnCount--;
        if (_companionToSpawnCount <= 0)
        {
            DisableSpawner();
        }

        return base.Spawn();
    }
}
