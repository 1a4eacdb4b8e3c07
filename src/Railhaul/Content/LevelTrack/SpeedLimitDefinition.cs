namespace Railhaul.Content;

/// <summary>A speed-limit zone where the train is judged, with its warning banner <paramref name="Warning"/> units before it.</summary>
public sealed record SpeedLimitDefinition(TrackSpot At, float Warning);
