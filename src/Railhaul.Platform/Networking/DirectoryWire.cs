using System.Net;

namespace Railhaul.Platform.Networking;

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

    /// <summary>Starts a request, which carries the sender's cookie (none yet: empty).</summary>
    public static void BeginRequest(WireWriter w, DirectoryKind kind, ReadOnlySpan<byte> cookie)
    {
        Begin(w, kind);
        w.Byte((byte)cookie.Length);
        w.Bytes(cookie);
    }

    /// <summary>Reads a request's cookie; empty when it is missing or malformed.</summary>
    public static ReadOnlySpan<byte> Cookie(ref WireReader r)
    {
        var length = r.Byte();
        return length <= 8 ? r.Bytes(length) : ReadOnlySpan<byte>.Empty;
    }

    /// <summary>Reads the header; false for anything that is not a directory message of this version.</summary>
    public static bool TryBegin(ref WireReader r, out DirectoryKind kind)
    {
        kind = 0;
        var magic = r.Bytes(4);
        var version = r.Byte();
        var k = r.Byte();
        if (!r.Ok || !magic.SequenceEqual(Wire.DirectoryMagic) || version != Wire.Version || k is 0 or > (byte)DirectoryKind.Cookie)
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
