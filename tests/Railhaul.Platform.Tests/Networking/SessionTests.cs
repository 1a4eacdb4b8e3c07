/*
 * Checks who hears a call, in what order and under which sender, and how peers join, leave, are
 * kicked or are refused. Most tests start from Net.Session, where list positions 0, 1 and 2 are
 * peers 1, 2 and 3. They act through a peer's View or Layer, pump until the expected effect shows,
 * and often settle a little longer so that an unwanted extra call has time to arrive. Each closes
 * its peers in a finally block, so a failed assertion does not leave games running.
 */
using System.Net;
using Railhaul.Platform.Networking;

namespace Railhaul.Platform.Tests.Networking;

public sealed class SessionTests
{
    [Fact]
    public void ClientsAreWelcomedWithTheirOwnIdsAndFollowTheHostsClock()
    {
        var peers = Net.Session(2);
        try
        {
            var (host, a, b) = (peers[0], peers[1], peers[2]);
            Assert.Equal(PeerId.Host, host.Layer.Me);
            Assert.Equal(new[] { new PeerId(2), new PeerId(3) }, host.Layer.Connections);
            Assert.Equal(new PeerId(2), a.Layer.Me);
            Assert.Equal(new PeerId(3), b.Layer.Me);
            Assert.Equal(PeerType.Client, a.Layer.PeerType);

            // The host's game started first, so its clock is ahead; the clients take its time all the same.
            Net.Settle(peers, 1.2);
            Assert.InRange(a.Layer.Time - host.Layer.Time, -0.1, 0.1);
            Assert.InRange(b.Layer.Time - host.Layer.Time, -0.1, 0.1);
            // A view id allocated by a peer starts at its own id times 1000: peer 3 gets 3001
            // first. Other tests use 3001 as an id that belongs to peer 3.
            Assert.Equal(3000 + 1, b.Layer.AllocateViewId().Value);
        }
        finally
        {
            Net.Close(peers);
        }
    }

    [Theory]
    [InlineData(1, NetTarget.All, "host client1 client2")]
    [InlineData(1, NetTarget.Others, "host client2")]
    [InlineData(1, NetTarget.Host, "host")]
    [InlineData(1, NetTarget.AllBuffered, "host client1 client2")]
    [InlineData(1, NetTarget.OthersBuffered, "host client2")]
    [InlineData(0, NetTarget.All, "host client1 client2")]
    [InlineData(0, NetTarget.Others, "client1 client2")]
    [InlineData(0, NetTarget.Host, "host")]
    public void EachTargetReachesItsPeers(int sender, NetTarget target, string expected)
    {
        var peers = Net.Session(2);
        try
        {
            peers[sender].View.Rpc("Say", target, "hi");
            var names = new[] { "host", "client1", "client2" };
            var want = expected.Split(' ');
            // Waits only for the peers that should hear the call; the rest cannot be waited for,
            // so they are checked after settling.
            Assert.True(Net.Pump(() => want.All(w => peers[Array.IndexOf(names, w)].Heard.Count == 1), peers));
            Net.Settle(peers, 0.2);
            for (var i = 0; i < 3; i++)
            {
                // For sender 1 and Others, the host and client2 must each hold exactly "hi<2" and
                // client1 nothing. Comparing whole lists also catches a call that ran twice.
                Assert.Equal(want.Contains(names[i]) ? new[] { $"hi<{peers[sender].Layer.Me}" } : Array.Empty<string>(), peers[i].Heard);
            }
        }
        finally
        {
            Net.Close(peers);
        }
    }

    [Fact]
    public void OnePeerCallsGoThroughTheHostToThatPeerOnly()
    {
        var peers = Net.Session(2);
        try
        {
            // The first peer is the destination; the second is Claim's own argument and must name
            // the caller, peer 2, or the call would be dropped.
            peers[1].View.RpcTo("Claim", new PeerId(3), new PeerId(2), "direct");
            Assert.True(Net.Pump(() => peers[2].Heard.Count == 1, peers));
            Net.Settle(peers, 0.2);
            Assert.Empty(peers[0].Heard);
            Assert.Empty(peers[1].Heard);
            Assert.Equal("claim 2 direct", peers[2].Heard[0]);
        }
        finally
        {
            Net.Close(peers);
        }
    }

