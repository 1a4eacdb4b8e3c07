namespace Railhaul.Driving;

/// <summary>How the autopilot drives.</summary>
public enum DriverKind
{
    /// <summary>Right everywhere, as fast as the rules allow.</summary>
    Skilled,

    /// <summary>Right everywhere, at <see cref="Autopilot.CautiousShare"/> of the skilled driver's speed.</summary>
    Cautious,

    /// <summary>Full throttle everywhere; only the stops are served.</summary>
    Careless,
}
