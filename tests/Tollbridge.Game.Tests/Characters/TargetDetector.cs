using System.Collections.Generic;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Tests.Weapons;

namespace Tollbridge.Game.Tests.Characters;

/// <summary>A detector of test targets whose checks are counted, and whose candidates a test may lay out by hand.</summary>
public sealed class TargetDetector : AbstractDamagableDetector<RecordingTarget>
{
    public List<float> CheckTimes { get; } = new();

    public override void Check()
    {
        base.Check();
        CheckTimes.Add(Tollbridge.Engine.Timing.Time.TimeNow);
    }

    public void SetCandidates(params RecordingTarget[] targets)
    {
        Init();
        _damagablesInRange!.Clear();
        _damagablesInRange.AddRange(targets);
    }
}
