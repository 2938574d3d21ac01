using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Content.Levels;

/// <summary>
/// A pay zone: where it lies, its kind and full price, and what the kind needs besides: the nodes of a
/// linked zone, the squad a companions zone waits for, the spawner a hire point starts and the boost it
/// gives, the heal step of a heal zone, the weapon factory a weapon zone sells from.
/// </summary>
public sealed record PayZoneDefinition(string Path, string Id, PayZoneKind Kind, Vector2 At, int Price)
{
    public IReadOnlyList<string> Nodes { get; init; } = System.Array.Empty<string>();

    public int RequiredCompanions { get; init; }

    public float HealAmount { get; init; } = 1f;

    public string? Spawner { get; init; }

    public int CompanionBoost { get; init; } = 2;

    public string? Factory { get; init; }
}
