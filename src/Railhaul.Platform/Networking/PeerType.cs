namespace Railhaul.Platform.Networking;

/// <summary>What this peer is in a session right now.</summary>
public enum PeerType
{
    Disconnected,
    Connecting,
    Client,
    Host,
}
