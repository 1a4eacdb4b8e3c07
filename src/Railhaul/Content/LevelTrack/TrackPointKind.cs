namespace Railhaul.Content;

/// <summary>What a delivery point on the track is.</summary>
public enum TrackPointKind
{
    Pick,
    Drop,
    Follow,

    /// <summary>A follow point that, on a first run, ends the tutorial.</summary>
    Tutorial,
}
