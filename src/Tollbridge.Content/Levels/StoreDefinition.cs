using System.Numerics;

namespace Tollbridge.Content.Levels;

/// <summary>
/// A store bought through pay zone <see cref="Zone"/>: it raises the player's limits by its boosts and drops
/// money packs every <see cref="TimeBetweenSpawn"/> seconds onto a grid of <see cref="Columns"/> by
/// <see cref="Rows"/> places in front of it.
/// </summary>
public sealed record StoreDefinition(string Path, string Id, Vector2 At, float Yaw, string Zone)
{
    public int Columns { get; init; } = 3;

    public int Rows { get; init; } = 2;

    public float Spacing { get; init; } = 1f;

    public float RowSpacing { get; init; } = 1f;

    public float TimeBetweenSpawn { get; init; } = 1f;

    public int CompanionBoost { get; init; }

    public int ResourcePlaceBoost { get; init; }

    public int MoneyBoost { get; init; }

    public bool HideBuilding { get; init; }
}
