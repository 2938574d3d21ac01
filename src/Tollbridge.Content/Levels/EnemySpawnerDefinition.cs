using System.Numerics;

namespace Tollbridge.Content.Levels;

/// <summary>
/// Enemies guarding <see cref="At"/>: they keep <see cref="Places"/> places filled while the player is away,
/// attack when the player comes within <see cref="AggroRange"/>, and give up <see cref="ExitAggroTime"/>
/// seconds after losing sight. Capturing it pays its <see cref="Reward"/>.
/// </summary>
public sealed record EnemySpawnerDefinition(string Path, string Id, Vector2 At, float Yaw)
{
    public int Places { get; init; } = 3;

    public float ShiftAngle { get; init; } = 50f;

    public float Interval { get; init; } = 4f;

    public float ExitAggroTime { get; init; } = 1.5f;

    public float DetectionRange { get; init; } = 5f;

    public float AggroRange { get; init; } = 8f;

    public float EnemyHealth { get; init; }

    public float EnemyDamageMultiplier { get; init; }

    public string? Factory { get; init; }

    public bool Captured { get; init; }

    public RewardDefinition? Reward { get; init; }
}
