namespace Tollbridge.Content.Levels;

/// <summary>
/// How much a level file may hold. A hand-made level is a few kilobytes with a few dozen pieces; anything
/// far beyond that is a broken or hostile file, refused before it can eat time or memory.
/// </summary>
public static class LevelLimits
{
    /// <summary>Characters in one level or tuning file.</summary>
    public const int MaxFileChars = 256 * 1024;

    /// <summary>Nesting of objects and arrays; the format itself needs five.</summary>
    public const int MaxDepth = 16;

    /// <summary>Entries in any one list of a level (islands, pay zones, scenery...).</summary>
    public const int MaxListCount = 200;

    /// <summary>Pieces of all kinds together.</summary>
    public const int MaxPieces = 1000;

    /// <summary>Level files the game ships.</summary>
    public const int MaxLevels = 99;

    /// <summary>Half the side of the square every coordinate of a level lies in.</summary>
    public const float MaxCoordinate = 500f;

    public const int MaxPrice = 1_000_000;

    public const int MaxIdLength = 40;

    public const int MaxNameLength = 60;
}
