using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain.Tests;

public sealed class LobbyTests
{
    [Theory]
    [InlineData(2, 1, 1, false, 2, 1)]
    [InlineData(2, 1, 0, true, 1, 2)]
    [InlineData(1, 1, 1, true, 2, 0)]
    [InlineData(1, 1, 0, true, 0, 2)]
    [InlineData(1, 2, 0, false, 1, 2)]
    public void TeamSwapsKeepTheTeamsWithinOneOfEachOther(int blue, int red, int askerTeam, bool approved, int blueAfter, int redAfter)
    {
        using var s = new Session();
        var host = s.Host();
        var lobby = host.Lobby;
        lobby.playerList.Clear();
        var asker = new UserClass { name = "asker", team = askerTeam, netPlr = new PeerId(9) };
        lobby.playerList.Add(asker);
        for (var i = 0; i < blue + red - 1; i++)
        {
            var team = i < (askerTeam == 0 ? blue - 1 : blue) ? 0 : 1;
            lobby.playerList.Add(new UserClass { name = "p" + i, team = team, netPlr = new PeerId(10 + i) });
        }

        lobby.TeamSwapRequest(asker.netPlr);
        Assert.Equal(approved, asker.team != askerTeam);
        lobby.GetTeamSizes();
        Assert.Equal((blueAfter, redAfter), (lobby.playersInTeamBlue, lobby.playersInTeamRed));
    }

    [Fact]
    public void TheChatKeepsTheNewestTwentyFiveLines()
    {
        var chat = new ChatHolder();
        for (var i = 0; i < 30; i++)
        {
            chat.Add("line " + i);
        }

        Assert.Equal(Enumerable.Range(5, 25).Select(i => "line " + i), chat.msgs);
    }

    [Fact]
    public void ChatLinesMustCarryTheSendersOwnNameAndFitTheLimit()
    {
        using var s = new Session();
        var host = s.Host();
        var client = s.Join();
        var view = client.Lobby.netView!;
        view.Rpc("InsertChatMSG", NetTarget.All, host.Me.name, "I am the host");
        view.Rpc("InsertChatMSG", NetTarget.All, client.Me.name, new string('x', NetworkController.MaxChatLength + 1));
        view.Rpc("InsertChatMSG", NetTarget.All, client.Me.name, "fine");
        var fine = client.Me.name + " : fine";
        Assert.True(s.Pump(() => host.Lobby.chatHolder.msgs.Contains(fine)));
        s.Run(0.2);
        Assert.Equal(new[] { fine }, host.Lobby.chatHolder.msgs);
        Assert.Equal(new[] { fine }, client.Lobby.chatHolder.msgs);
    }

