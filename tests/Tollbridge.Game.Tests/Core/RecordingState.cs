using System.Collections.Generic;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Tests.Core;

/// <summary>Records "name:Hook" for each call, so tests can assert the exact sequence across states.</summary>
public class RecordingState(string name, List<string> log) : IState
{
    public void Enter() => log.Add(name + ":Enter");

    public void Tick() => log.Add(name + ":Tick");

    public void Exit() => log.Add(name + ":Exit");

    public void FixedTick() => log.Add(name + ":FixedTick");
}
