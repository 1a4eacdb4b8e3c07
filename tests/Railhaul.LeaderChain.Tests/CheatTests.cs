/*
 * Lets a client send raw remote calls or move its leader as normal play would not, and checks that
 * the host's own rules decide the outcome. Rpc on a NetView sends a call by name, and Pump or Run
 * carries it across. The host keeps its own copy of each client's leader, found by owner and
 * called onHost in several tests; it may trail the client's, and claims and chains are judged by
 * it. Some tests follow honest play, so a limit that is made too tight fails here as well.
 */
using System.Numerics;
using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain.Tests;

/// <summary>A client that sends what its own game never would: the host must decide as if the messages were not there.</summary>
public sealed class CheatTests
{
    [Fact]
    public void AClientFarFromEveryFollowerGrabsNone()
    {
        using var s = new Session();
        var (host, cheat) = s.Match();
        var me = cheat.Layer.Me;
        cheat.OwnLeader!.Transform.Position = Session.Far;

        // The host sees the leader drive there at its own pace.
        var onHost = host.Match.UserModels.Find(l => l.CurrentNetworkPlayer == me)!;
        // The claims go out only once the host's copy has reached the corner. While still on its
        // way it could be passing a follower, and a claim might rightly be granted.
        Assert.True(s.Pump(() => Vector3.Distance(onHost.Transform.Position, Session.Far) < 0.5f, paced: true));
        foreach (var f in host.Match.FollowerModels)
        {
            cheat.Match.NetView!.Rpc("RequestingNewBond", NetTarget.Host, f.FollowerID, me);
        }

        s.Run(0.5);
        Assert.Equal(0, host.Lobby.GetUser(me)!.Score);
        Assert.DoesNotContain(host.Match.FollowerModels, f => f.Bonded);
        // Claims that cannot be granted yet may be kept waiting, so the queue is checked against
        // its cap too.
        Assert.InRange(host.Match.PendingClaims, 0, NetworkGameManager.MaxPendingClaims);
    }

    // A teleport to the far corner, and a leader driven nine times its top speed: the host's view of it, and so the
    // chain it walks and the claims it grants, keeps to the top speed while the client's own leader runs off.
    [Theory]
    [InlineData("teleport")]
    [InlineData("speed hack")]
    public void AClientsLeaderReportedFasterThanItDrivesIsHeldToTheTopSpeedOnTheHost(string attack)
    {
        using var s = new Session();
        var (host, cheat) = s.Match();
        var me = cheat.Layer.Me;
        var leader = cheat.OwnLeader!;
        var onHost = host.Match.UserModels.Find(l => l.CurrentNetworkPlayer == me)!;
        // Both views must agree before the start is recorded, or an earlier lag would be counted
        // as distance run during the attack.
        Assert.True(s.Pump(() => Vector3.Distance(onHost.Transform.Position, leader.Transform.Position) < 0.1f));
        host.Match.RequestingNewBond(5, me);
        var start = onHost.Transform.Position;
        var clientStart = leader.Transform.Position;
        var direction = Vector3.Normalize(Session.Far - clientStart);

        const int Frames = 30;
        var worst = 0f;
        for (var frame = 1; frame <= Frames; frame++)
        {
            // The teleport is repeated every frame, and the speed hack adds 1.5 units a frame on
            // top of the last position, held inside the walls.
            leader.Transform.Position = attack == "teleport" ? Session.Far : Arena.Hold(leader.Transform.Position + (direction * 1.5f));
            s.Frame();
            // The allowance grows with the time played, widened by the slack, plus a fixed reserve
            // that is there from the first frame. The largest excess over all frames is kept, so
            // an early burst is caught even if the leader is back within bounds at the end.
            var allowed = onHost.MoveSpeed * ((frame * NetPeerGame.FrameTime * LeaderSpeedBound.Slack) + LeaderSpeedBound.ReserveSeconds);
            worst = MathF.Max(worst, Vector3.Distance(start, onHost.Transform.Position) - allowed);
        }

        Assert.True(worst <= 0.01f, $"the host let the leader run {worst} past the top speed");
        // These two checks keep the test from passing emptily: the client's leader must really
        // have run off, and the host's copy must have stayed well behind it.
        Assert.True(Vector3.Distance(clientStart, leader.Transform.Position) > 20f, "the attack never left the start");
        Assert.True(Vector3.Distance(onHost.Transform.Position, leader.Transform.Position) > 10f);
        var follower = host.Match.GetFollower(5)!;
        Assert.True(follower.Bonded);
        // The follower's target is measured from the host's copy, so the chain cannot be pulled
        // along by the position the client reports.
        Assert.True(Vector3.Distance(follower.NextPosition, onHost.Transform.Position) <= onHost.BondDistance + 0.01f);
        Assert.Equal(new[] { me }, host.Match.HeldBack);
    }

