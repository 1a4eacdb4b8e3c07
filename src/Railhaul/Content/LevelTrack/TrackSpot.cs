namespace Railhaul.Content;

/// <summary>A place on the track: a piece and a distance along it.</summary>
public readonly record struct TrackSpot(int Piece, float Distance);
