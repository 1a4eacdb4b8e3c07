namespace Railhaul.Content;

/// <summary>Which way a piece of a level's track runs, seen from above.</summary>
public enum TrackPieceKind
{
    Straight,
    Left,
    Right,
}
