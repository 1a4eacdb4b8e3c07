/*
 * Plays networked matches with a host and clients in one process, all owned by a Session. Rules
 * that need no second player are checked on a host alone, stepped frame by frame; the others pump
 * every peer until a state has spread or the wait runs out. Clients ready up, the host starts, and
 * the tests wait for each OwnLeader before using it. Bond requests and the end of the game are
 * made on the host's Match, and the clients are then checked for what reached them.
 */
using System.Numerics;
using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain.Tests;

public sealed class MatchTests
{
    [Fact]
    public void AFiveMinuteMatchWarnsOnceAtTenAndFiveSecondsThenEndsWithTheResult()
    {
        using var s = new Session();
        var host = s.Host();
        host.Lobby.StartGame();
        var shown = new List<string>();
        var logged = new List<(string Text, float Left)>();
        // 3200 frames of 0.1 are 320 seconds, which covers the five-minute match and leaves 20
        // seconds for the closing messages.
        for (var i = 0; i < 3200; i++)
        {
            host.Frame(0.1f);
            var now = host.Banner.Showing;
            // A text is noted when it differs from the last one noted, with the clock at that
            // moment; blank spells between messages are skipped.
            if (now.Length > 0 && (shown.Count == 0 || shown[^1] != now))
            {
                shown.Add(now);
                logged.Add((now, host.Match.GameFields.CurrentGameTime));
            }
        }

        // One player on blue, no score on either side: a tie.
        Assert.Equal(new[] { "10 Seconds Left", "5 Seconds Left", "GAME OVER", "Game was a Tie" }, shown);
        // The clock moves in steps of 0.1, so the first warning must come within about two frames
        // of passing ten seconds.
        Assert.InRange(logged[0].Left, 9.8f, 10f);
        Assert.False(host.Match.GameFields.GameStarted);
        Assert.All(host.Match.UserModels, l => Assert.False(l.Initialized));
    }

    [Theory]
    [InlineData(3, 3, "Game was a Tie")]
    [InlineData(2, 4, "Team Blue Won")]
    [InlineData(5, 1, "Team Red Won")]
    public void TheResultComparesTheTeamScores(int red, int blue, string result)
    {
        using var s = new Session();
        var host = s.Host();
        host.Lobby.StartGame();
        host.Frame();
        // The scores are set after the start and one frame, so that starting the match cannot
        // overwrite them.
        host.Match.GameFields.TeamRedScore = red;
        host.Match.GameFields.TeamBlueScore = blue;
        host.Match.EndGame();
        // The queue is read right after EndGame with no frame in between, so both messages are
        // still waiting in it.
        Assert.Equal(new[] { "GAME OVER", result }, host.Banner.MessageQueue.Select(m => m.msg));
    }

    /// <summary>
    /// Seconds are rounded up before they are split: 244.2 becomes 245, which is 4 minutes and 5
    /// seconds, and 0.5 still shows 1. A time below zero shows as zero.
    /// </summary>
    [Theory]
    [InlineData(245f, "Time [ 4 : 5 ]")]
    [InlineData(244.2f, "Time [ 4 : 5 ]")]
    [InlineData(60f, "Time [ 1 : 0 ]")]
    [InlineData(0.5f, "Time [ 0 : 1 ]")]
    [InlineData(-3f, "Time [ 0 : 0 ]")]
    public void TheClockShowsMinutesAndSecondsWithoutLeadingZeros(float left, string text) =>
        Assert.Equal(text, NetworkGameManager.ClockText(left));

