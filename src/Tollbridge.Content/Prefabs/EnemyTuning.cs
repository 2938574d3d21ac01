using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;

namespace Tollbridge.Content.Prefabs;

/// <summary>The enemies' tuning and look: crimson raiders in black horned helmets, never to be taken for the squad.</summary>
public static class EnemyTuning
{
    public const float BaseHealth = 10f;

    /// <summary>Bare hands hit for 1 every 0.6 s; raiders hit a little softer, so a fresh squad of three wins a camp, not always whole.</summary>
    public const float DamageMultiplier = 0.8f;

    /// <summary>As fast as a companion: they meet half way rather than one side running the other down.</summary>
    public const float Speed = 5.5f;
    public const float Height = 1.8f;
    public const float Radius = 0.36f;

    /// <summary>Seconds between two raiders on a spawner's places while it is not fighting.</summary>
    public const float TimeBetweenSpawns = 4f;

    /// <summary>How close the player comes before a camp notices, and how far it follows once it has.</summary>
    public const float DetectionRange = 6f;
    public const float AggroDetectionRange = 11f;

    public static readonly Material Body = new("EnemyBody", new ColorRgba(0.78f, 0.13f, 0.16f));
    public static readonly Material Helmet = new("EnemyHelmet", new ColorRgba(0.12f, 0.1f, 0.12f));
    public static readonly Material Horn = new("EnemyHorn", new ColorRgba(0.95f, 0.9f, 0.78f));

    public static EnemyData CreateEnemyData() => new()
    {
        Name = "EnemyData",
        BaseHealth = BaseHealth,
        DamageMultiplier = DamageMultiplier,
    };
}
