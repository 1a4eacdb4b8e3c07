/*
 * Drives a ConnectionManager through whole sessions to check hosting, the host list taken from the
 * directory, and the connection test. A test builds its own Session, adds peers, and then either
 * pumps until a condition holds or steps frames itself, because hosting, listing and timers move
 * on only as frames run. The connection-test cases swap in a ScriptedTest with fixed answers, so
 * their outcome does not depend on the machine's network. Cases that need a port known in advance
 * first get a free one from the operating system.
 */
using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain.Tests;

public sealed class ConnectionManagerTests
{
    [Fact]
    public void HostingWithTheDefaultsRegistersZemblaWithMapAndModeForFourPlayers()
    {
        using var s = new Session();
        var host = s.Add();
        Assert.Equal(35000, host.Manager.HostPort);

        // The default port may be taken on this machine: the host is told a free one, as a player could choose.
        var port = FreeUdpPort();
        // The port has to be set before StartHost, since the record checked below must carry this
        // number.
        host.Manager.HostPort = port;
        host.Manager.StartHost("Zembla", 3, "Map", "Mode");
        Assert.True(s.Pump(() => s.Directory.Hosts.Count == 1));
        var record = s.Directory.Hosts.Single();
        // The 3 passed to StartHost leaves out the host itself, so the directory lists a limit of
        // 4. Map and mode travel in the one comment field, joined by a tilde.
        Assert.Equal(("Zembla", "Map~Mode", port, 4), (record.GameName, record.Comment, record.Port, record.PlayerLimit));
        Assert.True(host.Manager.isConnected);
        Assert.Equal(PeerType.Host, host.Layer.PeerType);

        host.Manager.Quit();
        Assert.True(s.Pump(() => s.Directory.Hosts.Count == 0));
        Assert.False(host.Manager.isConnected);
        Assert.Equal(PeerType.Disconnected, host.Layer.PeerType);
    }

    [Fact]
    public void TheHostListIsAskedForAtMostOnceASecondAndTakesTheLastAnswerFirst()
    {
        using var s = new Session();
        var host = s.Host();
        var browser = s.Add();
        Assert.True(s.Pump(() => browser.Layer.Directory.ListsReceived >= 1));
        // This baseline is taken after one answer has already arrived, yet HostData is still
        // empty: receiving a list does not publish it at once.
        var asked = browser.Layer.Directory.ListsReceived;
        Assert.Empty(browser.Manager.HostData);
        // Half a second is shorter than the one-second gap between requests, so neither the count
        // nor the shown list may change.
        s.Run(0.5);
        Assert.Equal(asked, browser.Layer.Directory.ListsReceived);
        Assert.Empty(browser.Manager.HostData);
        Assert.True(s.Pump(() => browser.Manager.HostData.Length == 1));
        // One further answer is tolerated while waiting. Asking on each frame would push the count
        // well past that.
        Assert.True(browser.Layer.Directory.ListsReceived <= asked + 1);
        Assert.True(browser.Shows("Zembla "));
        Assert.True(browser.Shows("1 : 4"));
    }

    [Theory]
    [InlineData(ConnectionTestStatus.PublicAddressConnectable, false, true, "Directly connectable public IP address.")]
    [InlineData(ConnectionTestStatus.LimitedNatPunchThrough, true, true, "Limited NAT punchthrough capabilities. Cannot connect to all types of NAT servers. Running a server is ill advised as not everyone can connect.")]
    [InlineData(ConnectionTestStatus.NatPunchThrough, true, true, "NAT punchthrough capable. Can connect to all servers and receive connections from all clients. Enabling NAT punchthrough functionality.")]
    [InlineData(ConnectionTestStatus.Error, false, true, "Problem determining NAT capabilities")]
    [InlineData(ConnectionTestStatus.Undetermined, false, false, "Undetermined NAT capabilities")]
    [InlineData(ConnectionTestStatus.PublicAddressNoHostStarted, false, false, "Public IP address but server not initialized, it must be started to check server accessibility. Restart connection test when ready.")]
    [InlineData(ConnectionTestStatus.PrivateAddressHasNatPunchThrough, false, false, "Error in test routine, got PrivateAddressHasNatPunchThrough")]
    public void TheConnectionTestSetsNatUseAndTheMessage(ConnectionTestStatus status, bool useNat, bool done, string message)
    {
        using var s = new Session();
        var peer = s.Add();
        var m = peer.Manager;
        // Cleared first, so that a true value afterwards can come only from the call under test.
        m.DoneTesting = false;
        m.Tester = new ScriptedTest(status, ConnectionTestStatus.Undetermined);
        m.TestConnection();
        Assert.Equal((useNat, done, message), (m.UseNat, m.DoneTesting, m.TestMessage));
        // A message reaches the log only when the status ends the test; the rows with done set to
        // false show it in TestMessage alone.
        Assert.Equal(done, peer.Log.Lines.Contains(message));
    }

