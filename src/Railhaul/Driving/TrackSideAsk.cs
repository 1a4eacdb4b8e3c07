namespace Railhaul.Driving;

/// <summary>What a track-side element asks of the driver.</summary>
public enum TrackSideAsk
{
    /// <summary>Nothing: scenery.</summary>
    None,

    /// <summary>Stop short of the line while the signal shows red, or yellow too late to pass (<see cref="SignalLamps.ClearFor"/>).</summary>
    ObeySignal,

    /// <summary>Drive through; the train is held still for about a second there.</summary>
    Serve,

    /// <summary>Cross only while the truck is off the rails (<see cref="CrossingTruck.ClearFor"/>).</summary>
    TimeCrossing,

    /// <summary>Take curves slowly enough to keep the loads on (<see cref="TrackSideZone.SpeedBelow"/>).</summary>
    KeepLoads,

    /// <summary>Stand still on the bay for <see cref="TrackSideZone.Seconds"/> for a badge.</summary>
    Park,
}
