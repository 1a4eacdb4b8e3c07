namespace Railhaul.Content;

/// <summary>A station stop; at <paramref name="Junction"/> (−1 for none) the player also chooses the line to leave by.</summary>
public sealed record TrackStopDefinition(TrackSpot At, int Junction)
{
    /// <summary>Seconds the train must stand with every wheel on the stop's parking bay for the parking badge; 0 for no bay.</summary>
    public float ParkingTime { get; init; }
}
