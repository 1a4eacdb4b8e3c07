namespace Railhaul.Driving;

/// <summary>What a signal shows.</summary>
public enum SignalAspect
{
    Green,

    /// <summary>Red comes next: stop unless the front is over the line before it does.</summary>
    Yellow,

    /// <summary>The line may not be passed.</summary>
    Red,
}
