using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;

namespace Tollbridge.Content.Prefabs;

/// <summary>The companions' tuning and their two looks: sandy grey while for hire, squad green once hired.</summary>
public static class CompanionTuning
{
    public const float BaseHealth = 10f;
    public const float MaxBaseHealth = 30f;
    public const float DamageMultiplier = 1f;

    /// <summary>A little slower than the player, so the squad trails it rather than overtaking.</summary>
    public const float Speed = 5.5f;
    public const float Height = 1.7f;
    public const float Radius = 0.33f;

    /// <summary>Seconds between two companions on a hire point's places.</summary>
    public const float TimeBetweenSpawns = 1.5f;

    public static CompanionData CreateCompanionData() => new()
    {
        Name = "CompanionData",
        BaseHealth = BaseHealth,
        MaxBaseHealth = MaxBaseHealth,
        DamageMultiplier = DamageMultiplier,
        NeutralMaterial = new Material("CompanionNeutral", new ColorRgba(0.72f, 0.68f, 0.6f)),
        HiredMaterial = new Material("CompanionHired", new ColorRgba(0.2f, 0.72f, 0.45f)),
    };
}
