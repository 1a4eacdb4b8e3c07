/*
 * Plays whole matches between peers in one process and checks the edges of play: the walls, a
 * follower lost outside them, a player who drops out, and a client that moves on to another host.
 * Tests change state directly or hold a key, then let frames run. What the host decides is read
 * straight after the call or frame that causes it, while another peer's view arrives over the
 * network and has to be waited for with Pump.
 */
using System.Net;
using System.Numerics;
using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Input;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain.Tests;

public sealed class ArenaTests
{
    /// <summary>
    /// Headings are in degrees about the vertical axis. 0 and 90 drive straight at one wall, while
    /// 225 runs diagonally, so both coordinates have to be held.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void ALeaderDrivenAtAWallStopsAtItAndItsChainStaysInside(float heading)
    {
        using var s = new Session();
        var host = s.Host();
        host.Lobby.StartGame();
        Assert.True(s.Pump(() => host.OwnLeader is not null));
        var leader = host.OwnLeader!;
        host.Match.RequestingNewBond(0, host.Layer.Me);
        host.Match.RequestingNewBond(1, host.Layer.Me);
        leader.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        host.Input.SetKey(Key.W, true);
        host.Step(8f);
        host.Input.SetKey(Key.W, false);
        // Two more seconds with the key released let the chain close up behind the stopped leader
        // before positions are read.
        host.Step(2f);

        var p = leader.Transform.Position;
        // In a square field the larger of the two distances tells whether any wall was reached.
        // Without this check, a leader that never moved would pass the next one.
        Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) >= Arena.Limit - 0.01f, $"the leader at {p} never reached a wall");
        Assert.All(host.Match.FollowerModels.Select(f => f.Transform.Position).Append(p), q =>
            Assert.True(MathF.Abs(q.X) <= Arena.Limit + 1e-3f && MathF.Abs(q.Z) <= Arena.Limit + 1e-3f, $"{q} is beyond the walls"));
    }

    [Fact]
    public void AFollowerLostOffTheFieldGoesHomeFreeAndItsOwnerHearsOfIt()
    {
        using var s = new Session();
        var host = s.Host();
        var client = s.Join();
        s.StartMatch();
        s.Park(client);
        s.Park(host);
        host.Match.RequestingNewBond(5, client.Layer.Me);
        // The bond is made on the host, so the client's copy has to show it before the loss can be
        // seen as a change there.
        Assert.True(s.Pump(() => client.OwnLeader!.Followers.Count == 1));

        var lost = host.Match.GetFollower(5)!;
        lost.Transform.Position = new Vector3(0f, -40f, 900f);
        s.Frame();
        // One frame is enough for the host to notice. A free follower is owned by PeerId.Host, so
        // the flag and the owner must change together.
        Assert.Equal((false, PeerId.Host), (lost.Bonded, lost.CurrentNetworkPlayer));
        Assert.Equal(lost.HomePosition, lost.Transform.Position);
        Assert.True(s.Pump(() => client.OwnLeader!.Followers.Count == 0 && !client.Match.GetFollower(5)!.Bonded));
    }

    [Fact]
    public void APlayerWhoDropsOutLeavesTheirFollowersFreeAtOnce()
    {
        using var s = new Session();
        var host = s.Host();
        var client = s.Join();
        var watcher = s.Join();
        s.StartMatch();
        foreach (var p in s.Peers)
        {
            s.Park(p);
        }

        // The id is kept because it is still needed to look up the player after the client has
        // closed.
        var gone = client.Layer.Me;
        host.Match.RequestingNewBond(2, gone);
        host.Match.RequestingNewBond(3, gone);
        host.Match.RequestingNewBond(4, host.Layer.Me);
        // The watcher must have seen a bond first, or the later wait for free followers could
        // succeed before any news reached it.
        Assert.True(s.Pump(() => watcher.Match.GetFollower(3)!.Bonded));

        client.Close();
        s.Peers.Remove(client);
        Assert.True(s.Pump(() => host.Lobby.GetUser(gone) is null));
        Assert.All(new[] { 2, 3 }, id => Assert.Equal((false, PeerId.Host), (host.Match.GetFollower(id)!.Bonded, host.Match.GetFollower(id)!.CurrentNetworkPlayer)));
        // Follower 4 belongs to the host and must stay bonded, which shows that only the leaver's
        // chain is released.
        Assert.True(host.Match.GetFollower(4)!.Bonded);
        Assert.True(s.Pump(() => !watcher.Match.GetFollower(2)!.Bonded && !watcher.Match.GetFollower(3)!.Bonded));

        // Free for the taking straight away, by anybody.
        host.Match.GetFollower(3)!.CollideWithUserTimer = 0f;
        // With the collision timer at zero the request takes effect within the call, so the new
        // owner is read without running a frame.
        host.Match.RequestingNewBond(3, watcher.Layer.Me);
        Assert.Equal(watcher.Layer.Me, host.Match.GetFollower(3)!.CurrentNetworkPlayer);
    }

    [Fact]
    public void AClientThatMovesOnToASecondHostStartsFromAFreshSceneAndPlaysNormally()
    {
        using var s = new Session();
        var first = s.Host();
        var client = s.Join();
        s.StartMatch();
        first.Match.RequestingNewBond(7, client.Layer.Me);
        client.Input.SetKey(Key.W, true);
        s.Run(1.5);
        client.Input.SetKey(Key.W, false);
        // At least one, not exactly one: the leader has been driving and may have touched other
        // followers on its way.
        Assert.True(s.Pump(() => client.OwnLeader!.Followers.Count >= 1), "no bond");
        // Followers at rest get one state and then nothing more, so one each is all there is to clear later.
        Assert.True(s.Pump(() => client.Match.FollowerModels.All(f => f.M_TimestampCount > 0)), string.Join(",", client.Match.FollowerModels.Select(f => f.M_TimestampCount)));

        // The first host goes away mid-match; the client is back in the browser with a clean scene.
        first.Manager.Quit();
        // The first host stays in the session until the client has noticed the end, and only then
        // is it closed and removed.
        Assert.True(s.Pump(() => client.Layer.PeerType == PeerType.Disconnected));
        first.Close();
        s.Peers.Remove(first);
        Assert.False(client.Match.GameFields.GameStarted);
        Assert.Null(client.Camera.Target);
        // Every leader must be unbound, without a chain and back at home, with the scene's own
        // view id for its address, so that nothing from the first match leaks into the next.
        Assert.All(client.Match.UserModels, l =>
        {
            Assert.Equal((false, 0, l.HomePosition), (l.Initialized, l.Followers.Count, l.Transform.Position));
            Assert.Equal(ViewId.Scene(l.NetView!.Address), l.GetViewID());
        });
        Assert.All(client.Match.FollowerModels, f => Assert.Equal((false, 0, f.HomePosition), (f.Bonded, f.M_TimestampCount, f.Transform.Position)));

        // A second host, on another port and with another clock: the same client plays a match on it.
        var second = s.Add();
        // Port 0 lets the system pick a free one, which is read back from LocalPort for the
        // connection.
        second.Manager.HostPort = 0;
        second.Manager.StartHost("Second", 3, "Map", "Mode");
        Assert.True(s.Pump(() => second.Lobby.PlayerList.Count == 1));
        client.Manager.Connect(new IPEndPoint(IPAddress.Loopback, second.Layer.LocalPort));
        Assert.True(s.Pump(() => client.Lobby.PlayerList.Count == 2 && second.Lobby.PlayerList.Count == 2));
        // The client was in the list before the second host. Reversing puts the host first, the
        // order that Host followed by Join gives.
        s.Peers.Reverse();
        s.StartMatch();
        var own = client.OwnLeader!;
        Assert.Equal(own.HomePosition, own.Transform.Position);
        Assert.Same(own.Transform, client.Camera.Target);

        client.Input.SetKey(Key.W, true);
        s.Run(1.5);
        client.Input.SetKey(Key.W, false);
        var onHost = second.Match.UserModels.Find(l => l.CurrentNetworkPlayer == client.Layer.Me)!;
        Assert.True(s.Pump(() => Vector3.Distance(onHost.Transform.Position, own.Transform.Position) < 0.5f));
        Assert.True(s.Pump(() => client.Match.FollowerModels.All(f => f.M_TimestampCount > 0)));

        // Once the chain has settled behind the stopped leader, the client shows every follower where the host has it.
        s.Run(1.5);
        Assert.All(client.Match.FollowerModels, f =>
        {
            // The two hosts' clocks differ, so a state left over from the first match would show
            // up here as a break in the order.
            Assert.True(InTimeOrder(f.M_BufferedState, f.M_TimestampCount), $"{f.Name} holds states out of order");
            Assert.True(Vector3.Distance(f.Transform.Position, second.Match.GetFollower(f.FollowerID)!.Transform.Position) < 1f, $"{f.Name} is not where the host has it");
        });
    }

    /// <summary>
    /// The buffer runs from newest to oldest, and only the first count entries are filled. Equal
    /// times are allowed: 9, 7, 7 passes and 7, 9 fails. With none or one there is nothing to
    /// compare and the answer is true.
    /// </summary>
    private static bool InTimeOrder(State[] states, int count)
    {
        for (var k = 0; k < count - 1; k++)
        {
            if (states[k].timestamp < states[k + 1].timestamp)
            {
                return false;
            }
        }

        return true;
    }
}
