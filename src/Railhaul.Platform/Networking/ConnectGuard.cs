using System.Collections.Concurrent;
using System.Net;
using LiteNetLib.Layers;

namespace Railhaul.Platform.Networking;

/// <summary>
/// Sits in front of the library on the socket's thread: a connection request from an address that already holds a
/// connection is dropped before the library could take it for a reconnection and close the player's connection.
/// Another layer (the link simulator) may sit behind it.
/// </summary>
internal sealed class ConnectGuard(PacketLayerBase? inner) : PacketLayerBase(0)
{
    // The library's packet kind for a connection request, in the low five bits of a packet's first byte.
    private const byte ConnectRequest = 6;

    private readonly ConcurrentDictionary<IPEndPoint, byte> _connected = new();
    private long _dropped;

    /// <summary>Connection requests dropped because their address was connected already.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public void Connected(IPEndPoint endPoint) => _connected[endPoint] = 0;

    public void Disconnected(IPEndPoint endPoint) => _connected.TryRemove(endPoint, out _);

    public void Clear() => _connected.Clear();

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        inner?.ProcessInboundPacket(ref endPoint, ref data, ref length);
        if (length > 0 && (data[0] & 0x1F) == ConnectRequest && _connected.ContainsKey(endPoint))
        {
            Interlocked.Increment(ref _dropped);
            length = 0;
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) =>
        inner?.ProcessOutBoundPacket(ref endPoint, ref data, ref offset, ref length);
}
