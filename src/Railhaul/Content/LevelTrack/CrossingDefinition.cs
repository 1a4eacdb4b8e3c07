namespace Railhaul.Content;

/// <summary>A level crossing whose truck starts <paramref name="Phase"/> seconds into its cycle.</summary>
public sealed record CrossingDefinition(TrackSpot At, float Phase);
