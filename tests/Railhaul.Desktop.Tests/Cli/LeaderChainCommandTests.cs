using System.Diagnostics;
using System.Net;
using Railhaul.Desktop.Cli;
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
        using var s = new ListedHost();
        var settings = new GameSettings { LeaderChainDirectory = LeaderChainLaunch.Format(s.DirectoryEndPoint) };

        var (code, output, _) = Browse(s, [], settings);
        Assert.Equal(0, code);
        Assert.Equal("Zembla\t1\t4\tMap~Mode", output.Trim());

        // --directory wins over the settings file: here it names a port nobody answers on.
        var (silentCode, silentOutput, error) = Browse(s, ["--directory", "127.0.0.1:" + FreePort()], settings);
        Assert.Equal(1, silentCode);
        Assert.Equal(string.Empty, silentOutput);
        Assert.Contains("does not answer", error, StringComparison.Ordinal);
        Assert.Equal(PeerType.Host, s.Host.PeerType);
    }

    [Theory]
    [InlineData("join", "give one ADDRESS[:PORT]")]
    [InlineData("join 127.0.0.1:35000 127.0.0.1:35001", "give one ADDRESS[:PORT]")]
    [InlineData("join host.example", "give one ADDRESS[:PORT]")]
    [InlineData("host --port 0", "--port takes a whole number from 1 to 65535")]
    [InlineData("host --min-players 5", "--min-players takes a whole number from 1 to 4")]
    [InlineData("host --match-seconds", "--match-seconds needs a value")]
    [InlineData("browse --directory nowhere", "--directory takes HOST:PORT")]
    [InlineData("host --fast", "unknown option \"--fast\"")]
    [InlineData("watch", "unknown mode \"watch\"")]
    public void BadWordsExitWithTwoAndSayWhatIsWrong(string words, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var windows = 0;

        var code = LeaderChainCommand.Run(words.Split(' '), output, error, (_, _) => ++windows);

        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        Assert.Equal(0, windows);
    }

    [Fact]
    public void HostAndJoinOpenTheNetworkedSceneWithTheirLaunch()
    {
        string? opened = null;
        LeaderChainLaunch? launch = null;
        int Open(string scene, LeaderChainLaunch with)
        {
            (opened, launch) = (scene, with);
            return 0;
        }

        var code = LeaderChainCommand.Run(["join", "127.0.0.1:40001", "--bot", "--directory", "127.0.0.1:40002"], TextWriter.Null, TextWriter.Null, Open);

        Assert.Equal(0, code);
        Assert.Equal(LeaderChainNetScene.Name, opened);
        Assert.Equal((LaunchMode.Join, true, IPEndPoint.Parse("127.0.0.1:40001"), IPEndPoint.Parse("127.0.0.1:40002")), (launch!.Mode, launch.Bot, launch.JoinAddress, launch.Directory));
        Assert.Null(launch.Report);

        code = LeaderChainCommand.Run(["host", "--name", "Night Freight", "--port", "40003", "--min-players", "3", "--match-seconds", "60"], TextWriter.Null, TextWriter.Null, Open);

        Assert.Equal(0, code);
        Assert.Equal(LeaderChainNetScene.Name, opened);
        Assert.Equal((LaunchMode.Host, "Night Freight", 40003, 3, 60f, false), (launch!.Mode, launch.GameName, launch.Port, launch.MinPlayers, launch.MatchSeconds, launch.Bot));
        Assert.Null(launch.Directory);

        Assert.Equal(0, LeaderChainCommand.Run(["local"], TextWriter.Null, TextWriter.Null, Open));
        Assert.Equal((LeaderChainLocalScene.Name, new LeaderChainLaunch()), (opened, launch));
    }

    // The command blocks while it waits for the answer, so it runs aside while the directory and the host keep answering.
    private static (int Code, string Output, string Error) Browse(ListedHost s, string[] options, GameSettings settings)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var run = Task.Run(() => LeaderChainCommand.Run(["browse", .. options], output, error, (_, _) => 0, settings));
        Assert.True(s.Pump(() => run.IsCompleted, 15), "browse did not finish");
        return (run.Result, output.ToString(), error.ToString());
    }

    private static string FreePort()
    {
        using var socket = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A host directory on a free port and one host listed in it, as the example's lobby registers itself.</summary>
    private sealed class ListedHost : IDisposable
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly HostDirectoryService _directory;

        public ListedHost()
        {
            _directory = new HostDirectoryService(new MemoryLog(), () => _clock.Elapsed.TotalSeconds);
            Assert.True(_directory.Start(0));
            DirectoryEndPoint = new IPEndPoint(IPAddress.Loopback, _directory.Port);
            Host = new NetLayer(new MemoryLog(), () => _clock.Elapsed.TotalSeconds) { DirectoryEndPoint = DirectoryEndPoint };
            Assert.Equal(NetError.None, Host.StartHost(3, 0, useNat: false));
            Host.Directory.RegisterHost("Zembla", "Zembla", "Map~Mode");
            Assert.True(Pump(() => Host.Directory.RegisteredId is not null), "the host was not listed");
        }

        public IPEndPoint DirectoryEndPoint { get; }

        public NetLayer Host { get; }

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
            Host.Disconnect();
            Host.Dispose();
            _directory.Dispose();
        }
    }
}
