using System.Numerics;

namespace Tollbridge.Content.Levels;

/// <summary>
/// Neutral companions waiting to be hired on <see cref="Places"/> places around <see cref="At"/>. A plain
/// spawner starts at level start (<see cref="SpawnAtStart"/>) or when its hire point is bought; a limited
/// one is a capture reward and hands out the reward's count of companions.
/// </summary>
public sealed record CompanionSpawnerDefinition(string Path, string Id, Vector2 At, float Yaw)
{
    public int Places { get; init; } = 3;

    public float ShiftAngle { get; init; } = 50f;

    public float Interval { get; init; } = 3f;

    public bool SpawnAtStart { get; init; }

    public bool Limited { get; init; }

    /// <summary>The weapon factory each new companion takes a weapon from; none: bare hands.</summary>
    public string? Factory { get; init; }
}
