namespace Railhaul.Platform.Networking;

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
