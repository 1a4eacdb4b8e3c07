namespace Railhaul.Platform.Networking;

/// <summary>Who may send a call and where it may run; checked on the host before anything runs or is passed on, and again on clients.</summary>
[Flags]
public enum CallRules
{
    None = 0,

    /// <summary>Accepted only when the host sent it.</summary>
    FromHost = 1,

    /// <summary>Runs on the host only and is never passed on to clients.</summary>
    HostRuns = 2,
}
