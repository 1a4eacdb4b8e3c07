namespace Railhaul.Platform.Networking;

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