    [Fact]
    public void AClientDrivingAtTheTopSpeedIsNotHeldBack()
    {
        using var s = new Session();
        var (host, client) = s.Match();
        var me = client.Layer.Me;
        var leader = client.OwnLeader!;
        // The leader is driven by the game's own autopilot at full throttle with a slight turn, so
        // its speed is one the game allows. The later 3.5 units leave room for the delay in the
        // host's view.
        leader.Autopilot = true;
        leader.AutoV = 1f;
        leader.AutoH = 0.3f;
        s.Run(1.5);

        var onHost = host.Match.UserModels.Find(l => l.CurrentNetworkPlayer == me)!;
        Assert.Empty(host.Match.HeldBack);
        Assert.True(Vector3.Distance(onHost.Transform.Position, leader.Transform.Position) < 3.5f, $"the host's view {onHost.Transform.Position} trails {leader.Transform.Position}");
    }

    [Fact]
    public void AClientCannotBreakAnotherPlayersBondsFromAfar()
    {
        using var s = new Session();
        var (host, cheat) = s.Match();
        // Team play is off, so the team rules have no say in whether the bonds hold.
        host.Match.GameFields.IsTeamGame = false;
        host.OwnLeader!.Transform.Position = Session.Far;
        cheat.OwnLeader!.Transform.Position = -Session.Far;
        foreach (var id in new[] { 3, 4, 5 })
        {
            host.Match.RequestingNewBond(id, host.Layer.Me);
        }

        // The bonds are left to age for over three seconds before the break requests, so their
        // being new is not what protects them.
        s.Run(3.2);
        Assert.Equal(3, host.Me.Score);
        foreach (var id in new[] { 3, 4, 5 })
        {
            // The call names the host as the bond's owner, as a real break would, so only the
            // sender's distance speaks against it.
            cheat.Match.NetView!.Rpc("RequestingBreakBond", NetTarget.Host, id, host.Layer.Me);
        }

        s.Run(0.5);
        Assert.Equal(3, host.Me.Score);
        Assert.All(new[] { 3, 4, 5 }, id => Assert.True(host.Match.GetFollower(id)!.Bonded));
    }

    [Fact]
    public void AClaimMadeBeforeTheHostSeesTheLeaderArriveIsGrantedWhenItDoes()
    {
        using var s = new Session();
        var (host, client) = s.Match();
        var target = host.Match.GetFollower(7)!;
        var leaderOnHost = host.Match.UserModels.Find(l => l.CurrentNetworkPlayer == client.Layer.Me)!;
        client.OwnLeader!.Transform.Position = Session.Far;
        s.Run(0.3);

        // The claim arrives first; the host's view of the leader follows a few states later.
        client.Match.NetView!.Rpc("RequestingNewBond", NetTarget.Host, 7, client.Layer.Me);
        // A claim from too far away is kept waiting rather than thrown out. It must be pending
        // while the follower is still free, or the later grant would prove nothing about the wait.
        Assert.True(s.Pump(() => host.Match.PendingClaims == 1));
        Assert.False(target.Bonded);
        client.OwnLeader.Transform.Position = target.Transform.Position + new Vector3(0.5f, 0f, 0f);
        Assert.True(s.Pump(() => target.Bonded, paced: true));
        Assert.Equal(client.Layer.Me, target.CurrentNetworkPlayer);
        // The grant is tied to the host's copy of the leader, which must be within reach by then,
        // and not to where the client says it stands.
        Assert.True(Vector3.Distance(leaderOnHost.Transform.Position, target.Transform.Position) <= NetworkGameManager.ContactReach);
    }

    [Fact]
    public void TheHostWalksAClientsChainBehindItsLeaderWhateverPosesTheClientSends()
    {
        using var s = new Session();
        var (host, client) = s.Match();
        // The leader jumps across the field below, and brushing its own followers must not break
        // the chain.
        host.Match.GameFields.BreakOwnBonds = false;
        var me = client.Layer.Me;
        var leader = client.OwnLeader!;
        host.Match.RequestingNewBond(8, me);
        host.Match.RequestingNewBond(9, me);
        Assert.True(s.Pump(() => leader.Followers.Count == 2));
        leader.Transform.Position = new Vector3(10f, 0f, 10f);
        var onHost = host.Match.UserModels.Find(l => l.CurrentNetworkPlayer == me)!;
        // The condition always returns false, so Pump runs its full time and sends a false pose at
        // each check. Its result is therefore not asserted.
        s.Pump(() =>
        {
            client.Match.NetView!.Rpc("UpdateFollowerPosition", NetTarget.Host, 8, me, new Vector3(99f, 0f, 99f), Quaternion.Identity);
            return false;
        }, 2, paced: true);

        Assert.Equal(new[] { 8, 9 }, onHost.Followers.Select(f => f.FollowerID));
        var first = host.Match.GetFollower(8)!.Transform;
        var second = host.Match.GetFollower(9)!.Transform;
        // Each link belongs two units behind the one ahead: the first behind the host's copy of
        // the leader, the second behind the first. TransformPoint makes that offset turn with the
        // one it follows.
        Assert.True(Vector3.Distance(first.Position, onHost.Transform.TransformPoint(new Vector3(0f, 0f, -2f))) < 0.5f, $"{first.Position} is not behind {onHost.Transform.Position}");
        Assert.True(Vector3.Distance(second.Position, first.TransformPoint(new Vector3(0f, 0f, -2f))) < 0.5f);
    }

