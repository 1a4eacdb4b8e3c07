namespace Railhaul.Content;

/// <summary>A zone that sets the scenery animator's bool <paramref name="Parameter"/> ("goTrain", "trainside" or "Level7anim").</summary>
public sealed record AnimatedZoneDefinition(TrackSpot At, string Parameter);
