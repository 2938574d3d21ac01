using Tollbridge.Game.Level;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.Tests.Level;

/// <summary>Counts captures like the real goals do: it listens to every spawner not yet captured when the goals are set.</summary>
public sealed class RecordingGoals : AbstractLevelProgressController
{
    public StartupLog? Log { get; init; }

    public int SpawnersCaptured { get; private set; }

    public override void SetGoals()
    {
        Log?.Add(Name + ".SetGoals");
        foreach (var spawner in World.FindObjectsOfType<EnemySpawner>())
        {
            if (spawner.IsCaptured)
            {
                SpawnersCaptured++;
                continue;
            }

            spawner.CapturedValueChanged += captured =>
            {
                if (captured)
                {
                    SpawnersCaptured++;
                }
            };
        }
    }

    public override void FireFirstEvents() => Log?.Add(Name + ".FireFirstEvents");
}
