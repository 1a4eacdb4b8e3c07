using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib.Layers;

namespace Railhaul.Platform.Networking;

/// <summary>
/// A packet layer that drops and delays what its socket receives. The library's own simulation is not in its release
/// build, so a delayed packet is taken out of the stream, held, and sent back to the same socket from a second socket
/// with its real source port in front; on its second arrival the layer restores the source and lets it through.
/// Everything stays on 127.0.0.1.
/// </summary>
public sealed class LinkSimulator : PacketLayerBase, IDisposable
{
    private readonly NetworkConditions _conditions;
    private readonly Random _random;
    private readonly object _lock = new();
    private readonly PriorityQueue<byte[], long> _held = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Socket _replay;
    private readonly int _replayPort;
    private readonly Thread? _thread;
    private volatile bool _stopped;
    private long _order;

    public LinkSimulator(NetworkConditions conditions)
        : base(0)
    {
        _conditions = conditions;
        _random = new Random(conditions.Seed);
        _replay = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _replay.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _replayPort = ((IPEndPoint)_replay.LocalEndPoint!).Port;
        if (conditions.DelayMilliseconds > 0)
        {
            _thread = new Thread(Release) { IsBackground = true, Name = "link simulator" };
            _thread.Start();
        }
    }

    /// <summary>The port of the socket this layer serves; set once the socket is bound.</summary>
    public int LocalPort { get; set; }

    /// <summary>Packets dropped so far, for tests that check the loss happened.</summary>
    public int Dropped { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (endPoint.Port == _replayPort && IPAddress.IsLoopback(endPoint.Address) && length >= 2)
        {
            var port = data[0] | (data[1] << 8);
            endPoint = new IPEndPoint(IPAddress.Loopback, port);
            var copy = new byte[length - 2];
            System.Buffer.BlockCopy(data, 2, copy, 0, copy.Length);
            data = copy;
            length = copy.Length;
            return;
        }

        lock (_lock)
        {
            if (_conditions.LossChance > 0 && _random.NextDouble() < _conditions.LossChance)
            {
                Dropped++;
                length = 0;
                return;
            }

            if (_conditions.DelayMilliseconds <= 0 || !IPAddress.IsLoopback(endPoint.Address))
            {
                return;
            }

            var held = new byte[length + 2];
            held[0] = (byte)endPoint.Port;
            held[1] = (byte)(endPoint.Port >> 8);
            System.Buffer.BlockCopy(data, 0, held, 2, length);

            // The order number keeps packets due in the same millisecond in arrival order.
            _held.Enqueue(held, ((_clock.ElapsedMilliseconds + _conditions.DelayMilliseconds) << 20) + (_order++ & 0xFFFFF));
            length = 0;
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    public void Dispose()
    {
        _stopped = true;
        _thread?.Join(500);
        _replay.Dispose();
    }

    private void Release()
    {
        while (!_stopped)
        {
            byte[]? due = null;
            lock (_lock)
            {
                if (_held.TryPeek(out var packet, out var key) && (key >> 20) <= _clock.ElapsedMilliseconds)
                {
                    due = _held.Dequeue();
                }
            }

            if (due is null)
            {
                Thread.Sleep(1);
                continue;
            }

            if (LocalPort > 0)
            {
                try
                {
                    _replay.SendTo(due, new IPEndPoint(IPAddress.Loopback, LocalPort));
                }
                catch (SocketException)
                {
                }
                catch (ObjectDisposedException)
                {
                    return;
                }
            }
        }
    }
}
