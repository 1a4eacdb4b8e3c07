namespace Railhaul.Driving;

/// <summary>What a track-side element asks of the driver.</summary>
public enum TrackSideAsk
{
    /// <summary>Nothing: scenery or a signal that the train itself sets.</summary>
    None,

    /// <summary>Drive through; the train is held still for about a second there.</summary>
    Serve,

    /// <summary>Cross only while the truck is off the rails (<see cref="CrossingTruck.ClearFor"/>).</summary>
    TimeCrossing,

    /// <summary>Take curves slowly enough to keep the loads on (<see cref="TrackSideZone.SpeedBelow"/>).</summary>
    KeepLoads,

    /// <summary>Stand still on the bay for <see cref="TrackSideZone.Seconds"/> for a badge.</summary>
    Park,
}
