using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;

namespace Tollbridge.Content.Prefabs;

/// <summary>The player's tuning: its record's starting values and the character's own numbers.</summary>
public static class PlayerTuning
{
    public const float BaseHealth = 10f;
    public const float DamageMultiplier = 1f;
    public const int BaseCompanionCount = 0;
    public const int BaseMaxMoneyCount = 500;
    public const int MaxResourceCount = 12;

    public const float Speed = Player.DefaultSpeed;
    public const float InvincibleTime = Player.DefaultInvincibleTime;

    /// <summary>Size of the body; the front end draws the figure to this height.</summary>
    public const float Height = 1.8f;
    public const float Radius = 0.35f;

    /// <summary>The run's one player record.</summary>
    public static PlayerData CreatePlayerData() => new()
    {
        Name = "PlayerData",
        BaseHealth = BaseHealth,
        DamageMultiplier = DamageMultiplier,
        BaseCompanionCount = BaseCompanionCount,
        BaseMaxMoneyCount = BaseMaxMoneyCount,
        MaxResourceCount = MaxResourceCount,
    };
}
