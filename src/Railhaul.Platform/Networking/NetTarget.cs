namespace Railhaul.Platform.Networking;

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
