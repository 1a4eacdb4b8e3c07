/*
 * Exercises the lobby from both sides of the network: team balance, names, chat, voting, readiness
 * and the banner. Most tests host a session, join clients, and act either through the GUI or by
 * raw calls on a lobby's NetView, which skip the checks a client's own screen would make. Since
 * calls take frames to arrive, a test pumps until an expected effect shows, and where nothing
 * should happen it runs a little longer before looking. The chat-limit test needs no session and
 * works on a ChatHolder alone.
 */
using System.Net;
using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain.Tests;

public sealed class LobbyTests
{
    /// <summary>
    /// The rows give the blue and red sizes, the asker's team (0 is blue, 1 is red), whether the
    /// swap is approved, and the sizes afterwards. A swap passes when the asker's team is at least
    /// as large as the other: from 2 and 1 a blue player may leave, giving 1 and 2, but a red one
    /// may not. Equal teams also allow it, so 1 and 1 can become 2 and 0.
    /// </summary>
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
        // Removes the host's own entry so that the sizes come only from the made-up players.
        lobby.PlayerList.Clear();
        var asker = new UserClass { Name = "asker", Team = askerTeam, NetPlr = new PeerId(9) };
        lobby.PlayerList.Add(asker);
        for (var i = 0; i < blue + red - 1; i++)
        {
            // The asker already fills one place in its team, so one fewer is added there. With 2
            // blue, 1 red and a blue asker, the loop adds one blue and one red.
            var team = i < (askerTeam == 0 ? blue - 1 : blue) ? 0 : 1;
            lobby.PlayerList.Add(new UserClass { Name = "p" + i, Team = team, NetPlr = new PeerId(10 + i) });
        }

