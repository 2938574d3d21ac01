/*
 * Turns trigger callbacks into text lines in the order they arrive, so tests can compare whole
 * sequences.
 */
using System;
using System.Collections.Generic;
using Tollbridge.Engine.Physics;

namespace Tollbridge.Engine.Tests.Physics;

/// <summary>Records every trigger callback as "tag:Kind(other)" into a shared list, and can act inside one.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Give several instances the same list to see the order across listeners.
    /// </summary>
    public List<string> Log { get; set; } = new();

    public string Tag { get; set; } = "?";

    public Action<ContactLog, Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Log.Add(Tag + ":Enter(" + other.Name + ")");
        // Runs after the entry is logged, so whatever the action sets off appears later in the
        // log.
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other) => Log.Add(Tag + ":Stay(" + other.Name + ")");

    protected internal override void OnTriggerExit(Collider other) => Log.Add(Tag + ":Exit(" + other.Name + ")");
}
