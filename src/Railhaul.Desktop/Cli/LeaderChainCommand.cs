/*
 * Builds the leaderchain and directory commands and runs what they select. The parsers turn option
 * text into values and record an error on bad input, so the actions work with checked values. Host
 * and join share one action that fills a LeaderChainLaunch: with a window it travels in the launch
 * options to the terminal's RunGame, and headless it travels in the settings to RunHeadless, which
 * drives the frames itself. Browse and the directory command use no game; each polls a network
 * object against a stopwatch. The run methods return 0 on success and 1 on failure, with the
 * reason on the error stream.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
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
    /// <summary>
    /// Appended to the descriptions of both host and join, so it must hold for both. The exit code
    /// of 1 it promises comes from the end of RunHeadless.
    /// </summary>
    private const string Headless = "With --headless (host and join) the peer runs without a window and prints the final scores of every match it plays: " +
        "a host serves match after match until stopped (or --matches N are played), a client plays one match (or N, leaving and joining again between them), then exits; " +
        "one that cannot host or connect, or loses its host before the end, says why and exits with 1. Its log is railhaul.log in the data folder.";

    /// <summary><c>leaderchain local|host|join|browse</c>: the example in a window, as a headless peer, or the directory's list.</summary>
    public static Command Create(GlobalOptions globals, Terminal terminal)
    {
        // Recursive lets the option follow any of the subcommands. It has no default value here:
        // null means not given, and browse then turns to the settings file while host and join
        // pass the null on in the launch.
        var directory = new Option<IPEndPoint?>("--directory")
        {
            HelpName = "HOST:PORT",
            Description = "the host directory (default: LeaderChainDirectory of settings.json)",
            Recursive = true,
            CustomParser = ParseDirectory,
        };
        var name = new Option<string>("--name") { HelpName = "N", Description = "the game's name in the host list (default Zembla)" };
        var port = new Option<int>("--port")
        {
            HelpName = "P",
            Description = "the port to host on",
            CustomParser = CommandLine.WholeNumber("--port", 1, 65535),
            DefaultValueFactory = _ => LeaderChainLaunch.DefaultHostPort,
        };
        var bot = new Option<bool>("--bot") { Description = "the leader steers and readies itself", Arity = ArgumentArity.Zero };
        var minPlayers = new Option<int>("--min-players")
        {
            HelpName = "N",
            Description = "a bot host starts when N players are in and ready",
            CustomParser = CommandLine.WholeNumber("--min-players", 1, 4),
            DefaultValueFactory = _ => 2,
        };
        var matchSeconds = new Option<int>("--match-seconds")
        {
            HelpName = "S",
            Description = "match length in seconds on a host",
            CustomParser = CommandLine.WholeNumber("--match-seconds", 5, 3600),
            DefaultValueFactory = _ => 300,
        };
        // The lambda turns the parser's int into an int?, which a plain delegate conversion cannot
        // do. Without the option the value stays null, which keeps "no count given" apart from a
        // count of 1.
        var matches = new Option<int?>("--matches")
        {
            HelpName = "N",
            Description = "a headless peer exits after N matches (default: a host serves until stopped, a client plays one)",
            CustomParser = result => CommandLine.WholeNumber("--matches", 1, 100000)(result),
        };
        var address = new Argument<IPEndPoint?>("ADDRESS[:PORT]")
        {
            Description = $"the host to join, such as 127.0.0.1:{LeaderChainLaunch.DefaultHostPort}",
            CustomParser = ParseJoinAddress,
        };

        var local = new Command("local", "play the local example in a window");
        // The fresh LeaderChainLaunch clears any host or join setup, while the rest of the global
        // options, such as the window size, carry over.
        local.SetAction(result => CommandLine.RunGame(result, globals.Read(result) with { Scene = LeaderChainLocalScene.Name, LeaderChain = new LeaderChainLaunch() }, terminal));

        var browse = new Command("browse", "print the listed hosts (game name, players, player limit, comment; tab separated) and exit");
        browse.SetAction(result =>
        {
            var folders = new DataFolders(globals.Read(result).DataDir);
            // An endpoint from --directory wins; otherwise the settings file's
            // LeaderChainDirectory goes through DirectoryOrDefault. The settings are not loaded
            // when the option is given.
            var chosen = result.GetValue(directory) ?? LeaderChainLaunch.DirectoryOrDefault(LoadSettings(folders.SettingsFile, terminal.Error).LeaderChainDirectory);
            return Browse(chosen, terminal.Output, terminal.Error);
        });

        var host = new Command("host", "host a networked game and list it in the host directory. " + Headless) { name, port, bot, minPlayers, matchSeconds, matches };
        var join = new Command("join", "join a host. " + Headless) { address, bot, minPlayers, matchSeconds, matches };
        // One action serves both commands, so a launch field added below must make sense for a
        // host and for a client.
        foreach (var peer in new[] { host, join })
        {
            peer.SetAction(result =>
            {
                var options = globals.Read(result);
                // Compares with the Command object itself, so renaming the join verb does not
                // break the test.
                var joining = result.CommandResult.Command == join;
                // A missing or empty name becomes Zembla, and one longer than MaxNameLength is cut
                // to that length. Join declares no --port and host declares no address, so each is
                // read just on the command that has it. Report is set for headless runs alone;
                // with a window it stays null.
                var launch = new LeaderChainLaunch
                {
                    Mode = joining ? LaunchMode.Join : LaunchMode.Host,
                    GameName = result.GetValue(name) is { Length: > 0 } n ? n[..Math.Min(n.Length, NetworkController.MaxNameLength)] : "Zembla",
                    Port = joining ? LeaderChainLaunch.DefaultHostPort : result.GetValue(port),
                    JoinAddress = joining ? result.GetValue(address) : null,
                    Directory = result.GetValue(directory),
                    Bot = result.GetValue(bot),
                    MinPlayers = result.GetValue(minPlayers),
                    MatchSeconds = result.GetValue(matchSeconds),
                    Matches = result.GetValue(matches),
                    Report = options.Headless ? terminal.Output : null,
                };
                // Checked before a window, log or socket is opened. The flag is passed because the
                // headless loop below counts no frames: it ends when the game asks to quit or a
                // signal arrives.
                if (GlobalOptions.GameRunProblem(options, headlessRunsUntilDone: true) is { } problem)
                {
                    return CommandLine.Refuse(result, [problem], terminal.Error);
                }

                // The window path goes through the terminal's replaceable delegate and names the
                // networked scene in the options.
                if (!options.Headless)
                {
                    return terminal.RunGame(options with { Scene = LeaderChainNetScene.Name, LeaderChain = launch });
                }

                var folders = new DataFolders(options.DataDir);
                // RunHeadless takes no LaunchOptions, so the launch is placed on the loaded
                // settings, which is how it reaches GameApp.Create.
                var settings = LoadSettings(folders.SettingsFile, terminal.Error);
                return RunHeadless(terminal.Output, terminal.Error, settings with { LeaderChainLaunch = launch }, folders);
            });
        }

        return new Command("leaderchain", "the leader-chain example: local, host, join or browse") { directory, local, host, join, browse };
    }

    /// <summary><c>directory [--port P] [--seconds S]</c>: the host directory and NAT facilitator on 127.0.0.1.</summary>
    public static Command CreateDirectory(Terminal terminal)
    {
        var port = new Option<int>("--port")
        {
            HelpName = "P",
            Description = "the UDP port to listen on",
            CustomParser = CommandLine.WholeNumber("--port", 1, 65535),
            DefaultValueFactory = _ => LeaderChainLaunch.DefaultDirectoryPort,
        };
        // The type is nullable so that leaving the option out means no time limit.
        var seconds = new Option<double?>("--seconds")
        {
            HelpName = "S",
            Description = "stop after S seconds (default: run until stopped)",
            CustomParser = ParseSeconds,
        };
        var command = new Command("directory", "run the leader-chain host directory and NAT facilitator on 127.0.0.1, until stopped") { port, seconds };
        command.SetAction(result => RunDirectory(result.GetValue(port), result.GetValue(seconds), terminal.Output, terminal.Error));
        return command;
    }

    /// <summary>Reads the settings file for a command, telling the terminal when it is unusable.</summary>
    public static GameSettings LoadSettings(string path, TextWriter error) => GameSettings.Load(path, new WriterLog(error));

    /// <summary>Runs the host directory on <paramref name="port"/> until stopped or the given seconds have passed.</summary>
    public static int RunDirectory(int port, double? seconds, TextWriter output, TextWriter error)
    {
        // One stopwatch serves both as the service's clock and as the measure for the time limit.
        var clock = Stopwatch.StartNew();
        using var service = new HostDirectoryService(new WriterLog(output), () => clock.Elapsed.TotalSeconds);
        // A false result is reported as a port in use and ends the command before the first poll.
        if (!service.Start(port))
        {
            error.WriteLine($"railhaul directory: port {port} is in use");
            return 1;
        }

        // Sends the lines logged during the start on at once, so a program reading a pipe sees
        // them before the loop begins.
        output.Flush();
        // The null test has to be there: comparing a number with a null limit gives false, which
        // would end an unlimited run at once. The limit is checked between polls, so a run with 2
        // seconds ends slightly after 2.
        while (seconds is null || clock.Elapsed.TotalSeconds < seconds)
        {
            service.Poll();
            output.Flush();
            Thread.Sleep(5);
        }

        return 0;
    }

    /// <summary>
    /// Asks the directory for its host list, polls until an answer, a failure or five seconds, then
    /// prints one line per host.
    /// </summary>
    private static int Browse(IPEndPoint directory, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        // The network log goes to memory, so the output holds nothing but the host lines that
        // scripts may split at tabs.
        using var layer = new NetLayer(new MemoryLog(), () => clock.Elapsed.TotalSeconds) { DirectoryEndPoint = directory };
        // Set by the event handler, so a reported failure ends the wait early instead of using up
        // the five seconds.
        var failed = false;
        layer.DirectoryFailed += _ => failed = true;
        layer.Directory.RequestHostList("Zembla");
        // With 5 ms of sleep per round this makes at most about 1000 polls before giving up.
        while (layer.Directory.ListsReceived == 0 && !failed && clock.Elapsed.TotalSeconds < 5)
        {
            layer.Poll();
            Thread.Sleep(5);
        }

        // Counts lists received, not hosts: an empty list is still an answer, prints nothing and
        // exits with 0.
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
        // Without folders there is no log file, and the lines go to a null writer instead of
        // mixing with the scores on the output.
        using var log = folders is null ? null : new FileLog(folders.LogFile);
        var services = new GameServices { Log = (IDebugLog?)log ?? new WriterLog(TextWriter.Null), Store = new SaveStore(), App = app, Folders = folders };

        var game = GameApp.Create(services, settings, LeaderChainNetScene.Name);

        // A host that serves until stopped is stopped by a signal: it still leaves the directory and tells its players.
        using var stop = new CancellationTokenSource();
        // Cancel stops the runtime from ending the process on the signal. The loop then sees the
        // token and leaves normally, so Shutdown still runs.
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (!app.QuitRequested && !stop.IsCancellationRequested)
        {
            // Each frame is given the time since the previous frame began, sleep included; the
            // first gets almost zero.
            var now = clock.Elapsed.TotalSeconds;
            game.RunFrame((float)(now - last));
            last = now;
            // The frame's work is taken off a sixtieth of a second: after 4 ms of work about 12.7
            // ms are slept. After 20 ms there is no sleep, and the next frame steps by the longer
            // time instead of running extra frames.
            var spare = (1.0 / 60.0) - (clock.Elapsed.TotalSeconds - now);
            if (spare > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(spare));
            }
        }

        // Looked up while the game is still up, before Shutdown. A missing component counts as no
        // failure.
        var failure = game.FindComponent<LeaderChainAutostart>()?.Failure;
        game.Shutdown();
        // The scores are flushed before a failure is written, so they come out ahead of it.
        output.Flush();
        if (failure is not null)
        {
            error.WriteLine("railhaul leaderchain: " + failure);
            return 1;
        }

        return 0;
    }

    /// <summary>
    /// Accepts a numeric address and fills in the default directory port when none is written. The
    /// recorded error makes the parse fail, so the null returned with it is not mistaken for
    /// "option not given".
    /// </summary>
    private static IPEndPoint? ParseDirectory(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        var endPoint = LeaderChainLaunch.ParseAddress(text, LeaderChainLaunch.DefaultDirectoryPort);
        if (endPoint is null)
        {
            result.AddError($"--directory takes HOST:PORT with a numeric address, not \"{text}\"");
        }

        return endPoint;
    }

    /// <summary>
    /// Works as ParseDirectory does, but a missing port becomes the default host port.
    /// </summary>
    private static IPEndPoint? ParseJoinAddress(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        var endPoint = LeaderChainLaunch.ParseAddress(text, LeaderChainLaunch.DefaultHostPort);
        if (endPoint is null)
        {
            result.AddError($"give one ADDRESS[:PORT] with a numeric address and a port from 1 to 65535, such as 127.0.0.1:{LeaderChainLaunch.DefaultHostPort}, not \"{text}\"");
        }

        return endPoint;
    }

    /// <summary>
    /// The invariant culture makes the dot the decimal sign on all systems: 1.5 and 1e3 are taken,
    /// while 1,5 is refused. The test for above 0 also turns away zero, negative numbers and NaN.
    /// </summary>
    private static double? ParseSeconds(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
        {
            return s;
        }

        result.AddError($"--seconds takes a number of seconds above 0, not \"{text}\"");
        return null;
    }

    /// <summary>Writes log lines to a terminal.</summary>
    private sealed class WriterLog(TextWriter writer) : IDebugLog
    {
        public void Log(string line) => writer.WriteLine(line);
    }
}