    [Fact]
    public void ANameAlreadyTakenIsGivenANumberSoNobodyPassesForTheHost()
    {
        using var s = new Session();
        var host = s.Host();
        var twin = s.Join();
        Assert.NotEqual(host.Me.Name, twin.Me.Name);
        var late = s.Add();
        late.Lobby.Random = new Random(1);
        late.Manager.Connect(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, host.Layer.LocalPort));
        Assert.True(s.Pump(() => s.Peers.All(p => p.Lobby.PlayerList.Count == 3)));

        // Seeded as the host, the newcomer asked for the host's name and was registered under the next free one.
        var names = host.Lobby.PlayerList.Select(u => u.Name).ToArray();
        // Names are compared without regard to case, so two that differ only in capitals count as
        // the same.
        Assert.Equal(names.Length, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Equal(host.Me.Name + "2", late.Me.Name);
        // The newcomer must take over the name it was registered under, or it would go on using
        // the one it asked for.
        Assert.Equal(late.Me.Name, late.Lobby.LocalName);
        Assert.All(s.Peers, p => Assert.Equal(names, p.Lobby.PlayerList.Select(u => u.Name)));
        Assert.Equal(1, host.Lobby.PlayerList.Count(u => u.IsServer));
    }

    [Fact]
    public void AClientsBannerReachesNobodyAndAFloodNeverGrowsTheQueue()
    {
        using var s = new Session();
        var host = s.Host();
        var cheat = s.Join();
        var other = s.Join();
        for (var i = 0; i < 500; i++)
        {
            cheat.Banner.NetView!.Rpc("AddMessageNet", NetTarget.Others, "GAME OVER", 5);
        }

        s.Run(0.5);
        // A message leaves the queue when it is shown, so both the queue and the banner on display
        // are checked.
        Assert.All(new[] { host, other }, p => Assert.Empty(p.Banner.MessageQueue));
        Assert.All(new[] { host, other }, p => Assert.NotEqual("GAME OVER", p.Banner.Showing));

        for (var i = 0; i < 500; i++)
        {
            host.Banner.AddMessage("notice " + i, 1, true);
        }

        s.Run(0.5);
        // The host's own notices do reach everyone, so each queue holds at least one but never
        // more than the cap. Dropped shows that the host turned the surplus away.
        Assert.All(s.Peers, p => Assert.InRange(p.Banner.MessageQueue.Count, 1, NetworkUtilities.MaxQueued));
        Assert.True(host.Banner.Dropped > 0);
    }

    [Fact]
    public void AFloodOfTeamSwapsAndReadyMarksLeavesALateJoinerWithTheRightLobby()
    {
        using var s = new Session();
        var host = s.Host();
        var flooder = s.Join();
        var peer = flooder.Layer.Me;
        var before = host.Layer.BufferedCallCount;
        // The ready mark alternates and the last value of i is 4999, so the final word is 1.
        for (var i = 0; i < 5000; i++)
        {
            flooder.Lobby.NetView!.Rpc("TeamSwapRequest", NetTarget.Host, peer);
            flooder.Lobby.NetView.Rpc("ReadyStatus", NetTarget.AllBuffered, flooder.Lobby.LocalNetID, i % 2);
        }

        Assert.True(s.Pump(() => host.Lobby.GetUser(peer)!.IsReady == 1, 15));
        // The mark is 1 on every other call, so the wait above may end in the middle of the flood.
        // This run lets the rest arrive before anything is counted.
        s.Run(0.5);

        // The flooder's team keeps one place and its ready mark takes one: the latest word of each, not five thousand.
        Assert.Equal(before + 1, host.Layer.BufferedCallCount);
        var late = s.Join();
        Assert.True(s.Pump(() => late.Lobby.GetUser(peer) is not null));
        s.Run(0.3);
        // The host's lobby is the measure: the late joiner must end with the same players in the
        // same order, with equal teams and ready marks.
        Assert.Equal(host.Lobby.PlayerList.Select(u => (u.Name, u.Team, u.IsReady)), late.Lobby.PlayerList.Select(u => (u.Name, u.Team, u.IsReady)));
    }
}
