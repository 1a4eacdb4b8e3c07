namespace Railhaul.Content;

/// <summary>A delivery point the train serves as it runs through; it stands the train still for a moment.</summary>
public sealed record TrackPointDefinition(TrackSpot At, TrackPointKind Kind);
