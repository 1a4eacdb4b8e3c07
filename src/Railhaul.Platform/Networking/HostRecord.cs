namespace Railhaul.Platform.Networking;

/// <summary>One host as the directory lists it.</summary>
public sealed record HostRecord
{
    public string GameName { get; init; } = string.Empty;

    public int ConnectedPlayers { get; init; }

    public int PlayerLimit { get; init; }

    public string Comment { get; init; } = string.Empty;

    /// <summary>The directory's id for the host; also the token of a NAT introduction.</summary>
    public string Guid { get; init; } = string.Empty;

    /// <summary>Connect through NAT introduction rather than directly; a client sets it before connecting.</summary>
    public bool UseNat { get; set; }

    /// <summary>The address the directory saw the host's packets come from.</summary>
    public string Address { get; init; } = string.Empty;

    public int Port { get; init; }
}
