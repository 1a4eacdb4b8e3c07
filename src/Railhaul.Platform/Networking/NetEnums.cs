namespace Railhaul.Platform.Networking;

/// <summary>What this peer is in a session right now.</summary>
public enum PeerType
{
    Disconnected,
    Connecting,
    Client,
    Host,
}

/// <summary>Who runs a remote call. Buffered calls are also kept by the host and replayed, in order, to peers that join later.</summary>
public enum NetTarget
{
    Host,
    Others,
    All,
    OthersBuffered,
    AllBuffered,

    /// <summary>One peer, named with the call.</summary>
    Peer,
}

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

/// <summary>Why starting, connecting or reaching the directory failed.</summary>
public enum NetError
{
    None,
    AlreadyConnected,
    PortInUse,
    ConnectionFailed,
    Rejected,
    Timeout,
    HostNotFound,
    DirectoryUnreachable,
    NatIntroductionFailed,
    InvalidAddress,
}

/// <summary>Outcome of a connection test or a NAT connection test.</summary>
public enum ConnectionTestStatus
{
    Error,
    Undetermined,
    PublicAddressConnectable,
    PublicAddressPortBlocked,
    PublicAddressNoHostStarted,

    /// <summary>Port-restricted or symmetric NAT: punch-through reaches only some hosts.</summary>
    LimitedNatPunchThrough,

    /// <summary>Full-cone or address-restricted NAT: punch-through reaches every host.</summary>
    NatPunchThrough,
    PrivateAddressNoNatPunchThrough,
    PrivateAddressHasNatPunchThrough,
}

/// <summary>The connection tests a peer can run; the connection manager asks through this so tests can script the answers.</summary>
public interface IConnectionTest
{
    ConnectionTestStatus TestConnection();

    ConnectionTestStatus TestConnectionNat();
}
