using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Tests.Characters;

/// <summary>
/// Writes down every state a machine enters. Made after the character, it runs right after it in both
/// the fixed step and the frame, and a machine changes state at most once per tick, so nothing is missed.
/// </summary>
public sealed class StateRecorder : Behaviour
{
    public StateMachine? Machine { get; init; }

    public List<string> States { get; } = new();

    protected override void FixedUpdate() => Sample();

    protected override void Update() => Sample();

    private void Sample()
    {
        var name = Machine?.GetCurrentState()?.GetType().Name;
        if (name is not null && (States.Count == 0 || States[^1] != name))
        {
            States.Add(name);
        }
    }
}
