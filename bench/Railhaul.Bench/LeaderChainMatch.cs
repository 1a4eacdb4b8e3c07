using System.Diagnostics;
using System.Net;
using Railhaul.LeaderChain;
using Railhaul.LeaderChain.Scenes;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Bench;

/// <summary>
/// A running leader-chain match of four players in one process over 127.0.0.1: every player holds a full chain and
/// drives in a wide circle, so every follower moves all the time. The leader-chain scenarios measure on it.
/// </summary>
internal sealed class LeaderChainMatch : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly Stopwatch _clock = Stopwatch.StartNew();

    private LeaderChainMatch()
    {
        Directory = new HostDirectoryService(new MemoryLog(), () => _clock.Elapsed.TotalSeconds);
        Directory.Start(0);
    }

    public HostDirectoryService Directory { get; }

    /// <summary>The host first, then the three clients.</summary>
    public List<Game> Peers { get; } = new();

    public Game Host => Peers[0];

    /// <summary>Followers in each player's chain (<c>--followers</c>, 50 unless given).</summary>
    public int Chain { get; private init; }

    /// <summary>Seconds to measure for (<c>--seconds</c>, 10 unless given).</summary>
    public int Seconds { get; private init; }

    /// <summary>The network library's threads that started with the host's socket: its share of the host's cost.</summary>
    public IReadOnlyCollection<int> HostNetworkThreads { get; private set; } = [];

    /// <summary>Per client, bytes a second received and sent while all four sat ready in the lobby, before the match.</summary>
    public (double Down, double Up)[] IdleLobby { get; private set; } = [];

    /// <summary>Sets up the match the scenario's options ask for; null, with the reason printed, when it does not come up.</summary>
    public static LeaderChainMatch? Start(string scenario, string[] args)
    {
        var chain = BenchOptions.Int(args, "--followers", 50);
        var match = new LeaderChainMatch { Chain = chain, Seconds = BenchOptions.Int(args, "--seconds", 10) };
        var failure = match.Open();
        if (failure is null)
        {
            return match;
        }

        Console.WriteLine($"{scenario}: {failure}");
        match.Dispose();
        return null;
    }

    public static NetworkManager Manager(Game g) => g.FindComponent<NetworkManager>()!;

    public static NetworkController Lobby(Game g) => g.FindComponent<NetworkController>()!;

    public static NetworkGameManager Match(Game g) => g.FindComponent<NetworkGameManager>()!;

    /// <summary>Runs every peer's frames until the condition holds; false after <paramref name="seconds"/>.</summary>
    public bool Pump(Func<bool> until, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Directory.Poll();
            foreach (var p in Peers)
            {
                p.RunFrame(Frame);
            }

            if (until())
            {
                return true;
            }

            Thread.Sleep(5);
        }

        return false;
    }

    public void Dispose()
    {
        foreach (var p in Peers)
        {
            p.Shutdown();
        }

        Directory.Dispose();
    }

    private string? Open()
    {
        var at = new IPEndPoint(IPAddress.Loopback, Directory.Port);
        var host = Peer(at);
        Manager(host).HostPort = 0;
        var before = ThreadCpu.Threads();
        Manager(host).StartHost("Bench", 3, "Map", "Mode");
        HostNetworkThreads = ThreadCpu.Threads().Where(t => !before.Contains(t) && ThreadCpu.Name(t) is "LogicThread" or ['R', 'e', 'c', 'e', 'i', 'v', 'e', ..]).ToArray();
        if (!Pump(() => Lobby(host).PlayerList.Count == 1))
        {
            return "the host did not start";
        }

        for (var i = 0; i < 3; i++)
        {
            var client = Peer(at);
            Manager(client).Connect(new IPEndPoint(IPAddress.Loopback, NetLayer.For(host).LocalPort));
            var count = Peers.Count;
            if (!Pump(() => Lobby(client).PlayerList.Count == count && Lobby(host).PlayerList.Count == count))
            {
                return "a client did not get in";
            }

            Lobby(client).ToggleReady();
        }

        Pump(() => Lobby(host).AllUsersReady());
        IdleLobby = MeasureIdle(3.0);
        Lobby(host).StartGame();
        if (!Pump(() => Peers.All(p => Match(p).UserModels.Any(l => l.Initialized))))
        {
            return "the match did not start";
        }

        var players = Lobby(host).PlayerList.Select(p => p.NetPlr).ToArray();
        var match = Match(host);
        for (var i = 0; i < match.FollowerModels.Count; i++)
        {
            match.RequestingNewBond(i, players[i % players.Length]);
        }

        foreach (var p in Peers)
        {
            var own = Match(p).UserModels.First(l => l.Initialized);
            own.Autopilot = true;
            own.AutoV = 1f;
            own.AutoH = 0.15f;
        }

        Pump(() => false, 2.0);
        return null;
    }

    // Every peer runs its frames at 60 a second, as the players' windows would.
    private (double Down, double Up)[] MeasureIdle(double seconds)
    {
        Pump(() => false, 1.0);
        var layers = Peers.Select(NetLayer.For).ToArray();
        var down = layers.Select(l => l.BytesReceived).ToArray();
        var up = layers.Select(l => l.BytesSent).ToArray();
        var watch = Stopwatch.StartNew();
        for (var frame = 1; watch.Elapsed.TotalSeconds < seconds; frame++)
        {
            Directory.Poll();
            foreach (var p in Peers)
            {
                p.RunFrame(Frame);
            }

            var ahead = (frame * Frame) - watch.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }

        var elapsed = watch.Elapsed.TotalSeconds;
        return Enumerable.Range(1, layers.Length - 1)
            .Select(i => ((layers[i].BytesReceived - down[i]) / elapsed, (layers[i].BytesSent - up[i]) / elapsed))
            .ToArray();
    }

    private Game Peer(IPEndPoint directory)
    {
        var launch = new LeaderChainLaunch { Directory = directory, Followers = Chain * 4 };
        var game = GameApp.Create(new GameServices { Log = new MemoryLog(), Store = new SaveStore() }, new GameSettings { LeaderChainLaunch = launch }, LeaderChainNetScene.Name);
        game.RunFrame(Frame);
        game.RunFrame(Frame);
        Manager(game).StartDirectoryWhenMissing = false;
        Peers.Add(game);
        return game;
    }
}
