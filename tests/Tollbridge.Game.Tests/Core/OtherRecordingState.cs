using System.Collections.Generic;

namespace Tollbridge.Game.Tests.Core;

/// <summary>A second state class, so transitions keyed by class can be told apart.</summary>
public sealed class OtherRecordingState(string name, List<string> log) : RecordingState(name, log)
{
}
