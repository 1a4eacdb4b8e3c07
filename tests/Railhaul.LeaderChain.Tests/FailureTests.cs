/*
 * Provokes failures in hosting, joining and browsing, then checks both the manager's Failure text
 * and what the menu draws. State changes first and the screen follows on the next frame, which is
 * why tests run a frame between an action and a Shows check. Ports and directory entries are real
 * ones on the loopback address, so the failures come from the network layer and are not simulated.
 */
using System.Net;
using System.Net.Sockets;
using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Networking;

namespace Railhaul.LeaderChain.Tests;

/// <summary>Every way a session fails ends on the player's screen with a reason and a way back to the browser.</summary>
public sealed class FailureTests
{
    public enum Ending
    {
        HostQuits,
        Kicked,
    }

    [Theory]
    [InlineData(Ending.HostQuits, NetworkManager.HostQuitMessage)]
    [InlineData(Ending.Kicked, NetworkManager.KickedMessage)]
    public void AClientThrownOutOfItsSessionSaysWhyUntilItGoesBackToTheBrowser(Ending ending, string message)
    {
        using var s = new Session();
        var host = s.Host();
        var client = s.Join();
        if (ending == Ending.HostQuits)
        {
            host.ClickGui("Quit", s.Peers);
        }
        else
        {
            // The X is clicked in the server manager view, which must be switched on and drawn for
            // a frame before there is a button to hit.
            host.Lobby.ShowServerManager = true;
            s.Frame();
            host.ClickGui("X", s.Peers);
        }

        Assert.True(s.Pump(() => client.Layer.PeerType == PeerType.Disconnected));
        // The disconnect may come at the end of a pump; this frame lets the menu draw the failure.
        s.Frame();
        Assert.Equal(message, client.Manager.Failure);
        Assert.True(client.Shows(NetworkMenu.FailureTitle) && client.Shows(message));
        Assert.False(client.Shows("Zembla Net Example"));
        // The host ended the session on purpose, so it gets no failure of its own.
        Assert.Null(host.Manager.Failure);

        client.ClickGui(NetworkMenu.BackLabel, s.Peers);
        // Failure is cleared by the click itself, while the browser's title is checked only after
        // another frame has drawn it.
        Assert.Null(client.Manager.Failure);
        s.Frame();
        Assert.True(client.Shows("Zembla Net Example"));
    }

    [Fact]
    public void HostingOnAPortInUseNamesThePort()
    {
        using var s = new Session();
        var first = s.Host();
        var second = s.Add();
        second.Manager.HostPort = first.Layer.LocalPort;
        second.ClickGui("Host", s.Peers);
        // The attempt has already failed by the end of the click, with no waiting; only the
        // message needs a further frame.
        Assert.Equal(PeerType.Disconnected, second.Layer.PeerType);
        s.Frame();
        Assert.True(second.Shows(NetworkManager.PortInUseMessage(first.Layer.LocalPort)));
    }

    [Fact]
    public void AListedGameThatNoLongerAnswersIsReportedAndLeavesTheList()
    {
        using var s = new Session();
        var browser = s.Add();
        // Shortened so that the unanswered connection gives up well within the limit of the pump
        // below.
        browser.Layer.DisconnectTimeoutMs = 1000;

        // A registration whose game is gone: the directory still lists it, nothing answers on its port.
        using var gone = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var deadPort = ((IPEndPoint)gone.Client.LocalEndPoint!).Port;
        // Closed so that the ghost can bind the same port and register it.
        gone.Close();
        var ghost = s.Add();
        ghost.Manager.HostPort = deadPort;
        ghost.Manager.StartHost("Ghost", 3, "Map", "Mode");
        Assert.True(s.Pump(() => browser.Manager.HostData.Any(h => h.GameName == "Ghost")));
        // The entry is kept from now, as a player would click a row that was still on screen when
        // its game died.
        var listed = browser.Manager.HostData.Single(h => h.GameName == "Ghost");
        // Disposing the layer, where Quit would withdraw the game, leaves the registration
        // standing. The peer also leaves the session's list so that it is not stepped any more.
        ghost.Layer.Dispose();
        s.Peers.Remove(ghost);

        browser.Manager.Connect(listed);
        Assert.True(s.Pump(() => browser.Manager.Failure is not null, 20));
        Assert.Equal(NetworkManager.NoAnswerMessage, browser.Manager.Failure);
        // Rules out the easy explanation: the directory still lists the game, so the browser
        // itself must be leaving it out.
        Assert.True(s.Directory.Hosts.Any(h => h.GameName == "Ghost"), "the directory should still name the game");
        // Longer than the one-second gap between requests, so a fresh list naming the ghost has
        // time to arrive and must not bring it back.
        s.Run(1.5);
        Assert.DoesNotContain(browser.Manager.HostData, h => h.GameName == "Ghost");
        browser.ClickGui(NetworkMenu.BackLabel, s.Peers);
        s.Frame();
        Assert.False(browser.Shows("Connect"));
        Assert.True(browser.Shows("No Games Found.."));
    }

    [Fact]
    public void TheBrowserForgetsItsListOnceNobodyAnswersForIt()
    {
        using var s = new Session();
        var host = s.Host();
        var browser = s.Add();
        Assert.True(s.Pump(() => browser.Manager.HostData.Length == 1));
        s.Directory.Dispose();
        Assert.True(s.Pump(() => browser.Manager.HostData.Length == 0, 15));
        Assert.True(browser.Shows("No Games Found.."));
        // Losing the directory empties the browser's list but does not end a game already being
        // hosted.
        Assert.Equal(PeerType.Host, host.Layer.PeerType);
    }

    [Fact]
    public void TheNetworkDetailsShowOnlyUnderDetails()
    {
        using var s = new Session();
        var browser = s.Add();
        s.Run(0.2);
        var message = browser.Manager.TestMessage;
        Assert.False(browser.Shows(message));
        browser.ClickGui(NetworkMenu.DetailsLabel, s.Peers);
        Assert.True(browser.Shows(message + "  Directory: " + LeaderChainLaunch.Format(s.DirectoryEndPoint)));
        browser.ClickGui(NetworkMenu.DetailsLabel, s.Peers);
        Assert.False(browser.Shows(message + "  Directory: " + LeaderChainLaunch.Format(s.DirectoryEndPoint)));
    }
}
