namespace Talvero.Game;

/// <summary>
/// What a level file may hold. The largest shipped level is under 2 KB with 13 route points
/// and coordinates within 500 m of the origin; these leave wide room for new levels while a
/// damaged or hostile file can no longer stall the game or fill its memory.
/// </summary>
public static class LevelFileLimits
{
    /// <summary>Bytes in one file.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Entries in any one list (route points, coins, cones, gates, stations ...).</summary>
    public const int MaxListEntries = 500;

    /// <summary>Characters in any text field.</summary>
    public const int MaxTextLength = 400;

    /// <summary>Characters in the title shown on the level card and the mission screen.</summary>
    public const int MaxTitleLength = 80;

    /// <summary>Metres from the origin along x or z.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>Nesting of lists and objects.</summary>
    public const int MaxDepth = 16;
}
