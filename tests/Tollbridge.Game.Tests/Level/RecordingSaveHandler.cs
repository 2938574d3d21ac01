/*
 * Logs save calls without storing anything; LoadProgress also runs OnLoad after its log entry, so
 * a test can change the level as a restored save would.
 */
using System;
using Tollbridge.Game.Level;

namespace Tollbridge.Game.Tests.Level;

public sealed class RecordingSaveHandler : AbstractSaveProgressHandler
{
    public StartupLog? Log { get; init; }

    /// <summary>What loading restores, e.g. a spawner's captured flag.</summary>
    public Action? OnLoad { get; init; }

    public override void Init() => Log?.Add(Name + ".Init");

    public override void LoadProgress()
    {
        Log?.Add(Name + ".LoadProgress");
        OnLoad?.Invoke();
    }

    public override void SaveProgress() => Log?.Add(Name + ".SaveProgress");

    public override void ResetProgress() => Log?.Add(Name + ".ResetProgress");
}
