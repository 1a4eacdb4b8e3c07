/*
 * Sends hand-built datagrams from plain sockets to a host and its directory, then compares bytes
 * sent with bytes received and checks which entries and connections remain. The directory answers
 * a request without a valid cookie with a small cookie reply; Prove fetches that cookie, and a
 * request carrying it gets the full service. Replies count once a RawPeer is drained, so the
 * waiting helpers drain it while they pump the session. Crowd fills the directory beforehand, to
 * make a full list large.
 */
using System.Net;
using LiteNetLib;
using Railhaul.LeaderChain.Tests.Testing;
using Xunit.Abstractions;

namespace Railhaul.LeaderChain.Tests;

/// <summary>
/// The attacks on a running host and its directory, each replayed from bare sockets on 127.0.0.1; each must fail. A
/// sender that never showed it reads its own address may be a forged source, so nothing may answer it with more than
/// twice what it sent.
/// </summary>
public sealed class SecurityTests(ITestOutputHelper output)
{
    /// <summary>
    /// These kinds must match the directory's own numbers. In a received message the kind is at
    /// index 5, after five bytes of header, and its content starts at index 6.
    /// </summary>
    private const byte Register = 1;
    private const byte Unregister = 3;
    private const byte ListRequest = 4;
    private const byte ListReply = 5;
    private const byte TestRequest = 6;
    private const byte CookieReply = 12;

    private static readonly string LongName = new('w', 60);

    /// <summary>
    /// Each name picks an arm of the switch in the test below. A name without an arm falls through
    /// to the junk bytes, so a new entry needs its own arm.
    /// </summary>
    public static TheoryData<string> Requests => ["list", "list with a stale cookie", "test", "register", "unregister", "hello", "short hello", "junk"];

    [Theory]
    [MemberData(nameof(Requests))]
    public void NoAnswerToAnUnprovenSourceIsMoreThanTwiceItsRequest(string request)
    {
        using var s = new Session();
        var host = s.Host();
        using var crowd = new Crowd(s, 15);
        // The fifteen of the crowd and the host make 16 entries; all must be listed first, or a
        // leaked list would be too small to show up in the ratio.
        Assert.True(s.Pump(() => s.Directory.Hosts.Count == 16));

        using var attacker = new RawPeer();
        var toHost = new IPEndPoint(IPAddress.Loopback, host.Layer.LocalPort);
        var (to, payload) = request switch
        {
            "list" => (s.DirectoryEndPoint, RawPeer.Directory(ListRequest, [], "Zembla")),
            "list with a stale cookie" => (s.DirectoryEndPoint, RawPeer.Directory(ListRequest, new byte[8], "Zembla")),
            "test" => (s.DirectoryEndPoint, RawPeer.Directory(TestRequest, [], true, true)),
            "register" => (s.DirectoryEndPoint, RawPeer.Directory(Register, [], "Zembla", "x", "", 1, 4, false, "")),
            "unregister" => (s.DirectoryEndPoint, RawPeer.Directory(Unregister, [], host.Layer.Directory.RegisteredId!)),
            "hello" => (toHost, RawPeer.Message("RHLC"u8, 1, new byte[8])),
            "short hello" => (toHost, RawPeer.Message("RHLC"u8, 1, [])),
            _ => (toHost, new byte[] { 0x55, 0x13, 0x77, 0x01, 0x09 }),
        };

        for (var i = 0; i < 50; i++)
        {
            attacker.Send(to, payload);
            if (request == "junk")
            {
                // Junk goes to both receivers: to the host in the ordinary way and to the
                // directory without framing.
                attacker.Send(s.DirectoryEndPoint, payload, framed: false);
            }
        }

        // Settle's condition cannot become true, so it pumps for its full 0.4 and takes in late
        // answers before the bytes are counted.
        Settle(s, attacker);
        var ratio = (double)attacker.BytesReceived / attacker.BytesSent;
        output.WriteLine($"{request}: sent {attacker.BytesSent} B, got {attacker.BytesReceived} B back, {ratio:0.00}x");
        Assert.InRange(ratio, 0, 2);
        // The length check keeps the index valid for messages too short to have a kind.
        Assert.DoesNotContain(attacker.Received, m => m.Length > 5 && m[5] == ListReply);
        // The count also covers the register and unregister requests: without a cookie they
        // neither add an entry nor remove one.
        Assert.Equal(16, s.Directory.Hosts.Count);
        Assert.Contains(s.Directory.Hosts, h => h.Guid == host.Layer.Directory.RegisteredId);
    }

    [Fact]
    public void AProvenSourceGetsTheWholeListWhichIsWhyTheUnprovenGetOnlyACookie()
    {
        using var s = new Session();
        s.Host();
        using var crowd = new Crowd(s, 15);
        Assert.True(s.Pump(() => s.Directory.Hosts.Count == 16));
        using var browser = new RawPeer();
        var cookie = Prove(s, browser);
        // Taken after the cookie exchange, so the figure written out covers the list alone.
        var before = browser.BytesReceived;
        var request = RawPeer.Directory(ListRequest, cookie, "Zembla");
        browser.Send(s.DirectoryEndPoint, request);
        Assert.True(s.Pump(() => Drained(browser).Received.Any(m => m[5] == ListReply)));
        var reply = browser.Received.Last(m => m[5] == ListReply);
        // The byte after the kind holds the number of hosts in the list.
        Assert.Equal(16, reply[6]);
        output.WriteLine($"list to a proven source: {request.Length} B asked, {browser.BytesReceived - before} B answered");
        Assert.True(reply.Length > 10 * request.Length);
    }

