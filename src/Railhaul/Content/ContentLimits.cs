namespace Railhaul.Content;

/// <summary>
/// The largest content the game takes, well above every shipped level, so that whatever passes the check loads in
/// bounded time and memory. The loader and check-content both read content through these; the content folder's
/// README states them.
/// </summary>
public static class ContentLimits
{
    /// <summary>The largest content file, in bytes; the shipped ones are under 2 KB.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>How deep objects and lists may nest; the shipped files nest 5 deep.</summary>
    public const int MaxDepth = 16;

    /// <summary>The longest text a field may hold, in characters.</summary>
    public const int MaxTextLength = 200;

    /// <summary>The most items a list of a content file other than a track's may hold.</summary>
    public const int MaxListItems = 100;

    /// <summary>The longest countdown, in seconds; the shipped levels give at most 180.</summary>
    public const float MaxTime = 1200f;

    /// <summary>The most pieces of track a level may lay; the shipped levels lay at most 14.</summary>
    public const int MaxPieces = 400;

    /// <summary>The most rail one piece may have, and the largest arc radius; the shipped pieces are at most 205.</summary>
    public const float MaxPieceLength = 2000f;

    /// <summary>The most rail a whole level may lay; the shipped levels lay at most 960.</summary>
    public const float MaxTrackLength = 10000f;

    /// <summary>
    /// The most of each kind of place along a track (junctions, stops, speed limits, delivery points, signals,
    /// crossings, animations, cut scenes, dead ends and goals); the shipped levels have at most 2 of a kind.
    /// </summary>
    public const int MaxPlaces = 50;

    /// <summary>The most coins one level or one daily reward may pay, so that totals stay far inside the wallet's range.</summary>
    public const int MaxCoins = 1_000_000;

    /// <summary>The most diamonds one level or one daily reward may pay.</summary>
    public const int MaxDiamonds = 10_000;

    /// <summary>The farthest fog an environment may set, in metres; the camera sees that far.</summary>
    public const float MaxFogDistance = 5000f;

    /// <summary>The highest price of a train or of an upgrade press.</summary>
    public const int MaxPrice = 100_000_000;
}
