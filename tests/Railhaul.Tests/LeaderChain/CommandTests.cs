/*
 * Covers how the networked game gets its launch details, from the settings file or from command
 * words, and what the command prints and returns. Scene and command share the static
 * LeaderChainLaunch.Current, so tests that change it put a fresh launch back in a finally block.
 * Browsing is tested against a live Session, whose directory answers only while it is pumped; the
 * Browse helper therefore runs the command on another thread. Exit codes are 0 for success, 1 for
 * a directory that does not answer and 2 for bad words.
 */
using System.Net;
using Railhaul.LeaderChain;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Services;
using Railhaul.Scenes;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.LeaderChain;

public sealed class CommandTests
{
    /// <summary>
    /// An address without a port gets 35100, and localhost resolves to 127.0.0.1. In the last row
    /// both sources name a directory, and the launch wins.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:35100", null, "127.0.0.1:35100")]
    [InlineData("127.0.0.1:40400", null, "127.0.0.1:40400")]
    [InlineData("localhost", null, "127.0.0.1:35100")]
    [InlineData("127.0.0.1:40400", "127.0.0.1:41500", "127.0.0.1:41500")]
    public void TheSceneTakesTheDirectoryFromTheSettingsUnlessTheLaunchNamesOne(string setting, string? launch, string expected)
    {
        // This has to be set before the scene starts, because the directory is checked straight
        // after the start.
        LeaderChainLaunch.Current = new LeaderChainLaunch { Directory = launch is null ? null : IPEndPoint.Parse(launch) };
        try
        {
            var game = TestGame.Start(LeaderChainNetScene.Name, settings: new GameSettings { LeaderChainDirectory = setting });
            Assert.Equal(IPEndPoint.Parse(expected), NetLayer.For(game.Game).DirectoryEndPoint);
        }
        finally
        {
            // The value is static and would otherwise carry this directory into tests that run
            // later in the same process.
            LeaderChainLaunch.Current = new LeaderChainLaunch();
        }
    }

    /// <summary>
    /// The second and third rows hold a value that cannot be used, so they are logged; the last row
    /// has no such field, which is no fault and stays silent.
    /// </summary>
    [Theory]
    [InlineData("""{ "LeaderChainDirectory": "127.0.0.1:40400" }""", "127.0.0.1:40400", false)]
    [InlineData("""{ "LeaderChainDirectory": "directory.example:40400" }""", LeaderChainLaunch.DefaultDirectory, true)]
    [InlineData("""{ "LeaderChainDirectory": "" }""", LeaderChainLaunch.DefaultDirectory, true)]
    [InlineData("""{ "LinkButtonUrl": "https://a.example/" }""", LeaderChainLaunch.DefaultDirectory, false)]
    public void TheSettingsFileHoldsTheDirectoryAndAnUnusableOneIsReported(string file, string expected, bool reported)
    {
        var folder = Path.Combine(Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, file);
        var log = new MemoryLog();

        var settings = GameSettings.Load(path, log);

        Assert.Equal(expected, settings.LeaderChainDirectory);
        // The log is searched for the field name in both directions: a good or absent value must
        // not produce such a line either.
        Assert.Equal(reported, log.Lines.Any(l => l.Contains("LeaderChainDirectory", StringComparison.Ordinal)));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void AMissingSettingsFileIsWrittenWithTheDefaultDirectory()
    {
        var folder = Path.Combine(Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "settings.json");

        // Neither the folder nor the file exists yet, so Load must create both for the read below
        // to succeed.
        GameSettings.Load(path, new MemoryLog());

        Assert.Contains("\"LeaderChainDirectory\": \"127.0.0.1:35100\"", File.ReadAllText(path), StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void BrowseListsTheHostsOfTheSettingsDirectoryOrOfTheOneGiven()
    {
        using var s = new Session();
        var host = s.Host();
        // The session's own endpoint is written in the text form the settings file uses, which
        // also tests that Format and the loader's parser agree.
        var settings = new GameSettings { LeaderChainDirectory = LeaderChainLaunch.Format(s.DirectoryEndPoint) };

        var (code, output, _) = Browse(s, [], settings);
        Assert.Equal(0, code);
        Assert.Equal("Zembla\t1\t4\tMap~Mode", output.Trim());

        // --directory wins over the settings file: here it names a port nobody answers on.
        var (silentCode, silentOutput, error) = Browse(s, ["--directory", "127.0.0.1:" + FreePort()], settings);
        // A silent directory gives exit code 1, with the reason on the error stream and nothing on
        // the normal output, so a script reading the list sees no false host.
        Assert.Equal(1, silentCode);
        Assert.Equal(string.Empty, silentOutput);
        Assert.Contains("does not answer", error, StringComparison.Ordinal);
        // The failed browse went to another port and must not have disturbed the running host.
        Assert.True(host.Manager.isConnected);
    }

    /// <summary>
    /// The rows cover a missing, a surplus and an unusable address, numbers just outside their
    /// range (0 for 1 to 65535, 5 for 1 to 4), an option without its value, and unknown options and
    /// modes.
    /// </summary>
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

        // The last argument is what opens a scene. Here it just counts calls, so the zero below
        // proves that bad words are refused before a window opens.
        var code = LeaderChainCommand.Run(words.Split(' '), output, error, _ => ++windows);

        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        Assert.Equal(0, windows);
    }

    [Fact]
    public void HostAndJoinOpenTheNetworkedSceneWithTheirLaunch()
    {
        string? opened = null;
        try
        {
            // The callback records the scene name instead of opening it, and its 0 becomes the
            // command's exit code.
            var code = LeaderChainCommand.Run(
                ["join", "127.0.0.1:40001", "--bot", "--directory", "127.0.0.1:40002"], TextWriter.Null, TextWriter.Null, scene => { opened = scene; return 0; });

            Assert.Equal(0, code);
            Assert.Equal(LeaderChainNetScene.Name, opened);
            // The command leaves the parsed launch in the static property, where the scene picks
            // it up. Options not given, such as the report, stay null.
            var launch = LeaderChainLaunch.Current;
            Assert.Equal((LaunchMode.Join, true, IPEndPoint.Parse("127.0.0.1:40001"), IPEndPoint.Parse("127.0.0.1:40002")), (launch.Mode, launch.Bot, launch.JoinAddress, launch.Directory));
            Assert.Null(launch.Report);
        }
        finally
        {
            LeaderChainLaunch.Current = new LeaderChainLaunch();
        }
    }

    // The command blocks while it waits for the answer, so it runs aside while the session's directory keeps answering.
    private static (int Code, string Output, string Error) Browse(Session s, string[] options, GameSettings settings)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Options follow the mode word, as they would on a real command line.
        var run = Task.Run(() => LeaderChainCommand.Run(["browse", .. options], output, error, _ => 0, settings));
        // Pumping goes on until the command ends or the limit of 15 is reached. Once it has ended,
        // run.Result does not block, and it rethrows whatever the command threw.
        Assert.True(s.Pump(() => run.IsCompleted, 15), "browse did not finish");
        return (run.Result, output.ToString(), error.ToString());
    }

    private static string FreePort()
    {
        // Binding to port 0 makes the system choose an unused UDP port. The socket is closed on
        // return, so nobody listens there when the number is used.
        using var socket = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
