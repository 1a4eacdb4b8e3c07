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

    /// <summary>
    /// A buffered copy replaces the older buffered copy of the same call on the same view from the same sender, and with
    /// the same first argument when that is a peer or a view id: a newcomer needs only the latest word.
    /// </summary>
    KeepLatest = 4,
}
