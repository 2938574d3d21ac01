using System;

namespace Tollbridge.Game.Core;

/// <summary>A guarded edge of a state machine: when <see cref="Condition"/> holds, the machine enters <see cref="To"/>.</summary>
public sealed class Transition
{
    public Transition(IState to, Func<bool> condition)
    {
        To = to;
        Condition = condition;
    }

    public IState To { get; set; }

    public Func<bool> Condition { get; }
}
