/*
 * Checks that DropLog and ErrorOutputLogger keep a flood to a small number of lines, and that
 * ConnectGuard drops repeated connection requests. The loggers run on a clock the test sets, so
 * seconds pass without waiting. The guard is fed a real request that CaptureConnectRequest takes
 * from the library through a local socket, and Pass returns the length the guard leaves.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Tests.Networking;

/// <summary>What a flood of bad datagrams leaves behind: a few lines a second, never one per datagram.</summary>
public sealed class FloodTests
{
    [Fact]
    public void ATenSecondFloodOfDropsWritesAFewLinesEachSecondAndSaysHowManyWereHeldBack()
    {
        var log = new MemoryLog();
        var now = 0.0;
        var drops = new DropLog(log, () => now, "Directory: ");
        for (var i = 0; i < 120_000; i++)
        {
            // Simulates 12,000 drops a second; the last i, 119,999, falls just short of second 10.
            now = i / 12_000.0;
            drops.Drop("a message from 127.0.0.1:9: not a directory message");
        }

        Assert.Equal(120_000, drops.Total);
        Assert.InRange(log.Lines.Count, 10 * 20, 10 * 21);
        var held = log.Lines.Where(l => l.EndsWith(" more messages", StringComparison.Ordinal))
            .Sum(l => int.Parse(l.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture));
        // Twenty of each second's 12,000 messages are written and 11,980 held back. A second's
        // count is written once a later one begins, so the tenth is not reported and nine remain.
        Assert.Equal(9 * (12_000 - 20), held);
    }

    [Fact]
    public void TheLibrarysOwnLinesAreHeldToTheSameBudgetFromAnyThread()
    {
        var output = new StringWriter();
        var now = 0.0;
        var logger = new ErrorOutputLogger(output, () => Volatile.Read(ref now));
        // StringWriter is not thread-safe, so the logger must serialise its writes for the lines
        // to come out whole.
        Parallel.For(0, 40_000, i => logger.WriteNet(NetLogLevel.Error, "bad packet {0}", i));
        Volatile.Write(ref now, 1.5);
        logger.WriteNet(NetLogLevel.Error, "after");
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Twenty lines from the burst, then the count of the other 39,980, then "after", which the
        // later clock lets through.
        Assert.Equal(22, lines.Length);
        Assert.Equal("LiteNetLib: 39980 more lines", lines[20].TrimEnd('\r'));
        Assert.EndsWith("after", lines[21].TrimEnd('\r'), StringComparison.Ordinal);
    }

    [Fact]
    public void AConnectionRequestFromAConnectedAddressIsDroppedAndFromAnyOtherPassed()
    {
        var request = CaptureConnectRequest();
        var player = new IPEndPoint(IPAddress.Loopback, 40_001);
        var stranger = new IPEndPoint(IPAddress.Loopback, 40_002);
        var guard = new ConnectGuard(null);
        guard.Connected(player);

        Assert.Equal(0, Pass(guard, player, request));
        Assert.Equal(request.Length, Pass(guard, stranger, request));

        // Everything else the player sends goes through, and once it has left it may connect again.
        var other = (byte[])request.Clone();
        // With its first byte changed, the copy no longer passes for a connection request; the
        // original array must stay intact for the last pass.
        other[0] = 1;
        Assert.Equal(other.Length, Pass(guard, player, other));
        guard.Disconnected(player);
        Assert.Equal(request.Length, Pass(guard, player, request));
        Assert.Equal(1, guard.Dropped);
    }

    private static int Pass(ConnectGuard guard, IPEndPoint from, byte[] packet)
    {
        // The guard takes its arguments by ref and may change them, so it gets a copy. A length
        // set to 0 means the packet was dropped.
        var data = (byte[])packet.Clone();
        var length = data.Length;
        guard.ProcessInboundPacket(ref from, ref data, ref length);
        return length;
    }

    // The library's own connection request, as it reaches a socket.
    private static byte[] CaptureConnectRequest()
    {
        using var sink = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        sink.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Makes Receive throw after three seconds instead of blocking the run if no request
        // arrives.
        sink.ReceiveTimeout = 3000;
        var client = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        try
        {
            Assert.True(client.Start(IPAddress.Loopback, IPAddress.IPv6None, 0));
            client.Connect((IPEndPoint)sink.LocalEndPoint!, "key");
            var buffer = new byte[2048];
            var n = sink.Receive(buffer);
            return buffer[..n];
        }
        finally
        {
            client.Stop();
        }
    }
}
