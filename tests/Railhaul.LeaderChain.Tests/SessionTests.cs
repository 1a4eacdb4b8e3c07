/*
 * Plays one match from the browser window to the running clock, with a host and a client as whole
 * games in one process. Input goes in as button clicks and key presses, and results are read from
 * lobby, match and window state. The steps build on each other: Pump runs both peers until a
 * change has crossed the network, and the next step relies on that change.
 */
using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Input;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain.Tests;

public sealed class SessionTests
{
    [Fact]
    public void TwoPlayersHostBrowseJoinReadyStartChatAndPlay()
    {
        using var s = new Session();
        var host = s.Add();
        var client = s.Add();
        host.Manager.HostPort = 0;

        // The host names its game in the browser window and hosts.
        Assert.True(host.Shows("Zembla Net Example"));
        host.ClickGui("Host", s.Peers);
        // Waits for the directory registration too, since the client's browser can list the game
        // only once the directory holds it.
        Assert.True(s.Pump(() => host.Lobby.PlayerList.Count == 1 && host.Layer.Directory.RegisteredId is not null));
        Assert.True(host.Shows("Zembla Net Lobby"));

        // The other player's browser lists it within a couple of refreshes, and connects.
        Assert.True(s.Pump(() => client.Manager.HostData.Length == 1));
        var listed = client.Manager.HostData[0];
        Assert.Equal(("Zembla", "Map~Mode", 1, 4), (listed.GameName, listed.Comment, listed.ConnectedPlayers, listed.PlayerLimit));
        Assert.True(s.Pump(() => client.Shows("Connect")));
        client.ClickGui("Connect", s.Peers);
        Assert.True(s.Pump(() => client.Lobby.PlayerList.Count == 2 && host.Lobby.PlayerList.Count == 2 && client.Me.Team == 1));
        // The sequences must match in order as well as content, so both lobbies list the players
        // alike.
        Assert.Equal(host.Lobby.PlayerList.Select(p => (p.Name, p.Team, p.NetPlr)), client.Lobby.PlayerList.Select(p => (p.Name, p.Team, p.NetPlr)));
        Assert.NotEqual(host.Me.Team, client.Me.Team);

        // Start refuses while the client is not ready, then starts once it is.
        host.ClickGui("Start", s.Peers);
        Assert.True(s.Pump(() => host.Banner.Showing == "Players Not Ready"));
        Assert.False(host.Match.GameFields.GameStarted);
        client.ClickGui("Ready", s.Peers);
        // The ready mark has to reach the host before the second click, or Start would be refused
        // again.
        Assert.True(s.Pump(() => host.Lobby.GetUser(client.Layer.Me)!.IsReady == 1));
        host.ClickGui("Start", s.Peers);
        Assert.True(s.Pump(() => client.Match.GameFields.GameStarted && client.OwnLeader is not null && host.OwnLeader is not null));
        Assert.Equal("Player", client.OwnLeader!.GameObject.Tag);
        Assert.Equal(client.Me.Name, client.OwnLeader.GameObject.Name);
        Assert.Equal(client.Me.NetID, client.OwnLeader.GetViewID());

        // Tab hides the lobby; the chat window takes a line and every peer shows it.
        client.Press(Key.Tab);
        Assert.True(client.Shows("Chat Window"));
        var chat = client.Lobby.ChatWindowRect;
        // This offset from the window's corner must land in the text field; the IsEditingText
        // check catches a layout change that moves it.
        var field = new System.Numerics.Vector2(chat.X + 130f, chat.Y + 122f);
        client.Click(field);
        Assert.True(client.Game.Gui.IsEditingText);
        client.Type("hello there");
        client.ClickGui(">", s.Peers);
        var line = client.Me.Name + " : hello there";
        Assert.True(s.Pump(() => host.Lobby.ChatHolder.Msgs.Contains(line) && client.Lobby.ChatHolder.Msgs.Contains(line)));

        // A few seconds of match: the client drives its leader and both see the clock run.
        client.Game.Input.SetKey(Key.W, true);
        var start = client.OwnLeader.Transform.Position;
        s.Run(3);
        client.Game.Input.SetKey(Key.W, false);
        Assert.True(System.Numerics.Vector3.Distance(start, client.OwnLeader.Transform.Position) > 10f);
        var onHost = host.Match.UserModels.Find(l => l.CurrentNetworkPlayer == client.Layer.Me)!;
        // The host's copy trails the client's leader by the stream's delay, so the distance is
        // checked while pumping, not at once.
        Assert.True(s.Pump(() => System.Numerics.Vector3.Distance(onHost.Transform.Position, client.OwnLeader.Transform.Position) < 1f));
        Assert.InRange(host.Match.GameFields.CurrentGameTime, 290f, 297.5f);
        Assert.InRange(client.Match.GameFields.CurrentGameTime, 289f, 297.5f);
        // The clock counts down, so a label drawn just before a second passed still shows one
        // second more and is accepted as well.
        Assert.True(client.Shows(NetworkGameManager.ClockText(client.Match.GameFields.CurrentGameTime)) || client.Shows(NetworkGameManager.ClockText(client.Match.GameFields.CurrentGameTime + 1)));
    }
}
