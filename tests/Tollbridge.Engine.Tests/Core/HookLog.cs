/*
 * Appends lifecycle calls to a list that several instances can share, so that one list shows the
 * order of hooks across objects.
 */
using System.Collections.Generic;
using Tollbridge.Engine;

namespace Tollbridge.Engine.Tests.Core;

/// <summary>Records every hook as "tag:Hook" so tests can assert the exact sequence.</summary>
internal sealed class HookLog : Behaviour
{
    public List<string> Log { get; set; } = new();

    public string Tag { get; set; } = "?";

    public System.Action<HookLog>? OnUpdate { get; set; }

    protected internal override void Awake() => Log.Add(Tag + ":Awake");

    protected internal override void OnEnable() => Log.Add(Tag + ":OnEnable");

    protected internal override void Start() => Log.Add(Tag + ":Start");

    protected internal override void Update()
    {
        // Logged before the callback runs, so hooks that the callback sets off appear after this
        // entry.
        Log.Add(Tag + ":Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Log.Add(Tag + ":OnDisable");

    protected internal override void OnDestroy() => Log.Add(Tag + ":OnDestroy");
}
