namespace Railhaul.Platform.Networking;

/// <summary>
/// Kinds of the unconnected messages between peers and the host directory. Every one starts with "RHLD" and the wire
/// version, then the kind byte. Every request then carries a cookie (a length byte, 0 or 8, and its bytes); the
/// directory answers a request without the cookie of the sender's address with a Cookie (its 8 bytes) and nothing
/// else, so a forged source address never draws more than that:
/// Register: game type, game name, comment (texts), players, limit (varints), use-NAT (bool), id (text, empty the
/// first time; repeating it is the heartbeat); the host's address is the one its packets come from.
/// RegisterAck: id. Unregister: id. ListRequest: game type.
/// ListReply: count, then per host name, players, limit, comment, id, use-NAT, address, port.
/// TestRequest: hosting (bool), NAT test (bool). TestReply: NAT test (bool), status byte. Probe, NatProbe: a nonce varint;
/// ProbeAck and NatProbeSeen echo it.
/// </summary>
public enum DirectoryKind : byte
{
    Register = 1,
    RegisterAck = 2,
    Unregister = 3,
    ListRequest = 4,
    ListReply = 5,
    TestRequest = 6,
    TestReply = 7,
    Probe = 8,
    ProbeAck = 9,
    NatProbe = 10,
    NatProbeSeen = 11,
    Cookie = 12,
}
