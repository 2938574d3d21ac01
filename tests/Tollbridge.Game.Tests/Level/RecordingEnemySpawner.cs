/*
 * Logs each Init before the base spawner runs its own.
 */
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Tests.Level;

public sealed class RecordingEnemySpawner : EnemySpawner
{
    public StartupLog? Log { get; init; }

    public override void Init()
    {
        Log?.Add(Name + ".Init");
        base.Init();
    }
}
