/*
 * Runs a HostDirectoryService and several TestPeer games against each other over loopback sockets,
 * covering listing and expiry, connection tests, joining through NAT and a directory that does not
 * answer. Peer points a game at the service and adds it to the list; Pump then drives the service
 * and the listed games until a condition holds or time runs out. Requests are answered later, so a
 * test pumps on a visible result before it checks anything. The finally blocks close the games
 * still in the list.
 */
using System.Net;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Tests.Networking;

public sealed class DirectoryTests
{
    [Fact]
    public void HostsRegisterAreListedByGameTypeAndLeaveOnUnregisterOrSilence()
    {
        // The service reads this clock through the lambda, so expiry is reached by adding seconds
        // instead of waiting.
        var now = 0.0;
        using var service = new HostDirectoryService(new MemoryLog(), () => now);
        // Port 0 lets the system choose; Peer reads the chosen port from service.Port.
        Assert.True(service.Start(0));
        var peers = new List<TestPeer>();
        try
        {
            var host = Peer(peers, service);
            var other = Peer(peers, service);
            var browser = Peer(peers, service);
            host.Layer.StartHost(3, 0, useNat: false);
            other.Layer.StartHost(3, 0, useNat: false);
            host.Layer.Directory.RegisterHost("Zembla", "First", "Map~Mode");
            other.Layer.Directory.RegisterHost("Other", "Second", "x~y");
            Assert.True(Pump(() => host.Layer.Directory.RegisteredId is not null && other.Layer.Directory.RegisteredId is not null, peers, service));

            browser.Layer.Directory.RequestHostList("Zembla");
            Assert.True(Pump(() => browser.Layer.Directory.ListsReceived == 1, peers, service));
            var record = Assert.Single(browser.Layer.Directory.PollHostList());
            // The 3 passed to StartHost is listed as a limit of 4, and one player is connected
            // before anyone joins: the host counts in both.
            Assert.Equal(("First", 1, 4, "Map~Mode", "127.0.0.1", host.Layer.LocalPort), (record.GameName, record.ConnectedPlayers, record.PlayerLimit, record.Comment, record.Address, record.Port));
            Assert.Equal(host.Layer.Directory.RegisteredId, record.Guid);

            host.Layer.Directory.UnregisterHost();
            // The clock has not moved yet, so going from two hosts to one comes from unregistering
            // and not from expiry.
            Assert.True(Pump(() => service.Hosts.Count == 1, peers, service));

            // The other host goes silent: its game stops polling, so no heartbeat reaches the directory.
            peers.Remove(other);
            now += HostDirectoryService.ExpirySeconds + 0.1;
            Assert.True(Pump(() => service.Hosts.Count == 0, peers, service));
            // This game has left the list, so the finally block will not close it.
            other.Engine.Game.Shutdown();
        }
        finally
        {
            Net.Close(peers);
        }
    }

    [Fact]
    public void ConnectionTestsReportWhatTheDirectoryFinds()
    {
        using var service = new HostDirectoryService(new MemoryLog(), () => 0);
        Assert.True(service.Start(0));
        var peers = new List<TestPeer>();
        try
        {
            var peer = Peer(peers, service);
            // The first call starts the test and has no answer yet; calling again inside the pump
            // picks up the result.
            Assert.Equal(ConnectionTestStatus.Undetermined, peer.Layer.TestConnection());
            Assert.True(Pump(() => peer.Layer.TestConnection() != ConnectionTestStatus.Undetermined, peers, service));
            Assert.Equal(ConnectionTestStatus.PublicAddressNoHostStarted, peer.Layer.TestConnection());

            peer.Layer.StartHost(3, 0, useNat: false);
            // The wait ends on any settled status, so starting a host must discard the earlier
            // PublicAddressNoHostStarted; if it were still returned, the next check would fail.
            Assert.True(Pump(() => peer.Layer.TestConnection() != ConnectionTestStatus.Undetermined, peers, service));
            Assert.Equal(ConnectionTestStatus.PublicAddressConnectable, peer.Layer.TestConnection());
            Assert.True(peer.Layer.HasPublicAddress);
            Assert.True(Pump(() => peer.Layer.TestConnectionNat() != ConnectionTestStatus.Undetermined, peers, service));
            Assert.Equal(ConnectionTestStatus.NatPunchThrough, peer.Layer.TestConnectionNat());

            var lonely = new TestPeer("lonely");
            peers.Add(lonely);
            lonely.Layer.DirectoryEndPoint = new IPEndPoint(IPAddress.Loopback, FreePort());
            lonely.Layer.TestConnection();
            Assert.True(Pump(() => lonely.Layer.TestConnection() == ConnectionTestStatus.Error, peers, service, 6));
        }
        finally
        {
            Net.Close(peers);
        }
    }

