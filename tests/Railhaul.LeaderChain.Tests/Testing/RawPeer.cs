using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Railhaul.LeaderChain.Tests.Testing;

/// <summary>
/// A bare UDP socket on 127.0.0.1 that writes whatever bytes an attacker would, framed as the networking library's
/// unconnected messages, and counts every byte that comes back.
/// </summary>
public sealed class RawPeer : IDisposable
{
    // The library's kind byte for an unconnected message, in front of the payload.
    private const byte Unconnected = 9;

    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly byte[] _buffer = new byte[65536];

    public RawPeer()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _socket.Blocking = false;
    }

    public IPEndPoint EndPoint => (IPEndPoint)_socket.LocalEndPoint!;

    public long BytesSent { get; private set; }

    public long BytesReceived { get; private set; }

    /// <summary>The payloads of the unconnected messages received, library framing taken off.</summary>
    public List<byte[]> Received { get; } = new();

    public void Send(IPEndPoint to, byte[] payload, bool framed = true)
    {
        var datagram = framed ? [Unconnected, .. payload] : payload;
        BytesSent += _socket.SendTo(datagram, to);
    }

    /// <summary>Takes in what has arrived; call it while the session runs.</summary>
    public void Drain()
    {
        while (_socket.Available > 0)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            var n = _socket.ReceiveFrom(_buffer, ref from);
            BytesReceived += n;
            if (n > 0 && _buffer[0] == Unconnected)
            {
                Received.Add(_buffer[1..n]);
            }
        }
    }

    public void Dispose() => _socket.Dispose();

    /// <summary>A directory request of <paramref name="kind"/>: "RHLD", the version, the kind, the cookie and the fields.</summary>
    public static byte[] Directory(byte kind, byte[] cookie, params object[] fields) =>
        Message("RHLD"u8, kind, [(byte)cookie.Length, .. cookie], fields);

    public static byte[] Message(ReadOnlySpan<byte> magic, byte kind, byte[] head, params object[] fields)
    {
        var bytes = new List<byte>(magic.ToArray()) { Version, kind };
        bytes.AddRange(head);
        foreach (var f in fields)
        {
            switch (f)
            {
                case string text:
                    var utf8 = Encoding.UTF8.GetBytes(text);
                    bytes.Add((byte)utf8.Length);
                    bytes.AddRange(utf8);
                    break;
                case bool b:
                    bytes.Add(b ? (byte)1 : (byte)0);
                    break;
                case int n:
                    bytes.Add((byte)n);
                    break;
            }
        }

        return bytes.ToArray();
    }

    private static byte Version => Platform.Networking.Wire.Version;
}