    [Fact]
    public void BufferedCallsReplayInOrderToALateJoinerAndLeaveWithTheirSender()
    {
        var peers = Net.Session(1);
        try
        {
            var (host, early) = (peers[0], peers[1]);
            host.View.Rpc("Say", NetTarget.AllBuffered, "one");
            early.View.Rpc("Say", NetTarget.AllBuffered, "two");

            // The buffer keeps the order in which calls reached the host.
            Assert.True(Net.Pump(() => host.Heard.Count == 2, peers));
            host.View.Rpc("Say", NetTarget.Others, "not kept");
            host.View.Rpc("Say", NetTarget.OthersBuffered, "three");
            // The early client hears all four calls, but "not kept" used a target without
            // buffering, so the host holds only three.
            Assert.True(Net.Pump(() => early.Heard.Count == 4 && host.Layer.BufferedCallCount == 3, peers));

            var late = Net.Join(peers);
            Assert.True(Net.Pump(() => late.Heard.Count == 3, peers));
            Assert.Equal(new[] { "one<1", "two<2", "three<1" }, late.Heard);

            early.Layer.Disconnect();
            // One connection remains because the late joiner is still in.
            Assert.True(Net.Pump(() => host.Layer.Connections.Count == 1, peers));
            // Takes out peer 2's "two" explicitly, after that peer has gone; the next joiner must
            // then get the other two in their old order.
            host.Layer.RemoveBufferedCalls(new PeerId(2));
            var later = Net.Join(peers);
            Assert.True(Net.Pump(() => later.Heard.Count == 2, peers));
            Net.Settle(peers, 0.2);
            Assert.Equal(new[] { "one<1", "three<1" }, later.Heard);
        }
        finally
        {
            Net.Close(peers);
        }
    }

    [Fact]
    public void CallsThatNameAnotherSenderOrBreakTheirRulesRunNowhere()
    {
        var peers = Net.Session(2);
        try
        {
            var (host, a, b) = (peers[0], peers[1], peers[2]);
            a.View.Rpc("Claim", NetTarget.All, new PeerId(3), "forged");
            // Peer 2 names a view id in peer 3's range, so the sender check fails for a view id
            // just as it does for a peer id.
            a.View.Rpc("Mark", NetTarget.All, new ViewId(3001), 1);
            a.View.Rpc("Order", NetTarget.All, 5);
            b.View.Rpc("Ask", NetTarget.All, 6);
            // The same call from the id's real owner does run. It is also peer 3's last call, so
            // hearing it means that peer's earlier traffic has been handled.
            b.View.Rpc("Mark", NetTarget.All, new ViewId(3001), 2);
            Assert.True(Net.Pump(() => a.Heard.Contains("mark 3001 2"), peers));
            Net.Settle(peers, 0.2);

            // The forger's own copy of an All call is checked like any other, so it does not run there either.
            Assert.Equal(new[] { "ask 6", "mark 3001 2" }, host.Heard);
            Assert.Equal(new[] { "mark 3001 2" }, a.Heard);
            Assert.Equal(new[] { "mark 3001 2" }, b.Heard);
            // Claim, Mark and Order from peer 2 account for the three drops.
            Assert.True(host.Layer.DroppedMessages >= 3);
        }
        finally
        {
            Net.Close(peers);
        }
    }

    [Fact]
    public void AKickTellsTheClientWhyAndTheHostForgetsIt()
    {
        var peers = Net.Session(1);
        try
        {
            // Both stay null until the handlers run during pumped frames, so the wait below needs
            // the client's event and the host's event.
            string? reason = null;
            PeerId? left = null;
            peers[1].Layer.Disconnected += r => reason = r;
            peers[0].Layer.PeerDisconnected += p => left = p;
            peers[0].Layer.CloseConnection(new PeerId(2), notify: true, "voted out");
            Assert.True(Net.Pump(() => reason is not null && left is not null, peers));
            Assert.Equal("voted out", reason);
            Assert.Equal(new PeerId(2), left);
            Assert.Equal(PeerType.Disconnected, peers[1].Layer.PeerType);
            Assert.Empty(peers[0].Layer.Connections);
        }
        finally
        {
            Net.Close(peers);
        }
    }

    [Fact]
    public void AFullHostRefusesAndTheClientHearsWhy()
    {
        // Built by hand because Net.Session asserts that its clients get in, and this one must
        // not.
        var host = new TestPeer("host");
        var peers = new List<TestPeer> { host };
        try
        {
            // A limit of zero connections makes the very first client one too many.
            host.Layer.StartHost(0, 0, useNat: false);
            var client = new TestPeer("client");
            peers.Add(client);
            NetError? failed = null;
            // Subscribed before Connect so that the refusal cannot be missed.
            client.Layer.ConnectFailed += e => failed = e;
            client.Layer.Connect(new IPEndPoint(IPAddress.Loopback, host.Layer.LocalPort));
            Assert.True(Net.Pump(() => failed is not null, peers, 10));
            Assert.Equal(NetError.Rejected, failed);
            Assert.Equal(PeerType.Disconnected, client.Layer.PeerType);
        }
        finally
        {
            Net.Close(peers);
        }
    }
}
