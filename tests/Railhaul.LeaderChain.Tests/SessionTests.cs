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
        host.Manager.hostPort = 0;

        // The host names its game in the browser window and hosts.
        Assert.True(host.Shows("Zembla Net Example"));
        host.ClickGui("Host", s.Peers);
        Assert.True(s.Pump(() => host.Lobby.playerList.Count == 1 && host.Layer.Directory.RegisteredId is not null));
        Assert.True(host.Shows("Zembla Net Lobby"));

        // The other player's browser lists it within a couple of refreshes, and connects.
        Assert.True(s.Pump(() => client.Manager.hostData.Length == 1));
        var listed = client.Manager.hostData[0];
        Assert.Equal(("Zembla", "Map~Mode", 1, 4), (listed.GameName, listed.Comment, listed.ConnectedPlayers, listed.PlayerLimit));
        Assert.True(s.Pump(() => client.Shows("Connect")));
        client.ClickGui("Connect", s.Peers);
        Assert.True(s.Pump(() => client.Lobby.playerList.Count == 2 && host.Lobby.playerList.Count == 2 && client.Me.team == 1));
        Assert.Equal(host.Lobby.playerList.Select(p => (p.name, p.team, p.netPlr)), client.Lobby.playerList.Select(p => (p.name, p.team, p.netPlr)));
        Assert.NotEqual(host.Me.team, client.Me.team);

        // Start refuses while the client is not ready, then starts once it is.
        host.ClickGui("Start", s.Peers);
        Assert.True(s.Pump(() => host.Banner.Showing == "Players Not Ready"));
        Assert.False(host.Match.gameFields.gameStarted);
        client.ClickGui("Ready", s.Peers);
        Assert.True(s.Pump(() => host.Lobby.GetUser(client.Layer.Me)!.isReady == 1));
        host.ClickGui("Start", s.Peers);
        Assert.True(s.Pump(() => client.Match.gameFields.gameStarted && client.OwnLeader is not null && host.OwnLeader is not null));
        Assert.Equal("Player", client.OwnLeader!.GameObject.Tag);
        Assert.Equal(client.Me.name, client.OwnLeader.GameObject.Name);
        Assert.Equal(client.Me.netID, client.OwnLeader.GetViewID());

        // Tab hides the lobby; the chat window takes a line and every peer shows it.
        client.Press(Key.Tab);
        Assert.True(client.Shows("Chat Window"));
        var chat = client.Lobby.chatWindowRect;
        var field = new System.Numerics.Vector2(chat.X + 130f, chat.Y + 122f);
        client.Click(field);
        Assert.True(client.Game.Gui.IsEditingText);
        client.Type("hello there");
        client.ClickGui(">", s.Peers);
        var line = client.Me.name + " : hello there";
        Assert.True(s.Pump(() => host.Lobby.chatHolder.msgs.Contains(line) && client.Lobby.chatHolder.msgs.Contains(line)));

        // A few seconds of match: the client drives its leader and both see the clock run.
        client.Game.Input.SetKey(Key.W, true);
        var start = client.OwnLeader.Transform.Position;
        s.Run(3);
        client.Game.Input.SetKey(Key.W, false);
        Assert.True(System.Numerics.Vector3.Distance(start, client.OwnLeader.Transform.Position) > 10f);
        var onHost = host.Match.userModels.Find(l => l.currentNetworkPlayer == client.Layer.Me)!;
        Assert.True(s.Pump(() => System.Numerics.Vector3.Distance(onHost.Transform.Position, client.OwnLeader.Transform.Position) < 1f));
        Assert.InRange(host.Match.gameFields.currentGameTime, 290f, 297.5f);
        Assert.InRange(client.Match.gameFields.currentGameTime, 289f, 297.5f);
        Assert.True(client.Shows(NetworkGameManager.ClockText(client.Match.gameFields.currentGameTime)) || client.Shows(NetworkGameManager.ClockText(client.Match.gameFields.currentGameTime + 1)));
    }
}