    [Fact]
    public void BondsAreProtectedAfterBondingAndAfterEachHitThenBreakAtZeroHealth()
    {
        using var s = new Session();
        var host = s.Host();
        var m = host.Match;
        host.Lobby.StartGame();
        for (var i = 0; i < 70; i++)
        {
            host.Frame();
        }

        // Every leader is moved away from the followers, so bonds come from the requests below and
        // not from contact.
        foreach (var l in m.UserModels)
        {
            l.Transform.Position = Session.Far;
        }

        var me = host.Layer.Me;
        var f = m.GetFollower(0)!;
        // A new bond sets full health, gives the requesting player a point and ownership, and puts
        // the follower in that leader's chain.
        m.RequestingNewBond(0, me);
        Assert.True(f.Bonded);
        Assert.Equal((100f, 1, me), (f.BondHealth, host.Me.Score, f.CurrentNetworkPlayer));
        Assert.Contains(f, host.OwnLeader!.Followers);

        // This hit falls in the three seconds of protection after bonding and changes nothing;
        // 3.05 seconds steps just past them.
        m.RequestingDamageBond(0, me, 50);
        Assert.Equal(100f, f.BondHealth);
        Step(host, 3.05f);
        m.RequestingDamageBond(0, me, 50);
        // The second of two hits in a row is swallowed by the one-second protection the first one
        // started, so health is 50 and not 0.
        m.RequestingDamageBond(0, me, 50);
        Assert.Equal(50f, f.BondHealth);
        Step(host, 1.05f);
        // Peer 7 does not hold this follower, so its hit is ignored. It starts no protection
        // either, since the holder's hit right after it counts.
        m.RequestingDamageBond(0, new PeerId(7), 50);
        Assert.Equal(50f, f.BondHealth);
        m.RequestingDamageBond(0, me, 50);
        Assert.Equal(0f, f.BondHealth);
        // Zero health does not free the follower within the call; the bond goes during the frames
        // that follow.
        Assert.True(f.Bonded);
        Step(host, 1.05f);
        Assert.False(f.Bonded);
        // A freed follower returns to the host with team -1, and the point its bond gave is taken
        // back.
        Assert.Equal(PeerId.Host, f.CurrentNetworkPlayer);
        Assert.Equal(-1, f.CurrentOwnedTeam);
        Assert.Equal(0, host.Me.Score);
        Assert.DoesNotContain(f, host.OwnLeader.Followers);

        // Freed, it may not be caught again for three seconds.
        m.RequestingNewBond(0, me);
        Assert.False(f.Bonded);
        Step(host, 3.05f);
        m.RequestingNewBond(0, me);
        Assert.True(f.Bonded);
        // Follower 999 does not exist and peer 5 does not hold follower 0; both requests must pass
        // without an error or a change.
        m.RequestingNewBond(999, me);
        m.RequestingBreakBond(0, new PeerId(5));
        Assert.True(f.Bonded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALateJoinerRebuildsTheSessionFromTheBufferAndGetsAFreeLeader(bool lossy)
    {
        using var s = new Session();
        var host = s.Host(Session.Line(lossy));
        var a = s.Join(Session.Line(lossy));
        a.Lobby.ToggleReady();
        // The host has to see the client's ready flag before PressStart, and that flag travels
        // over the line, so the test waits for it.
        Assert.True(s.Pump(() => host.Lobby.AllUsersReady()));
        host.Lobby.PressStart();
        Assert.True(s.Pump(() => a.OwnLeader is not null && host.OwnLeader is not null));
        foreach (var l in host.Match.UserModels)
        {
            l.Transform.Position = Session.Far;
        }

        host.Match.RequestingNewBond(3, host.Layer.Me);
        host.Match.RequestingNewBond(4, a.Layer.Me);
        // The wait ends once the client itself sees its follower and its point, so the state the
        // newcomer must rebuild is settled.
        Assert.True(s.Pump(() => a.OwnLeader!.Followers.Count == 1 && a.Lobby.GetUser(a.Layer.Me)!.Score == 1));

        var late = s.Join(Session.Line(lossy));
        Assert.True(s.Pump(() => late.OwnLeader is not null && late.Lobby.GetUser(a.Layer.Me)!.Score == 1));
        Assert.True(s.Pump(() => late.Match.GetFollower(4)!.Bonded));
        foreach (var p in s.Peers)
        {
            // The comparison includes order: each peer must hold the same players and the same
            // leader owners in the same sequence as the host.
            Assert.Equal(host.Lobby.PlayerList.Select(u => (u.Name, u.Team, u.Score, u.NetPlr, u.NetID)), p.Lobby.PlayerList.Select(u => (u.Name, u.Team, u.Score, u.NetPlr, u.NetID)));
            Assert.Equal(host.Match.UserModels.Select(l => (l.GetViewID(), l.CurrentNetworkPlayer)), p.Match.UserModels.Select(l => (l.GetViewID(), l.CurrentNetworkPlayer)));
        }

        // Leaders are handed out in join order: host 0, first client 1, so the newcomer gets the
        // free one at index 2.
        Assert.Equal(late.Me.NetID, host.Match.UserModels[2].GetViewID());

        // The first client leaves: the host drops it and everything it buffered, so the next newcomer never sees it.
        var gone = a.Me.Name;
        a.Manager.Quit();
        // The leaving client stays among the pumped peers until both others have dropped it; it is
        // then removed from the list before it is closed, so no later pump runs a closed peer.
        Assert.True(s.Pump(() => host.Lobby.PlayerList.Count == 2 && late.Lobby.PlayerList.Count == 2));
        Assert.False(host.Match.UsedUserModels[1]);
        s.Peers.Remove(a);
        a.Close();
        var later = s.Join(Session.Line(lossy));
        Assert.Null(later.Lobby.GetUser(gone));
        Assert.Equal(host.Lobby.PlayerList.Select(u => u.Name), later.Lobby.PlayerList.Select(u => u.Name));
    }

    [Fact]
    public void EveryPeersCameraFollowsTheLeaderBoundToItsOwnPlayer()
    {
        using var s = new Session();
        var host = s.Host();
        var client = s.Join();
        Assert.Null(host.Camera.Target);
        client.Lobby.ToggleReady();
        Assert.True(s.Pump(() => host.Lobby.AllUsersReady()));
        host.Lobby.PressStart();
        Assert.True(s.Pump(() => client.OwnLeader is not null && host.OwnLeader is not null));
        // Same asks for the very Transform of that peer's own leader, not one at an equal
        // position.
        Assert.All(s.Peers, p => Assert.Same(p.OwnLeader!.Transform, p.Camera.Target));

        // The orbit keeps the camera at its height and distance from the target, wherever that goes.
        client.OwnLeader!.Transform.Position = Session.Far;
        s.Frame();
        // Height 5 and distance 15 are the two legs of a right angle, so the camera is the root of
        // 250, about 15.81, from its target.
        var offset = MathF.Sqrt((5f * 5f) + (15f * 15f));
        Assert.Equal(offset, Vector3.Distance(client.Camera.Transform.Position, Session.Far), 2);
        Assert.Equal(offset, Vector3.Distance(host.Camera.Transform.Position, host.OwnLeader!.Transform.Position), 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheResultListsTheStandingsOnEveryPeerAndStaysUntilDismissedThoughPlayersLeave(bool teamGame)
    {
        using var s = new Session();
        var host = s.Host();
        // The mode is set before anyone joins, so both clients enter a session that already has
        // it.
        host.Match.GameFields.IsTeamGame = teamGame;
        var a = s.Join();
        var b = s.Join();
        s.StartMatch();
        foreach (var p in s.Peers)
        {
            s.Park(p);
        }

        // Two followers for a, one for b and none for the host give three different scores, which
        // leaves one possible order for the standings.
        host.Match.RequestingNewBond(1, a.Layer.Me);
        host.Match.RequestingNewBond(2, a.Layer.Me);
        host.Match.RequestingNewBond(3, b.Layer.Me);
        Assert.True(s.Pump(() => s.Peers.All(p => p.Lobby.GetUser(a.Layer.Me)!.Score == 2 && p.Lobby.GetUser(b.Layer.Me)!.Score == 1)));
        var top = "[ " + a.Me.Name + " 2 ]";
        s.Frame();
        // The line with a player's own score is drawn on every peer in a game without teams, and a
        // team game must not do so.
        Assert.Equal(!teamGame, s.Peers.All(p => p.Shows(top)));

        host.Match.EndGame();
        Assert.True(s.Pump(() => s.Peers.All(p => p.Match.Result is not null)));
        var expected = new[] { (a.Me.Name, 2), (b.Me.Name, 1), (host.Me.Name, 0) };
        // A team game names the winning side, here red; without teams the outcome is the name of
        // the best player, here a with 2.
        var outcome = teamGame ? MatchResult.RedWon : a.Me.Name + MatchResult.WonSuffix;
        foreach (var p in s.Peers)
        {
            Assert.Equal(expected, p.Match.Result!.Standings.Select(x => (x.Name, x.Score)));
            Assert.Equal(outcome, p.Match.Result.Outcome);
        }

        // A player leaving does not take their line with them; the window stays until OK.
        b.Close();
        s.Peers.Remove(b);
        Assert.True(s.Pump(() => host.Lobby.PlayerList.Count == 2 && a.Lobby.PlayerList.Count == 2));
        // A long run after the departure shows that neither time nor the shorter player list
        // closes or changes the result.
        s.Run(16);
        Assert.Equal(expected, a.Match.Result!.Standings.Select(x => (x.Name, x.Score)));
        Assert.True(a.Shows(NetworkGameManager.ResultTitle) && a.Shows(outcome));
        Assert.False(a.Shows("Zembla Net Lobby"));
        a.ClickGui(NetworkGameManager.DismissLabel, s.Peers);
        s.Frame();
        Assert.Null(a.Match.Result);
        Assert.True(a.Shows("Zembla Net Lobby"));
        // Dismissing is local: the client returns to its lobby window while the host keeps its own
        // result open.
        Assert.NotNull(host.Match.Result);
    }

    /// <summary>
    /// Runs one peer alone until the summed frame time reaches the given seconds. It can overshoot
    /// by up to a frame, so callers add 0.05 to get clearly past a limit.
    /// </summary>
    private static void Step(NetPeerGame peer, float seconds)
    {
        for (var t = 0f; t < seconds; t += NetPeerGame.FrameTime)
        {
            peer.Frame();
        }
    }
}
