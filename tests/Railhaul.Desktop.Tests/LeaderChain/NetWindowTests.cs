using System.Globalization;
using Railhaul.Desktop.Tests.Window;
using Railhaul.LeaderChain;

namespace Railhaul.Desktop.Tests.LeaderChain;

/// <summary>
/// The networked example as a player sees it: the server browser, the lobby and a match, each in a real window next
/// to headless peers and a directory process, captured and checked on pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public class NetWindowTests
{
    private static readonly Rgba Panel = Rgba.FromHex("#1e2528");
    private static readonly Rgba ButtonFace = Rgba.FromHex("#3f4350");
    private static readonly Rgba Text = Rgba.FromHex("#ffffff");
    private static readonly Rgba Grass = Rgba.FromHex("#8ddd77");

    // The lobby's player rows, 28 pixels apart under each team's header, and the ready mark at the end of a row.
    private static readonly int[] BlueRows = [243, 271, 299];
    private static readonly int[] RedRows = [395, 423, 451];

    [WindowFact]
    public void TheBrowserFoundThroughTheSettingsFileListsARunningHostWithAConnectButton()
    {
        WindowFactAttribute.RequireDisplay();
        using var peers = new PeerProcesses();
        var directory = StartDirectory(peers);
        peers.Start("host", "leaderchain", "host", "--headless", "--bot", "--min-players", "4", "--name", "Night Freight", "--directory", directory, "--port", Port());
        Assert.True(MatchProcessTests.Browse(peers, directory, l => l.Any(x => x.StartsWith("Night Freight\t", StringComparison.Ordinal))), peers.Describe());

        // No --directory here: the window finds the directory through its settings file.
        var data = peers.DataDir("window");
        File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "LeaderChainDirectory": "{{directory}}" }""");
        var picture = Path.Combine(data, "browser.png");
        var window = peers.Start("window", "--scene", "LeaderChainNet", "--capture", picture, "--frames", "240");
        Assert.True(window.WaitForExit(PeerProcesses.Patience) && window.ExitCode == 0, peers.Describe());
        var image = PngImage.Load(picture);

        PixelAssert.HasSize(image, 1280, 720);
        PixelAssert.RegionHasColorNear(image, new PixelRect(400, 300, 470, 180), Panel, 8, 0.5);
        PixelAssert.RegionHasColorNear(image, new PixelRect(415, 252, 360, 20), Text, 60, 0.01);
        PixelAssert.RegionHasColorNear(image, new PixelRect(794, 254, 80, 22), ButtonFace, 8, 0.5);
        PixelAssert.RegionLacksColor(image, new PixelRect(415, 280, 360, 200), Text, 60);
    }

    [WindowFact]
    public void TheLobbyShowsFourPlayersInTwoTeamsWithTheBotsMarkedReady()
    {
        WindowFactAttribute.RequireDisplay();
        using var peers = new PeerProcesses();
        var directory = StartDirectory(peers);
        var port = Port();
        var window = peers.Start("window", "--frames", "100000", "leaderchain", "host", "--name", "Night Freight", "--directory", directory, "--port", port);
        Assert.True(window.WaitForLog(l => l.Contains("Server Started", StringComparison.Ordinal), PeerProcesses.Patience), peers.Describe());
        for (var i = 1; i <= 3; i++)
        {
            peers.Start("client" + i.ToString(CultureInfo.InvariantCulture), "leaderchain", "join", "127.0.0.1:" + port, "--headless", "--bot", "--directory", directory);
        }

        Assert.True(window.WaitForLog(l => Count(l, "Registered") >= 4, PeerProcesses.Patience), peers.Describe());

        // The bots ready themselves right after they are registered; a moment lets the marks arrive and be drawn.
        Thread.Sleep(2000);
        var image = Screenshot(window, peers);

        foreach (var y in BlueRows[..2].Concat(RedRows[..2]))
        {
            PixelAssert.RegionHasColorNear(image, new PixelRect(415, y, 150, 20), Text, 60, 0.01);
        }

        PixelAssert.RegionLacksColor(image, new PixelRect(415, BlueRows[2], 150, 20), Text, 60);
        PixelAssert.RegionLacksColor(image, new PixelRect(415, RedRows[2], 150, 20), Text, 60);
        var ready = BlueRows[..2].Concat(RedRows[..2]).Count(y => PixelAssert.ShareNear(image, new PixelRect(845, y, 25, 20), Text, 60) > 0);
        Assert.True(ready == 3, $"{ready} of the four players show a ready mark; the three bots are ready and the host is not");
    }

    [WindowFact]
    public void AMatchHidesTheLobbyAndShowsTheFieldTheClockAndTheChat()
    {
        WindowFactAttribute.RequireDisplay();
        using var peers = new PeerProcesses();
        var directory = StartDirectory(peers);
        var port = Port();
        var window = peers.Start(
            "window", "--frames", "100000", "leaderchain", "host", "--bot", "--min-players", "2", "--match-seconds", "120", "--directory", directory, "--port", port);
        Assert.True(window.WaitForLog(l => l.Contains("Server Started", StringComparison.Ordinal), PeerProcesses.Patience), peers.Describe());
        peers.Start("client", "leaderchain", "join", "127.0.0.1:" + port, "--headless", "--bot", "--directory", directory);

        // The host's own leader has gathered followers: the match is on.
        Assert.True(window.WaitForLog(l => Count(l, "Bond Request Response") >= 2, PeerProcesses.Patience), peers.Describe());
        var image = Screenshot(window, peers);

        PixelAssert.RegionIsMostlyNot(image, new PixelRect(390, 160, 500, 400), Panel, 8, 0.01);
        // The follow camera swings with the leader, so the field's share of the picture varies; some of it is always in view.
        PixelAssert.RegionHasColorNear(image, new PixelRect(0, 440, 1280, 280), Grass, 40, 0.1);
        PixelAssert.RegionHasColorNear(image, new PixelRect(515, 0, 100, 35), Text, 60, 0.005);
        PixelAssert.RegionHasColorNear(image, new PixelRect(615, 0, 150, 35), Text, 60, 0.005);
        PixelAssert.RegionHasColorNear(image, new PixelRect(0, 570, 300, 150), Panel, 12, 0.3);
    }

    [WindowFact]
    public void ABrowserThatCannotHostOnATakenPortSaysSoInPlaceOfTheList()
    {
        WindowFactAttribute.RequireDisplay();
        using var peers = new PeerProcesses();
        var directory = StartDirectory(peers);
        var port = Port();
        peers.Start("host", "leaderchain", "host", "--headless", "--bot", "--min-players", "4", "--directory", directory, "--port", port);
        Assert.True(MatchProcessTests.Browse(peers, directory, l => l.Count == 1), peers.Describe());

        var picture = Path.Combine(peers.DataDir("window"), "failure.png");
        var window = peers.Start("window", "--capture", picture, "--frames", "150", "leaderchain", "host", "--directory", directory, "--port", port);
        Assert.True(window.WaitForExit(PeerProcesses.Patience) && window.ExitCode == 0, peers.Describe());
        ShowsANoticeInPlaceOfTheBrowser(PngImage.Load(picture));
    }

    [WindowFact]
    public void AWindowWhoseHostDiesInTheLobbySaysTheConnectionWasLost()
    {
        WindowFactAttribute.RequireDisplay();
        using var peers = new PeerProcesses();
        var directory = StartDirectory(peers);
        var port = Port();
        var host = peers.Start("host", "leaderchain", "host", "--headless", "--bot", "--min-players", "4", "--directory", directory, "--port", port);
        Assert.True(MatchProcessTests.Browse(peers, directory, l => l.Count == 1), peers.Describe());
        var window = peers.Start("window", "--frames", "100000", "leaderchain", "join", "127.0.0.1:" + port, "--directory", directory);
        Assert.True(window.WaitForLog(l => l.Contains("Connected To Server", StringComparison.Ordinal), PeerProcesses.Patience), peers.Describe());

        // Killed, the host says nothing: the window finds out when the connection times out.
        host.Kill();
        Assert.True(window.WaitForLog(l => l.Contains("Net: disconnected from the host", StringComparison.Ordinal), PeerProcesses.Patience), peers.Describe());
        Thread.Sleep(500);
        ShowsANoticeInPlaceOfTheBrowser(Screenshot(window, peers));
    }

    [WindowFact]
    public void AWindowThatLostItsHostJoinsTheNextOneFromTheBrowserAndPlaysThere()
    {
        WindowFactAttribute.RequireDisplay();
        using var peers = new PeerProcesses();
        var directory = StartDirectory(peers);
        var port = Port();
        string[] hosting = ["leaderchain", "host", "--headless", "--bot", "--min-players", "2", "--match-seconds", "120", "--directory", directory, "--port", port];
        var first = peers.Start("first host", hosting);
        Assert.True(MatchProcessTests.Browse(peers, directory, l => l.Count == 1), peers.Describe());
        var window = peers.Start("window", "--frames", "100000", "leaderchain", "join", "127.0.0.1:" + port, "--directory", directory);
        Assert.True(window.WaitForLog(l => l.Contains("Connected To Server", StringComparison.Ordinal), PeerProcesses.Patience), peers.Describe());
        first.Kill();
        Assert.True(window.WaitForLog(l => l.Contains("Net: disconnected from the host", StringComparison.Ordinal), PeerProcesses.Patience), peers.Describe());

        // A new host on the same port, found in the browser after the notice is dismissed. Back, then Connect on the
        // first row, until the window is in: the first click can be lost while the window takes the focus, and the
        // list may still be on its way. Neither point hits anything on the other screen.
        peers.Start("second host", hosting);
        Assert.True(MatchProcessTests.Browse(peers, directory, l => l.Count == 1), peers.Describe());
        Assert.True(ClickUntil(within => window.WaitForLog(l => Count(l, "Connected To Server") >= 2, within), (872, 369), (834, 265)), peers.Describe());

        // Ready, once it lands (a second click would take it back); the bot host then starts the match at once.
        Assert.True(ClickUntil(within => window.WaitForLog(l => l.Contains(TandorLeaderNetwork.LeadingLine, StringComparison.Ordinal), within), (838, 198)), peers.Describe());

        // Tab hides the lobby, which it does only while a match runs; pressed again if the picture still shows it.
        var image = Screenshot(window, peers);
        for (var attempt = 0; attempt < 3 && PixelAssert.ShareNear(image, LobbyArea, Panel, 12) > 0.05; attempt++)
        {
            GameProcess.PressKey("Tab", 640, 710);
            Thread.Sleep(500);
            image = Screenshot(window, peers);
        }

        PixelAssert.RegionIsMostlyNot(image, LobbyArea, Panel, 12, 0.05);
        PixelAssert.RegionHasColorNear(image, new PixelRect(0, 440, 1280, 280), Grass, 40, 0.1);
        PixelAssert.RegionHasColorNear(image, new PixelRect(515, 0, 100, 35), Text, 60, 0.005);
    }

    private static readonly PixelRect LobbyArea = new(390, 200, 500, 340);

    // Clicks the points in turn until the window shows it took them, a few rounds at most.
    private static bool ClickUntil(Func<TimeSpan, bool> landed, params (int X, int Y)[] points)
    {
        for (var attempt = 0; attempt < 5; attempt++)
        {
            foreach (var (x, y) in points)
            {
                GameProcess.Xdotool("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "sleep", "0.15", "mouseup", "1");
                Thread.Sleep(300);
            }

            if (landed(TimeSpan.FromSeconds(6)))
            {
                return true;
            }
        }

        return false;
    }

    // The notice stands where the browser would, with its message and the Back button, and nothing else of the browser.
    private static void ShowsANoticeInPlaceOfTheBrowser(PngImage image)
    {
        PixelAssert.RegionHasColorNear(image, new PixelRect(360, 300, 560, 110), Panel, 24, 0.6);
        PixelAssert.RegionHasColorNear(image, new PixelRect(358, 312, 420, 20), Text, 60, 0.02);
        PixelAssert.RegionHasColorNear(image, new PixelRect(824, 360, 96, 18), ButtonFace, 8, 0.5);
        PixelAssert.RegionIsMostlyNot(image, new PixelRect(400, 170, 470, 100), Panel, 24, 0.05);
        PixelAssert.RegionIsMostlyNot(image, new PixelRect(400, 430, 470, 120), Panel, 24, 0.05);
    }

    [WindowFact]
    public void TheLobbyShowsTheChatBesideItAndEnterSendsTheTypedLine()
    {
        WindowFactAttribute.RequireDisplay();
        using var peers = new PeerProcesses();
        var directory = StartDirectory(peers);
        var port = Port();
        var window = peers.Start("window", "--frames", "100000", "leaderchain", "host", "--directory", directory, "--port", port);
        Assert.True(window.WaitForLog(l => l.Contains("Server Started", StringComparison.Ordinal), PeerProcesses.Patience), peers.Describe());
        peers.Start("client", "leaderchain", "join", "127.0.0.1:" + port, "--headless", "--bot", "--directory", directory);
        Assert.True(window.WaitForLog(l => Count(l, "Registered") >= 2, PeerProcesses.Patience), peers.Describe());

        GameProcess.Xdotool("mousemove", "130", "692", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        Thread.Sleep(300);
        GameProcess.Xdotool("type", "--delay", "60", "all aboard");
        GameProcess.PressKey("Return", -1, -1);
        Thread.Sleep(1000);
        var image = Screenshot(window, peers);

        PixelAssert.RegionHasColorNear(image, new PixelRect(400, 300, 470, 180), Panel, 8, 0.5);
        PixelAssert.RegionHasColorNear(image, new PixelRect(8, 598, 280, 16), Text, 60, 0.02);
        PixelAssert.RegionLacksColor(image, new PixelRect(12, 684, 240, 16), Text, 60);
        PixelAssert.RegionHasColorNear(image, new PixelRect(0, 570, 300, 150), Panel, 12, 0.3);
    }

    [WindowFact]
    public void TheResultStaysOnScreenAfterTheMatchThoughTheOtherPlayerHasLeft()
    {
        WindowFactAttribute.RequireDisplay();
        using var peers = new PeerProcesses();
        var directory = StartDirectory(peers);
        var port = Port();
        var window = peers.Start(
            "window", "--frames", "100000", "leaderchain", "host", "--bot", "--min-players", "2", "--match-seconds", "5", "--directory", directory, "--port", port);
        Assert.True(window.WaitForLog(l => l.Contains("Server Started", StringComparison.Ordinal), PeerProcesses.Patience), peers.Describe());
        var client = peers.Start("client", "leaderchain", "join", "127.0.0.1:" + port, "--headless", "--bot", "--directory", directory);

        // The bot client prints its scores and leaves once its one match is over; the window's result stays.
        Assert.True(client.WaitForExit(PeerProcesses.Patience) && client.ExitCode == 0, peers.Describe());
        Thread.Sleep(2500);
        var image = Screenshot(window, peers);

        PixelAssert.RegionHasColorNear(image, new PixelRect(430, 290, 420, 110), Panel, 24, 0.5);
        PixelAssert.RegionHasColorNear(image, new PixelRect(455, 340, 200, 45), Text, 60, 0.02);
        PixelAssert.RegionHasColorNear(image, new PixelRect(754, 404, 96, 18), ButtonFace, 12, 0.5);
        PixelAssert.RegionIsMostlyNot(image, new PixelRect(400, 475, 470, 80), Panel, 24, 0.05);
    }

    private static string Port() => PeerProcesses.FreeUdpPort().ToString(CultureInfo.InvariantCulture);

    private static string StartDirectory(PeerProcesses peers)
    {
        var port = Port();
        var service = peers.Start("directory", "directory", "--port", port);
        Assert.True(service.WaitForOutput("listening on 127.0.0.1:" + port, PeerProcesses.Patience), peers.Describe());
        return "127.0.0.1:" + port;
    }

    // F9 saves the frame as the player would, pressed again when a press is lost while the window takes the focus;
    // the newest picture is the one to check, as a late earlier press may have taken one too.
    private static PngImage Screenshot(PeerProcess window, PeerProcesses peers)
    {
        var before = Shots(window);
        Assert.True(GameProcess.PressKeyUntil(window.Process, "F9", () => Shots(window) > before, 640, 710), peers.Describe());
        Thread.Sleep(300);
        var newest = Shots(window).ToString(CultureInfo.InvariantCulture);
        return PngImage.Load(Path.Combine(window.DataDir, "screenshots", "screenshot" + newest + ".png"));
    }

    // Pictures are numbered from 1 in a fresh data folder, so the count of saved ones is the newest number.
    private static int Shots(PeerProcess window) =>
        File.Exists(window.LogFile) ? Count(GameProcess.ReadShared(window.LogFile), ".png (1280x720)") : 0;

    private static int Count(string text, string part)
    {
        var n = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }
}