    [Fact]
    public void OneSocketHoldsOneEntryAndCannotUnregisterAnother()
    {
        using var s = new Session();
        using var flooder = new RawPeer();
        var cookie = Prove(s, flooder);
        // The cookie is valid, so all 300 requests may register. They share one address and port,
        // though, and each name replaces or loses to the last instead of adding an entry.
        for (var i = 0; i < 300; i++)
        {
            flooder.Send(s.DirectoryEndPoint, RawPeer.Directory(Register, cookie, "Zembla", "spam" + i, "a~b", 1, 4, false, ""));
        }

        Settle(s, flooder);
        var only = Assert.Single(s.Directory.Hosts);
        Assert.Equal(("127.0.0.1", flooder.EndPoint.Port), (only.Address, only.Port));

        // The real host still finds room, and a forged unregister from elsewhere leaves it listed.
        var host = s.Host();
        Assert.True(s.Pump(() => host.Layer.Directory.RegisteredId is not null));
        using var forger = new RawPeer();
        // The sender has a proper cookie for its own socket and knows the entry's id. The refusal
        // therefore rests on who registered the entry, not on the cookie.
        forger.Send(s.DirectoryEndPoint, RawPeer.Directory(Unregister, Prove(s, forger), host.Layer.Directory.RegisteredId!));
        Settle(s, forger);
        Assert.Contains(s.Directory.Hosts, h => h.Guid == host.Layer.Directory.RegisteredId);
        Assert.Equal(2, s.Directory.Hosts.Count);
    }

    [Fact]
    public void ConnectRequestsWithoutTheHostsCookieGetNothingAndTakeNoSlot()
    {
        using var s = new Session();
        var host = s.Host();
        var toHost = new IPEndPoint(IPAddress.Loopback, host.Layer.LocalPort);
        // Statistics are off by default in LiteNetLib and have to be enabled for the byte counts
        // below.
        var forgers = Enumerable.Range(0, 3).Select(_ => new NetManager(new EventBasedNetListener()) { IPv6Enabled = false, EnableStatistics = true }).ToList();
        try
        {
            foreach (var f in forgers)
            {
                Assert.True(f.Start(IPAddress.Loopback, IPAddress.IPv6None, 0));

                // What a peer of this version sends, with a made-up cookie.
                f.Connect(toHost, [.. "RHLC"u8, Platform.Networking.Wire.Version, .. new byte[8]]);
            }

            // This gives the requests time to arrive and be repeated before a real client joins,
            // which must then be the host's sole connection.
            s.Run(1.0);
            var client = s.Join();
            Assert.Equal(new[] { client.Layer.Me }, host.Layer.Connections);
            foreach (var f in forgers)
            {
                f.PollEvents();
                output.WriteLine($"forged request: sent {f.Statistics.BytesSent} B, got {f.Statistics.BytesReceived} B");
                // Without proof that something was sent, the zero bytes received would mean
                // nothing.
                Assert.True(f.Statistics.BytesSent > 0);
                Assert.Equal(0, f.Statistics.BytesReceived);
                Assert.Equal(0, f.ConnectedPeersCount);
            }
        }
        finally
        {
            // Each manager runs its own threads and socket, so it is stopped even when an
            // assertion fails.
            forgers.ForEach(f => f.Stop());
        }
    }

    /// <summary>
    /// Gets a cookie for this socket by sending a list request with an empty one. Messages that
    /// arrived earlier are skipped, so an old cookie reply is not mistaken for the new one. The
    /// cookie is everything from index 6 on.
    /// </summary>
    private static byte[] Prove(Session s, RawPeer peer)
    {
        var asked = peer.Received.Count;
        peer.Send(s.DirectoryEndPoint, RawPeer.Directory(ListRequest, [], "Zembla"));
        Assert.True(s.Pump(() => Drained(peer).Received.Skip(asked).Any(m => m[5] == CookieReply)));
        return peer.Received.Skip(asked).First(m => m[5] == CookieReply)[6..];
    }

    /// <summary>
    /// Returns the peer so that a pump condition can drain it and look at its messages in one
    /// expression.
    /// </summary>
    private static RawPeer Drained(RawPeer peer)
    {
        peer.Drain();
        return peer;
    }

    // Long enough for every answer on loopback to arrive, taking them in as they come.
    private static void Settle(Session s, RawPeer peer) => s.Pump(() => Drained(peer) is null, 0.4);

    /// <summary>Sockets that each register one host with long texts, so that a full list is big.</summary>
    private sealed class Crowd : IDisposable
    {
        private readonly List<RawPeer> _peers = new();

        /// <summary>
        /// Each socket needs a cookie of its own before it can register. The constructor does not
        /// wait for the last entry to be listed, so callers pump until the directory's count is
        /// right.
        /// </summary>
        public Crowd(Session s, int count)
        {
            for (var i = 0; i < count; i++)
            {
                var p = new RawPeer();
                _peers.Add(p);
                p.Send(s.DirectoryEndPoint, RawPeer.Directory(Register, Prove(s, p), "Zembla", LongName + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), LongName + "~" + LongName, 1, 4, false, ""));
            }
        }

        public void Dispose() => _peers.ForEach(p => p.Dispose());
    }
}
