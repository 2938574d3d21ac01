using System.Collections.Generic;
using Tollbridge.Engine;

namespace Tollbridge.Game.Tests.Core;

/// <summary>A pooled component that records its hooks into a shared log.</summary>
public sealed class PooledProbe : Behaviour
{
    public List<string>? Log { get; set; }

    protected override void Awake() => Log?.Add("Awake");

    protected override void OnEnable() => Log?.Add("OnEnable");

    protected override void OnDisable() => Log?.Add("OnDisable");
}
