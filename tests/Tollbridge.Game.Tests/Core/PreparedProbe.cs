using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Tests.Core;

/// <summary>A part of a pooled object with set-up of its own; records when its pool prepares it.</summary>
public sealed class PreparedProbe : Behaviour, IPreparedInPool
{
    public List<string>? Log { get; set; }

    public string Part { get; set; } = "";

    public void PrepareInPool() => Log?.Add($"Prepare {Part} {(Owner.ActiveInHierarchy ? "active" : "inactive")}");

    protected override void OnDisable() => Log?.Add($"OnDisable {Part}");
}
