using System.Diagnostics;
using System.Globalization;
using System.Net;
using Railhaul.LeaderChain;
using Railhaul.LeaderChain.Scenes;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Desktop.Cli;

/// <summary>The command-line faces of the leader-chain example: play it, list hosts, and run the host directory.</summary>
public static class LeaderChainCommand
{
    public const string Usage = """
        usage: railhaul leaderchain local                       play the local example in a window
               railhaul leaderchain host [--name N] [--port P]  host a networked game
               railhaul leaderchain join ADDRESS[:PORT]         join a host
               railhaul leaderchain browse                      print the listed hosts and exit
        options for all: --directory HOST:PORT (the host directory; default LeaderChainDirectory of settings.json)
        host and join also take: --headless (no window) --bot (the leader steers and readies itself)
                                 --min-players N (a bot host starts when N players are in and ready; default 2)
                                 --match-seconds S (match length on a host; default 300)
        A headless peer prints the final scores when its match ends, then exits; one that cannot host or connect,
        or loses its host before the end, says why and exits with 1. Its log is railhaul.log in the data folder.
        """;

    public const string DirectoryUsage = """
        usage: railhaul directory [--port P] [--seconds S]
        Runs the leader-chain host directory and NAT facilitator on 127.0.0.1 (default port 35100),
        for S seconds or until stopped.
        """;

    /// <summary>
    /// Runs the command; <paramref name="runWindow"/> opens the game in a window on a scene, with the launch the
    /// networked scene takes, and returns its exit code.
    /// </summary>
    /// <param name="settings">The settings file's values, for the directory when no <c>--directory</c> is given and for headless play.</param>
    /// <param name="folders">The data folder whose debug log a headless peer writes; none keeps no log.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<string, LeaderChainLaunch, int> runWindow, GameSettings? settings = null, DataFolders? folders = null)
    {
        settings ??= new GameSettings();
        if (args.Count == 0 || args[0] is "--help" or "-h")
        {
            (args.Count == 0 ? error : output).WriteLine(Usage);
            return args.Count == 0 ? 2 : 0;
        }

        var verb = args[0];
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var flags = new HashSet<string>(StringComparer.Ordinal);
        var words = new List<string>();
        for (var i = 1; i < args.Count; i++)
        {
            var a = args[i];
            if (a is "--headless" or "--bot")
            {
                flags.Add(a);
            }
            else if (a is "--name" or "--port" or "--directory" or "--min-players" or "--match-seconds")
            {
                if (i + 1 >= args.Count)
                {
                    error.WriteLine($"railhaul leaderchain: {a} needs a value");
                    return 2;
                }

                options[a] = args[++i];
            }
            else if (a.StartsWith("--", StringComparison.Ordinal))
            {
                error.WriteLine($"railhaul leaderchain: unknown option \"{a}\"");
                return 2;
            }
            else
            {
                words.Add(a);
            }
        }

        IPEndPoint? directory = null;
        if (options.TryGetValue("--directory", out var dirText))
        {
            directory = LeaderChainLaunch.ParseAddress(dirText, LeaderChainLaunch.DefaultDirectoryPort);
            if (directory is null)
            {
                error.WriteLine($"railhaul leaderchain: --directory takes HOST:PORT with a numeric address, not \"{dirText}\"");
                return 2;
            }
        }

        if (!TryNumber(options, "--port", LeaderChainLaunch.DefaultHostPort, 1, 65535, error, out var port)
            || !TryNumber(options, "--min-players", 2, 1, 4, error, out var minPlayers)
            || !TryNumber(options, "--match-seconds", 300, 5, 3600, error, out var matchSeconds))
        {
            return 2;
        }

        switch (verb)
        {
            case "local":
                return runWindow(LeaderChainLocalScene.Name, new LeaderChainLaunch());
            case "browse":
                return Browse(directory ?? LeaderChainLaunch.DirectoryOrDefault(settings.LeaderChainDirectory), output, error);
            case "host" or "join":
                IPEndPoint? join = null;
                if (verb == "join")
                {
                    join = words.Count == 1 ? LeaderChainLaunch.ParseAddress(words[0], LeaderChainLaunch.DefaultHostPort) : null;
                    if (join is null)
                    {
                        error.WriteLine("railhaul leaderchain join: give one ADDRESS[:PORT], such as 127.0.0.1:35000");
                        return 2;
                    }
                }

                var headless = flags.Contains("--headless");
                var launch = new LeaderChainLaunch
                {
                    Mode = verb == "host" ? LaunchMode.Host : LaunchMode.Join,
                    GameName = options.TryGetValue("--name", out var name) && name.Length > 0 ? name[..Math.Min(name.Length, NetworkController.MaxNameLength)] : "Zembla",
                    Port = port,
                    JoinAddress = join,
                    Directory = directory,
                    Bot = flags.Contains("--bot"),
                    MinPlayers = minPlayers,
                    MatchSeconds = matchSeconds,
                    Report = headless ? output : null,
                };
                return headless ? RunHeadless(output, error, settings with { LeaderChainLaunch = launch }, folders) : runWindow(LeaderChainNetScene.Name, launch);
            default:
                error.WriteLine($"railhaul leaderchain: unknown mode \"{verb}\"");
                error.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>Reads the settings file for a command, telling the terminal when it is unusable.</summary>
    public static GameSettings LoadSettings(string path, TextWriter error) => GameSettings.Load(path, new WriterLog(error));

    /// <summary>Runs the host directory until <paramref name="stop"/> is cancelled or the given seconds have passed.</summary>
    public static int RunDirectory(IReadOnlyList<string> args, TextWriter output, TextWriter error, CancellationToken stop = default)
    {
        var port = LeaderChainLaunch.DefaultDirectoryPort;
        double? seconds = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] is "--help" or "-h")
            {
                output.WriteLine(DirectoryUsage);
                return 0;
            }

            if (args[i] == "--port" && i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536)
            {
                port = p;
                i++;
            }
            else if (args[i] == "--seconds" && i + 1 < args.Count && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
            {
                seconds = s;
                i++;
            }
            else
            {
                error.WriteLine($"railhaul directory: bad argument \"{args[i]}\"");
                error.WriteLine(DirectoryUsage);
                return 2;
            }
        }

        var clock = Stopwatch.StartNew();
        using var service = new HostDirectoryService(new WriterLog(output), () => clock.Elapsed.TotalSeconds);
        if (!service.Start(port))
        {
            error.WriteLine($"railhaul directory: port {port} is in use");
            return 1;
        }

        output.Flush();
        while (!stop.IsCancellationRequested && (seconds is null || clock.Elapsed.TotalSeconds < seconds))
        {
            service.Poll();
            output.Flush();
            Thread.Sleep(5);
        }

        return 0;
    }

