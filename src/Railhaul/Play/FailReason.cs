namespace Railhaul.Play;

/// <summary>Why a level run ended without reaching the goal.</summary>
public enum FailReason
{
    None,
    Time,
    Fuel,
    Health,
    Overspeed,
    Signal,
    DeadEnd,

    /// <summary>Ended from the debug keys.</summary>
    Forced,
}
