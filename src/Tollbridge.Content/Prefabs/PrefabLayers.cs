namespace Tollbridge.Content.Prefabs;

/// <summary>The physics layers the prefabs put their objects on; masks are built from these.</summary>
public static class PrefabLayers
{
    public const int Default = 0;
    public const int Player = 8;
    public const int Companion = 9;
    public const int Enemy = 10;
    public const int MoneyPack = 11;
    public const int Bullet = 12;
    public const int PayZone = 13;

    /// <summary>Buildings and trees that turn see-through when they hide the player.</summary>
    public const int Scenery = 14;
}