    [Fact]
    public void ForgedRegistrationsReadyMarksAndBondRequestsChangeNothing()
    {
        using var s = new Session();
        var host = s.Host();
        var a = s.Join();
        var b = s.Join();
        var lobbyView = a.Lobby.netView!;

        // Registering someone else, or with an id from another peer's block, or as the host.
        lobbyView.Rpc("RegisterUser", NetTarget.AllBuffered, "Impostor", b.Layer.Me, a.Layer.AllocateViewId(), false);
        lobbyView.Rpc("RegisterUser", NetTarget.AllBuffered, "Impostor", a.Layer.Me, new ViewId(b.Layer.Me.Value * 1000 + 7), false);
        lobbyView.Rpc("RegisterUser", NetTarget.AllBuffered, "Impostor", a.Layer.Me, a.Layer.AllocateViewId(), true);

        // Marking another player ready, voting in someone else's name, swapping someone else's team.
        lobbyView.Rpc("ReadyStatus", NetTarget.AllBuffered, b.Me.netID, 1);
        lobbyView.Rpc("UserComplaint", NetTarget.Host, b.Me.netID, b.Me.netID);
        lobbyView.Rpc("TeamSwapRequest", NetTarget.Host, b.Layer.Me);
        lobbyView.Rpc("TeamSwapResponse", NetTarget.OthersBuffered, b.Layer.Me, 1 - b.Me.team);
        a.Match.netView!.Rpc("RequestingNewBond", NetTarget.Host, 0, b.Layer.Me);
        a.Match.netView!.Rpc("UpdateScore", NetTarget.OthersBuffered, a.Layer.Me, 50);

        // A real call after the forged ones shows they have all been handled.
        lobbyView.Rpc("ReadyStatus", NetTarget.AllBuffered, a.Me.netID, 1);
        Assert.True(s.Pump(() => s.Peers.All(p => p.Lobby.GetUser(a.Layer.Me)!.isReady == 1)));
        s.Run(0.2);
        foreach (var p in s.Peers)
        {
            Assert.Equal(3, p.Lobby.playerList.Count);
            Assert.Null(p.Lobby.GetUser("Impostor"));
            Assert.Equal(0, p.Lobby.GetUser(b.Layer.Me)!.isReady);
            Assert.Equal(host.Lobby.GetUser(b.Layer.Me)!.team, p.Lobby.GetUser(b.Layer.Me)!.team);
            Assert.Equal(0, p.Lobby.GetUser(a.Layer.Me)!.score);
        }

        Assert.Empty(host.Lobby.userComplaintTable);
        Assert.All(host.Match.followerModels, f => Assert.False(f.bonded));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClientVotesOncePerPlayerAndTheHostCanKick(bool lossy)
    {
        using var s = new Session();
        var host = s.Host(Session.Line(lossy));
        var a = s.Join(Session.Line(lossy));
        var b = s.Join(Session.Line(lossy));
        var target = a.Lobby.GetUser(b.Layer.Me)!;
        a.Lobby.VoteAgainst(target);
        a.Lobby.VoteAgainst(target);
        a.Lobby.VoteAgainst(a.Lobby.GetUser(PeerId.Host)!);
        Assert.True(s.Pump(() => host.Lobby.userComplaintTable.ContainsKey(target.netID)));
        s.Run(0.2);
        Assert.Equal(new[] { a.Me.netID }, host.Lobby.userComplaintTable[target.netID]);
        Assert.Single(host.Lobby.userComplaintTable);

        host.Lobby.showServerManager = true;
        s.Frame();
        Assert.True(host.Shows("Votes : 1"));
        host.Layer.CloseConnection(b.Layer.Me, notify: true, "removed by the host");
        Assert.True(s.Pump(() => b.Layer.PeerType == PeerType.Disconnected && host.Lobby.playerList.Count == 2 && a.Lobby.playerList.Count == 2));
        Assert.Contains("Net: disconnected from the host: removed by the host", b.Log.Lines);
    }

    [Fact]
    public void StartNeedsMorePlayersThanTheMinimumAndEveryoneReady()
    {
        using var s = new Session();
        var host = s.Host();
        host.Lobby.PressStart();
        s.Frame();
        Assert.Equal("1 Players Needed", host.Banner.Showing);
        var a = s.Join();
        var b = s.Join();
        a.Lobby.ToggleReady();
        b.Lobby.ToggleReady();
        Assert.True(s.Pump(() => host.Lobby.AllUsersReady()));
        host.Lobby.PressStart();
        Assert.True(s.Pump(() => s.Peers.All(p => p.Match.gameFields.gameStarted && p.OwnLeader is not null)));

        // Every peer agrees which leader object belongs to whom.
        var bindings = host.Match.userModels.Select(l => (l.GetViewID(), l.currentNetworkPlayer)).ToArray();
        Assert.All(s.Peers, p => Assert.Equal(bindings, p.Match.userModels.Select(l => (l.GetViewID(), l.currentNetworkPlayer))));
    }

    [Fact]
    public void BannerMessagesFollowEachOtherWithASecondBetween()
    {
        using var s = new Session();
        var host = s.Add();
        var banner = host.Banner;
        var shown = new List<(string Text, float At)>();
        banner.AddMessage("first", 2, sendToOthers: false);
        banner.AddMessage("second", 3, sendToOthers: false);
        for (var i = 0; i < 60 * 8; i++)
        {
            host.Frame();
            var now = banner.Showing;
            if (now.Length > 0 && (shown.Count == 0 || shown[^1].Text != now))
            {
                shown.Add((now, host.Game.Clock.Time));
            }
        }

        Assert.Equal(new[] { "first", "second" }, shown.Select(x => x.Text));
        Assert.InRange(shown[1].At - shown[0].At, 2.95f, 3.1f);
    }
}