    [Fact]
    public void ABlockedPortStartsTheNatTestWaitsTenSecondsThenUsesNat()
    {
        using var s = new Session();
        var peer = s.Add();
        var m = peer.Manager;
        // The plain answer stays blocked throughout, so nothing but the elapsed wait can finish
        // this test.
        var test = new ScriptedTest(ConnectionTestStatus.PublicAddressPortBlocked, ConnectionTestStatus.LimitedNatPunchThrough);
        m.DoneTesting = false;
        m.Tester = test;
        peer.Frame();
        Assert.True(m.ProbingPublicIP);
        Assert.Equal(1, test.NatAsked);
        Assert.Equal(ConnectionTestStatus.LimitedNatPunchThrough, m.ConnectionTestResult);
        // At 60 frames a second this is nine seconds, still inside the ten-second wait.
        for (var i = 0; i < 60 * 9; i++)
        {
            peer.Frame();
        }

        Assert.False(m.DoneTesting);
        Assert.False(m.UseNat);
        // Together with the frames above this makes 621, about 10.35 seconds, which is just past
        // the wait.
        for (var i = 0; i < 80; i++)
        {
            peer.Frame();
        }

        Assert.True(m.DoneTesting);
        Assert.True(m.UseNat);
        Assert.False(m.ProbingPublicIP);
        // Still one request after all those frames: the NAT test is asked for once, not again on
        // each frame while waiting.
        Assert.Equal(1, test.NatAsked);
    }

    [Fact]
    public void AHostWithNoDirectoryStartsOneHereAndIsListedInIt()
    {
        using var s = new Session();
        var host = s.Add();
        // Nothing listens on this port yet, so the first attempt to register has to fail before a
        // directory is started on it.
        var port = FreePort();
        host.Layer.DirectoryEndPoint = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port);
        host.Manager.StartDirectoryWhenMissing = true;
        // Port 0 lets the system pick the game's port, which keeps it apart from the directory's.
        host.Manager.HostPort = 0;
        host.Manager.StartHost("Alone", 3, "Map", "Mode");
        Assert.True(s.Pump(() => host.Manager.DirectoryService is not null && host.Layer.Directory.RegisteredId is not null, 10));
        Assert.Equal(port, host.Manager.DirectoryService!.Port);
        Assert.Equal("Alone", host.Manager.DirectoryService.Hosts.Single().GameName);
        // The logged failure shows that the missing directory was noticed first, and not that one
        // was started regardless.
        Assert.Contains("Failed To Connect(MS) info : DirectoryUnreachable", host.Log.Lines);
    }

    private static int FreePort()
    {
        // Binding to port 0 makes the system assign a free port. Disposing the socket on return
        // releases it for the caller to bind.
        using var socket = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Gives the same two answers however often it is asked, and counts only the NAT questions, so
    /// a test can tell one request from repeated ones.
    /// </summary>
    private sealed class ScriptedTest(ConnectionTestStatus plain, ConnectionTestStatus nat) : IConnectionTest
    {
        public int NatAsked { get; private set; }

        public ConnectionTestStatus TestConnection() => plain;

        public ConnectionTestStatus TestConnectionNat()
        {
            NatAsked++;
            return nat;
        }
    }

    private static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