    private static int Browse(IPEndPoint directory, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        using var layer = new NetLayer(new MemoryLog(), () => clock.Elapsed.TotalSeconds) { DirectoryEndPoint = directory };
        var failed = false;
        layer.DirectoryFailed += _ => failed = true;
        layer.Directory.RequestHostList("Zembla");
        while (layer.Directory.ListsReceived == 0 && !failed && clock.Elapsed.TotalSeconds < 5)
        {
            layer.Poll();
            Thread.Sleep(5);
        }

        if (layer.Directory.ListsReceived == 0)
        {
            error.WriteLine($"railhaul leaderchain browse: the host directory at {LeaderChainLaunch.Format(directory)} does not answer");
            return 1;
        }

        foreach (var h in layer.Directory.PollHostList())
        {
            output.WriteLine(string.Join('\t', h.GameName, h.ConnectedPlayers.ToString(CultureInfo.InvariantCulture), h.PlayerLimit.ToString(CultureInfo.InvariantCulture), h.Comment));
        }

        return 0;
    }

    // A headless peer runs its frames at the real pace, since the other peers and the directory run on real time.
    private static int RunHeadless(TextWriter output, TextWriter error, GameSettings settings, DataFolders? folders)
    {
        var app = new HostApplication();
        using var log = folders is null ? null : new FileLog(folders.LogFile);
        var services = new GameServices { Log = (IDebugLog?)log ?? new WriterLog(TextWriter.Null), Store = new SaveStore(), App = app, Folders = folders };

        var game = GameApp.Create(services, settings, LeaderChainNetScene.Name);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (!app.QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            game.RunFrame((float)(now - last));
            last = now;
            var spare = (1.0 / 60.0) - (clock.Elapsed.TotalSeconds - now);
            if (spare > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(spare));
            }
        }

        var failure = game.FindComponent<LeaderChainAutostart>()?.failure;
        game.Shutdown();
        output.Flush();
        if (failure is not null)
        {
            error.WriteLine("railhaul leaderchain: " + failure);
            return 1;
        }

        return 0;
    }

    private static bool TryNumber(Dictionary<string, string> options, string name, int fallback, int min, int max, TextWriter error, out int value)
    {
        value = fallback;
        if (!options.TryGetValue(name, out var text))
        {
            return true;
        }

        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max)
        {
            return true;
        }

        error.WriteLine($"railhaul leaderchain: {name} takes a whole number from {min} to {max}, not \"{text}\"");
        return false;
    }

    /// <summary>Writes log lines to a terminal.</summary>
    private sealed class WriterLog(TextWriter writer) : IDebugLog
    {
        public void Log(string line) => writer.WriteLine(line);
    }
}
