using System.Net;

namespace Railhaul.Platform.Networking;

/// <summary>
/// Kinds of the unconnected messages between peers and the host directory. Every one starts with "RHLD" and the wire
/// version, then the kind byte:
/// Register: game type, game name, comment (texts), players, limit, host port (varints), use-NAT (bool), id (text,
/// empty the first time; repeating it is the heartbeat). RegisterAck: id. Unregister: id. ListRequest: game type.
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
}

internal static class DirectoryWire
{
    /// <summary>Hosts in one list reply; a list must fit one datagram.</summary>
    public const int MaxListed = 16;

    public const int DefaultPort = 35100;

    public static void Begin(WireWriter w, DirectoryKind kind)
    {
        w.Clear();
        w.Bytes(Wire.DirectoryMagic);
        w.Byte(Wire.Version);
        w.Byte((byte)kind);
    }

    /// <summary>Reads the header; false for anything that is not a directory message of this version.</summary>
    public static bool TryBegin(ref WireReader r, out DirectoryKind kind)
    {
        kind = 0;
        var magic = r.Bytes(4);
        var version = r.Byte();
        var k = r.Byte();
        if (!r.Ok || !magic.SequenceEqual(Wire.DirectoryMagic) || version != Wire.Version || k is 0 or > (byte)DirectoryKind.NatProbeSeen)
        {
            return false;
        }

        kind = (DirectoryKind)k;
        return true;
    }

    /// <summary>Parses "host:port" or "host" (then <paramref name="defaultPort"/>); only numeric addresses, no name lookups.</summary>
    public static IPEndPoint? ParseEndPoint(string text, int defaultPort)
    {
        text = text.Trim();
        if (text.Length == 0)
        {
            return null;
        }

        if (text.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            text = "127.0.0.1";
        }

        if (IPEndPoint.TryParse(text, out var ep))
        {
            if (ep.Port == 0)
            {
                ep.Port = defaultPort;
            }

            return ep;
        }

        var colon = text.LastIndexOf(':');
        if (colon > 0 && text[..colon].Equals("localhost", StringComparison.OrdinalIgnoreCase)
            && int.TryParse(text[(colon + 1)..], out var port) && port is > 0 and < 65536)
        {
            return new IPEndPoint(IPAddress.Loopback, port);
        }

        return null;
    }
}
