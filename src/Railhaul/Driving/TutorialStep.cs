namespace Railhaul.Driving;

/// <summary>The steps of the first run of Desert 1, in the order the driver meets them.</summary>
public enum TutorialStep
{
    Throttle,
    Cruise,
    Limit,
    Station,
    Line,
    Depart,
    Goal,
    Done,
}