        lobby.TeamSwapRequest(asker.NetPlr);
        Assert.Equal(approved, asker.Team != askerTeam);
        // The sizes are stored values, so they are counted again from the list before being read.
        lobby.GetTeamSizes();
        Assert.Equal((blueAfter, redAfter), (lobby.PlayersInTeamBlue, lobby.PlayersInTeamRed));
    }

    [Fact]
    public void TheChatKeepsTheNewestTwentyFiveLines()
    {
        var chat = new ChatHolder();
        for (var i = 0; i < 30; i++)
        {
            chat.Add("line " + i);
        }

        Assert.Equal(Enumerable.Range(5, 25).Select(i => "line " + i), chat.Msgs);
    }

    [Fact]
    public void TheNameChosenInTheBrowserIsUsedAndATakenOneGetsTheLowestFreeNumber()
    {
        using var s = new Session();
        var host = s.Add();
        var peers = new List<NetPeerGame> { host, s.Add(), s.Add(), s.Add() };
        host.Frame();
        var field = host.GuiRect(NetworkMenu.NameLabel);
        // The rectangle found is the label's, so the click goes 60 units beyond its right edge to
        // land in the text field.
        host.Click(new System.Numerics.Vector2(field.Right + 60f, field.Center.Y));
        host.Type("Mo");
        Assert.Equal("Mo", host.Lobby.ChosenName());
        peers[1].Lobby.SetChosenName("Mo");
        peers[2].Lobby.SetChosenName("  Mo  ");
        // An empty choice has to fall back to a name starting with "Guest".
        peers[3].Lobby.SetChosenName(string.Empty);

        host.Manager.HostPort = 0;
        host.Manager.StartHost("Zembla", 3, "Map", "Mode");
        Assert.True(s.Pump(() => host.Lobby.PlayerList.Count == 1));
        // Clients join one at a time, because the order of arrival decides who gets which number:
        // the first becomes Mo2, and the second, its spaces trimmed, Mo3.
        foreach (var p in peers.Skip(1))
        {
            p.Manager.Connect(new IPEndPoint(IPAddress.Loopback, host.Layer.LocalPort));
            Assert.True(s.Pump(() => host.Lobby.GetUser(p.Layer.Me) is not null));
        }

        // Waits for each peer to know its granted name as well as the full list; the host can
        // change a name after the client has asked for it.
        Assert.True(s.Pump(() => peers.All(p => p.Lobby.PlayerList.Count == 4 && p.Lobby.LocalName == p.Me.Name)));
        var names = peers.Select(p => p.Me.Name).ToList();
        Assert.Equal(new[] { "Mo", "Mo2", "Mo3" }, names.Take(3));
        Assert.StartsWith("Guest", names[3], StringComparison.Ordinal);
        Assert.All(peers, p => Assert.Equal(host.Lobby.PlayerList.Select(u => (u.Name, u.NetPlr)), p.Lobby.PlayerList.Select(u => (u.Name, u.NetPlr))));

        // A renamed player speaks under the new name, and a newcomer learns the names as they are now.
        peers[2].Lobby.ChatHolder.Msg = "hi";
        peers[2].Lobby.SendChat();
        Assert.True(s.Pump(() => host.Lobby.ChatHolder.Msgs.Contains("Mo3 : hi")));
        // With Mo2 gone, the newcomer must see Mo and Mo3: a departure frees a number but does not
        // rename those who stay.
        peers[1].Close();
        s.Peers.Remove(peers[1]);
        var late = s.Join();
        Assert.Equal(new[] { "Mo", "Mo3" }, late.Lobby.PlayerList.Select(u => u.Name).Where(n => n.StartsWith("Mo", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheChatRunsInTheLobbyAndEnterSendsTheLine()
    {
        using var s = new Session();
        var host = s.Host();
        var client = s.Join();
        s.Frame();
        Assert.True(client.Shows("Zembla Net Lobby") && client.Shows(NetworkController.ChatTitle));
        var chat = client.Lobby.ChatWindowRect;
        // The offsets reach the input line inside the chat window and depend on its layout.
        client.Click(new System.Numerics.Vector2(chat.X + 130f, chat.Y + 122f));
        Assert.True(client.Game.Gui.IsEditingText);
        client.Type("ready when you are");
        client.Press(Platform.Input.Key.Enter);
        var line = client.Me.Name + " : ready when you are";
        Assert.True(s.Pump(() => host.Lobby.ChatHolder.Msgs.Contains(line) && client.Lobby.ChatHolder.Msgs.Contains(line)));
        // Sending empties the draft and ends editing, so the next key presses are not typed into
        // the chat.
        Assert.Equal(string.Empty, client.Lobby.ChatHolder.Msg);
        Assert.False(client.Game.Gui.IsEditingText);
        s.Frame();
        Assert.True(host.Shows(line));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void EveryListOfTheLobbyEndsInsideItsWindow(bool teamGame, bool managerView)
    {
        using var s = new Session();
        var host = s.Host();
        s.Join();
        host.Match.GameFields.IsTeamGame = teamGame;
        host.Lobby.ShowServerManager = managerView;
        s.Frame();
        var window = host.Lobby.MainWindowRect;
        var lists = new List<Platform.UI.Rect>();
        // Lists are recognised by the clip rectangle pushed before drawing them. Only the vertical
        // position is compared, and clips that start outside the window's height are passed over.
        foreach (var c in host.Game.Gui.DrawList.Items)
        {
            if (c.Kind == Platform.UI.DrawKind.PushClip && c.Rect.Y >= window.Y && c.Rect.Y < window.Bottom)
            {
                lists.Add(c.Rect);
            }
        }

        // Assert.All passes on an empty collection, so without this check a change in drawing
        // could leave nothing tested.
        Assert.NotEmpty(lists);
        Assert.All(lists, r => Assert.InRange(r.Bottom, window.Y, window.Bottom));
    }

    [Fact]
    public void ChatLinesMustCarryTheSendersOwnNameAndFitTheLimit()
    {
        using var s = new Session();
        var host = s.Host();
        var client = s.Join();
        var view = client.Lobby.NetView!;
        view.Rpc("InsertChatMSG", NetTarget.All, host.Me.Name, "I am the host");
        // One character over the limit, under the client's own name, so that only the length can
        // be the reason for refusal.
        view.Rpc("InsertChatMSG", NetTarget.All, client.Me.Name, new string('x', NetworkController.MaxChatLength + 1));
        view.Rpc("InsertChatMSG", NetTarget.All, client.Me.Name, "fine");
        var fine = client.Me.Name + " : fine";
        // The good line is sent last, so its arrival means that the two bad ones had their turn.
        Assert.True(s.Pump(() => host.Lobby.ChatHolder.Msgs.Contains(fine)));
        s.Run(0.2);
        Assert.Equal(new[] { fine }, host.Lobby.ChatHolder.Msgs);
        // The client's own copy is checked too, as the call also runs on the peer that sends it.
        Assert.Equal(new[] { fine }, client.Lobby.ChatHolder.Msgs);
    }

    [Fact]
    public void ForgedRegistrationsReadyMarksAndBondRequestsChangeNothing()
    {
        using var s = new Session();
        var host = s.Host();
        var a = s.Join();
        var b = s.Join();
        var lobbyView = a.Lobby.NetView!;

        // Registering someone else, or with an id from another peer's block, or as the host.
        lobbyView.Rpc("RegisterUser", NetTarget.AllBuffered, "Impostor", b.Layer.Me, a.Layer.AllocateViewId(), false);
        // View ids come in blocks of a thousand per peer, so peer 3 would own 3007. Using one from
        // b's block must fail even though a registers itself.
        lobbyView.Rpc("RegisterUser", NetTarget.AllBuffered, "Impostor", a.Layer.Me, new ViewId(b.Layer.Me.Value * 1000 + 7), false);
        lobbyView.Rpc("RegisterUser", NetTarget.AllBuffered, "Impostor", a.Layer.Me, a.Layer.AllocateViewId(), true);

        // Marking another player ready, voting in someone else's name, swapping someone else's team.
        lobbyView.Rpc("ReadyStatus", NetTarget.AllBuffered, b.Me.NetID, 1);
        lobbyView.Rpc("UserComplaint", NetTarget.Host, b.Me.NetID, b.Me.NetID);
        lobbyView.Rpc("TeamSwapRequest", NetTarget.Host, b.Layer.Me);
        lobbyView.Rpc("TeamSwapResponse", NetTarget.OthersBuffered, b.Layer.Me, 1 - b.Me.Team);
        a.Match.NetView!.Rpc("RequestingNewBond", NetTarget.Host, 0, b.Layer.Me);
        a.Match.NetView!.Rpc("UpdateScore", NetTarget.OthersBuffered, a.Layer.Me, 50);

        // A real call after the forged ones shows they have all been handled.
        lobbyView.Rpc("ReadyStatus", NetTarget.AllBuffered, a.Me.NetID, 1);
        Assert.True(s.Pump(() => s.Peers.All(p => p.Lobby.GetUser(a.Layer.Me)!.IsReady == 1)));
        s.Run(0.2);
        // Each peer is checked, because these calls are sent to all or to the others as well, and
        // one peer accepting a forgery would split the lobby's state.
        foreach (var p in s.Peers)
        {
            Assert.Equal(3, p.Lobby.PlayerList.Count);
            Assert.Null(p.Lobby.GetUser("Impostor"));
            Assert.Equal(0, p.Lobby.GetUser(b.Layer.Me)!.IsReady);
            Assert.Equal(host.Lobby.GetUser(b.Layer.Me)!.Team, p.Lobby.GetUser(b.Layer.Me)!.Team);
            Assert.Equal(0, p.Lobby.GetUser(a.Layer.Me)!.Score);
        }

        Assert.Empty(host.Lobby.UserComplaintTable);
        Assert.All(host.Match.FollowerModels, f => Assert.False(f.Bonded));
    }

    /// <summary>
    /// Both rows run the same steps, once with Session.Line(false) and once with
    /// Session.Line(true), so votes must be neither lost nor doubled on either kind of line.
    /// </summary>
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
        // Of these three votes only one may count: the second repeats the first and the third is
        // aimed at the host.
        a.Lobby.VoteAgainst(target);
        a.Lobby.VoteAgainst(target);
        a.Lobby.VoteAgainst(a.Lobby.GetUser(PeerId.Host)!);
        Assert.True(s.Pump(() => host.Lobby.UserComplaintTable.ContainsKey(target.NetID)));
        // The first vote has arrived by now; the extra time gives a wrongly counted second one the
        // chance to show.
        s.Run(0.2);
        Assert.Equal(new[] { a.Me.NetID }, host.Lobby.UserComplaintTable[target.NetID]);
        Assert.Single(host.Lobby.UserComplaintTable);

        host.Lobby.ShowServerManager = true;
        s.Frame();
        Assert.True(host.Shows("Votes : 1"));
        // The reason given here must reach the removed client, whose log is checked for it below.
        host.Layer.CloseConnection(b.Layer.Me, notify: true, "removed by the host");
        Assert.True(s.Pump(() => b.Layer.PeerType == PeerType.Disconnected && host.Lobby.PlayerList.Count == 2 && a.Lobby.PlayerList.Count == 2));
        Assert.Contains("Net: disconnected from the host: removed by the host", b.Log.Lines);
    }

    [Fact]
    public void StartNeedsMorePlayersThanTheMinimumAndEveryoneReady()
    {
        using var s = new Session();
        var host = s.Host();
        host.Lobby.PressStart();
        s.Frame();
        // Alone, the host is told that one more player is needed, and the match does not start.
        Assert.Equal("1 Players Needed", host.Banner.Showing);
        var a = s.Join();
        var b = s.Join();
        // Only the two clients mark themselves ready, and that is enough for AllUsersReady; the
        // host shows its own readiness by pressing start.
        a.Lobby.ToggleReady();
        b.Lobby.ToggleReady();
        Assert.True(s.Pump(() => host.Lobby.AllUsersReady()));
        host.Lobby.PressStart();
        Assert.True(s.Pump(() => s.Peers.All(p => p.Match.GameFields.GameStarted && p.OwnLeader is not null)));

        // Every peer agrees which leader object belongs to whom.
        var bindings = host.Match.UserModels.Select(l => (l.GetViewID(), l.CurrentNetworkPlayer)).ToArray();
        Assert.All(s.Peers, p => Assert.Equal(bindings, p.Match.UserModels.Select(l => (l.GetViewID(), l.CurrentNetworkPlayer))));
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
        // 480 frames make eight seconds, enough for both messages, which take 2 and 3 seconds with
        // a second between them.
        for (var i = 0; i < 60 * 8; i++)
        {
            host.Frame();
            var now = banner.Showing;
            // Notes a time only when a new text appears; frames with an empty banner or the same
            // text add nothing.
            if (now.Length > 0 && (shown.Count == 0 || shown[^1].Text != now))
            {
                shown.Add((now, host.Game.Clock.Time));
            }
        }

        Assert.Equal(new[] { "first", "second" }, shown.Select(x => x.Text));
        // The first message's 2 seconds and the one-second gap put the second 3 seconds later,
        // with a few frames of tolerance.
        Assert.InRange(shown[1].At - shown[0].At, 2.95f, 3.1f);
    }
}