    [Fact]
    public void AClientJoinsAHostThroughANatIntroduction()
    {
        var serviceLog = new MemoryLog();
        using var service = new HostDirectoryService(serviceLog, () => 0);
        Assert.True(service.Start(0));
        var peers = new List<TestPeer>();
        try
        {
            var host = Peer(peers, service);
            var client = Peer(peers, service);
            host.Layer.StartHost(3, 0, useNat: true);
            host.Layer.Directory.RegisterHost("Zembla", "Behind NAT", "a~b");
            Assert.True(Pump(() => host.Layer.Directory.RegisteredId is not null, peers, service));
            client.Layer.Directory.RequestHostList("Zembla");
            Assert.True(Pump(() => client.Layer.Directory.ListsReceived > 0, peers, service));
            var record = Assert.Single(client.Layer.Directory.PollHostList());
            Assert.True(record.UseNat);

            // None means only that the attempt began; IsClient turns true later, while the pump
            // runs.
            Assert.Equal(NetError.None, client.Layer.Connect(record));
            // Arguments are evaluated left to right, so the message is built after the wait and
            // holds the log lines written during it.
            Assert.True(Pump(() => client.Layer.IsClient, peers, service, 10), string.Join("\n", serviceLog.Lines.Concat(client.Engine.Log.Lines).Concat(host.Engine.Log.Lines)));
            Assert.Contains(service.Hosts, h => h.Guid == record.Guid);
        }
        finally
        {
            Net.Close(peers);
        }
    }

    [Fact]
    public void AnUnreachableDirectoryIsReported()
    {
        var peers = new List<TestPeer>();
        try
        {
            var host = new TestPeer("host");
            peers.Add(host);
            host.Layer.DirectoryEndPoint = new IPEndPoint(IPAddress.Loopback, FreePort());
            NetError? failure = null;
            host.Layer.DirectoryFailed += e => failure = e;
            host.Layer.StartHost(3, 0, useNat: false);
            host.Layer.Directory.RegisterHost("Zembla", "Alone", "a~b");
            // There is no service to poll here, so the games are pumped directly. The nullable
            // failure tells an event that has not fired from any error value.
            Assert.True(Net.Pump(() => failure is not null, peers, 6));
            Assert.Equal(NetError.DirectoryUnreachable, failure);
        }
        finally
        {
            Net.Close(peers);
        }
    }

    private static TestPeer Peer(List<TestPeer> peers, HostDirectoryService service)
    {
        var p = new TestPeer("peer" + peers.Count);
        p.Layer.DirectoryEndPoint = new IPEndPoint(IPAddress.Loopback, service.Port);
        peers.Add(p);
        return p;
    }

    private static bool Pump(Func<bool> until, List<TestPeer> peers, HostDirectoryService service, double seconds = 5) =>
        Net.Pump(() =>
        {
            // The service is driven by Poll, so it gets a turn before each check of the condition,
            // alongside the games that Net.Pump drives.
            service.Poll();
            return until();
        }, peers, seconds);

    /// <summary>A port nobody listens on: bound for a moment and released.</summary>
    private static int FreePort()
    {
        using var s = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // Read before the using declaration disposes the socket; binding has set LocalEndPoint, so
        // it is not null.
        return ((IPEndPoint)s.Client.LocalEndPoint!).Port;
    }
}
