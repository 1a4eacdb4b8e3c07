namespace Railhaul.Play;

/// <summary>The short words a failure is named by in tool output, one per <see cref="FailReason"/>.</summary>
public static class FailReasons
{
    /// <summary>"time", "fuel", "health", "overspeed", "signal", "dead-end", "forced"; "-" for none.</summary>
    public static string Key(FailReason reason) => reason switch
    {
        FailReason.Time => "time",
        FailReason.Fuel => "fuel",
        FailReason.Health => "health",
        FailReason.Overspeed => "overspeed",
        FailReason.Signal => "signal",
        FailReason.DeadEnd => "dead-end",
        FailReason.Forced => "forced",
        _ => "-",
    };
}
