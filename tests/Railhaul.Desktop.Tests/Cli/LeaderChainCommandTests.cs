/*
 * Drives the leaderchain command inside the test process through CliRun and checks its exit code,
 * its two output streams and the launch it hands to the game. Parsing and launch cases need no
 * network, because the run records the game it would have opened. The browse case does need one,
 * so ListedHost runs a directory and a registered host on loopback sockets. Those two move only
 * when polled, which is why Browse puts the command on another thread and pumps them from the
 * test's own.
 */
using System.Diagnostics;
using System.Net;
using Railhaul.Desktop.Tests.Window;
using Railhaul.LeaderChain;
using Railhaul.LeaderChain.Scenes;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Tests.Cli;

public sealed class LeaderChainCommandTests
{
    [Fact]
    public void BrowseListsTheHostsOfTheSettingsDirectoryOrOfTheOneGiven()
    {
        // Must exist before the settings file is written, since the directory's port is known only
        // once it has started.
        using var s = new ListedHost();
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), $$"""{ "LeaderChainDirectory": "{{LeaderChainLaunch.Format(s.DirectoryEndPoint)}}" }""");

        var (code, output, _) = Browse(s, ["--data-dir", data.Path]);
        Assert.Equal(0, code);
        // The fields are tab-separated. The host was started with StartHost(3, ...) and is listed
        // here with 4, next to the 1 for the host alone.
        Assert.Equal("Zembla\t1\t4\tMap~Mode", output.Trim());

        // --directory wins over the settings file: here it names a port nobody answers on.
        var (silentCode, silentOutput, error) = Browse(s, ["--directory", "127.0.0.1:" + FreePort(), "--data-dir", data.Path]);
        Assert.Equal(1, silentCode);
        Assert.Equal(string.Empty, silentOutput);
        Assert.Contains("does not answer", error, StringComparison.Ordinal);
        // The host still hosts after both runs, so the silent answer came from the option and not
        // from a host that had stopped.
        Assert.Equal(PeerType.Host, s.Host.PeerType);
    }

    /// <summary>
    /// Each case pairs the words after leaderchain with a part of the message. They are split at
    /// spaces, so a case cannot hold an argument that contains one.
    /// </summary>
    [Theory]
    [InlineData("join", "Required argument 'ADDRESS[:PORT]' missing")]
    [InlineData("join 127.0.0.1:35000 127.0.0.1:35001", "Unrecognized command or argument '127.0.0.1:35001'")]
    [InlineData("join host.example", "give one ADDRESS[:PORT]")]
    [InlineData("host --port 0", "--port takes a whole number from 1 to 65535")]
    [InlineData("host --min-players 5", "--min-players takes a whole number from 1 to 4")]
    [InlineData("host --match-seconds", "Required argument missing for option: '--match-seconds'")]
    [InlineData("browse --directory nowhere", "--directory takes HOST:PORT")]
    [InlineData("host --fast", "Unrecognized command or argument '--fast'")]
    [InlineData("watch", "Unrecognized command or argument 'watch'")]
    [InlineData("", "Required command was not provided")]
    [InlineData("local --capture shot.png", "--capture needs --frames N")]
    [InlineData("host --headless --capture shot.png --frames 5", "--capture needs a window")]
    public void BadWordsExitWithTwoAndSayWhatIsWrong(string words, string message)
    {
        // Dropping empty entries turns the "" case into no words at all, which tests leaderchain
        // without a subcommand; a plain split would pass one empty argument instead.
        var run = LeaderChain(words.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
        // The bad words must be caught before a game is opened, even where the subcommand itself
        // is valid.
        Assert.Empty(run.Games);
    }

    [Fact]
    public void HostAndJoinOpenTheNetworkedSceneWithTheirLaunch()
    {
        var run = LeaderChain(["join", "127.0.0.1:40001", "--bot", "--directory", "127.0.0.1:40002"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(LeaderChainNetScene.Name, run.Game.Scene);
        var launch = run.Game.LeaderChain;
        // Comparing one tuple checks the four values together, and shows that --bot, which takes
        // no value, does not swallow the --directory after it.
        Assert.Equal((LaunchMode.Join, true, IPEndPoint.Parse("127.0.0.1:40001"), IPEndPoint.Parse("127.0.0.1:40002")), (launch.Mode, launch.Bot, launch.JoinAddress, launch.Directory));
        Assert.Null(launch.Report);

        run = LeaderChain(["host", "--name", "Night Freight", "--port", "40003", "--min-players", "3", "--match-seconds", "60"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(LeaderChainNetScene.Name, run.Game.Scene);
        launch = run.Game.LeaderChain;
        Assert.Equal((LaunchMode.Host, "Night Freight", 40003, 3, 60f, false), (launch.Mode, launch.GameName, launch.Port, launch.MinPlayers, launch.MatchSeconds, launch.Bot));
        // Without --directory the launch carries null, not a default address.
        Assert.Null(launch.Directory);

        run = LeaderChain(["local"]);
        Assert.Equal(0, run.ExitCode);
        // A bare local must leave the launch at its defaults. The comparison is with a fresh
        // instance, so it relies on LeaderChainLaunch comparing by value.
        Assert.Equal((LeaderChainLocalScene.Name, new LeaderChainLaunch()), (run.Game.Scene, run.Game.LeaderChain));
    }

    /// <summary>
    /// The cases put the shared options after the subcommand, around it and in swapped order;
    /// --window always stands before leaderchain itself.
    /// </summary>
    [Theory]
    [InlineData("local --capture shot.png --frames 40")]
    [InlineData("--capture shot.png local --frames 40")]
    [InlineData("host --frames 40 --capture shot.png")]
    public void TheSharedOptionsReachTheExamplesWindowWhereverTheyStand(string words)
    {
        var run = CliRun.Of(["--window", "800x600", "leaderchain", .. words.Split(' ')]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The capture path is expected in full, resolved against the current directory, although
        // the words give only a file name.
        Assert.Equal((Path.GetFullPath("shot.png"), 40, 800, 600), (run.Game.CaptureFile, run.Game.Frames, run.Game.WindowWidth, run.Game.WindowHeight));
        Assert.Equal(words.Contains("local", StringComparison.Ordinal) ? LeaderChainLocalScene.Name : LeaderChainNetScene.Name, run.Game.Scene);
    }

    private static CliRun LeaderChain(string[] words) => CliRun.Of(["leaderchain", .. words]);

    // The command blocks while it waits for the answer, so it runs aside while the directory and the host keep answering.
    private static (int Code, string Output, string Error) Browse(ListedHost s, string[] options)
    {
        var run = Task.Run(() => LeaderChain(["browse", .. options]));
        // Polls until the command's task has ended, for at most 15 seconds. Past this line
        // run.Result no longer blocks, and an exception from the command surfaces there.
        Assert.True(s.Pump(() => run.IsCompleted, 15), "browse did not finish");
        return (run.Result.ExitCode, run.Result.Output, run.Result.Error);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The socket is closed on return, so
    /// nothing from this test listens on the number handed back.
    /// </summary>
    private static string FreePort()
    {
        using var socket = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A host directory on a free port and one host listed in it, as the example's lobby registers itself.</summary>
    private sealed class ListedHost : IDisposable
    {
        /// <summary>
        /// One clock feeds both the directory and the host, so they agree on the time in seconds.
        /// </summary>
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly HostDirectoryService _directory;

        public ListedHost()
        {
            _directory = new HostDirectoryService(new MemoryLog(), () => _clock.Elapsed.TotalSeconds);
            // Port 0 asks for a free port; the one really taken is read from Port on the next
            // line, so this must come first.
            Assert.True(_directory.Start(0));
            DirectoryEndPoint = new IPEndPoint(IPAddress.Loopback, _directory.Port);
            Host = new NetLayer(new MemoryLog(), () => _clock.Elapsed.TotalSeconds) { DirectoryEndPoint = DirectoryEndPoint };
            Assert.Equal(NetError.None, Host.StartHost(3, 0, useNat: false));
            Host.Directory.RegisterHost("Zembla", "Zembla", "Map~Mode");
            // Registering only starts the exchange. The id arrives after both sides have been
            // polled, so the constructor waits for it and a test can browse at once.
            Assert.True(Pump(() => Host.Directory.RegisteredId is not null), "the host was not listed");
        }

        public IPEndPoint DirectoryEndPoint { get; }

        public NetLayer Host { get; }

        /// <summary>
        /// Polls the directory, then the host, then tests the condition, about once a millisecond.
        /// Gives false when the time runs out; with 0 seconds it would do so without testing the
        /// condition at all.
        /// </summary>
        public bool Pump(Func<bool> until, double seconds = 10)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                _directory.Poll();
                Host.Poll();
                if (until())
                {
                    return true;
                }

                Thread.Sleep(1);
            }

            return false;
        }

        public void Dispose()
        {
            // The host leaves before the directory it is registered with is closed.
            Host.Disconnect();
            Host.Dispose();
            _directory.Dispose();
        }
    }
}
