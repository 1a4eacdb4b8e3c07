namespace Railhaul.Platform.Track;

/// <summary>The curve a piece of track follows, as seen from above.</summary>
public enum TrackShape
{
    Straight,
    ArcLeft,
    ArcRight,
}
