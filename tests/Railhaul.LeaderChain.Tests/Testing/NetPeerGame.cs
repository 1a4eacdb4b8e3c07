using System.Diagnostics;
using System.Net;
using System.Numerics;
using Railhaul.LeaderChain.Scenes;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Networking;
using Railhaul.Platform.Services;
using Railhaul.Testing;

namespace Railhaul.LeaderChain.Tests.Testing;

/// <summary>
/// One peer of an in-process leader-chain session: a whole game on the networked scene, with its own log and input.
/// Several run side by side; their packets travel over 127.0.0.1 in real time, so waits are bounded by the wall clock.
/// </summary>
public sealed class NetPeerGame : GameDriver
{
    private IReadOnlyList<NetPeerGame> _alongside = [];

    public NetPeerGame(IPEndPoint directory, NetworkConditions? conditions = null, int seed = 0)
        : this(new MemoryLog(), new HostApplication(), directory)
    {
        if (conditions is not null)
        {
            Layer.Conditions = conditions;
        }

        Frames(2);
        Lobby.Random = new Random(seed);
        Manager.StartDirectoryWhenMissing = false;
    }

    private NetPeerGame(MemoryLog log, HostApplication app, IPEndPoint directory)
        : base(ChainGame.Create(new LeaderChainScenes { Launch = new LeaderChainLaunch { Directory = directory } }, LeaderChainNetScene.Name, log, app))
    {
        Log = log;
        App = app;
        Layer = NetLayer.For(Game);
    }

    public MemoryLog Log { get; }

    public HostApplication App { get; }

    public NetLayer Layer { get; }

    public NetworkManager Manager => Game.FindComponent<NetworkManager>()!;

    public NetworkController Lobby => Game.FindComponent<NetworkController>()!;

    public NetworkGameManager Match => Game.FindComponent<NetworkGameManager>()!;

    public NetworkUtilities Banner => Game.FindComponent<NetworkUtilities>()!;

    public TandorCameraNetwork Camera => Game.FindComponent<TandorCameraNetwork>()!;

    public UserClass Me => Lobby.GetUser(Layer.Me)!;

    /// <summary>The leader object bound to this peer's player, if any.</summary>
    public TandorLeaderNetwork? OwnLeader => Match.UserModels.Find(l => l.Initialized);

    public void Frame(float delta = FrameTime) => Frames(1, delta);

    /// <summary>Clicks the immediate-mode button labelled <paramref name="text"/> while the other peers run alongside, frame for frame.</summary>
    public void ClickGui(string text, IEnumerable<NetPeerGame> alongside)
    {
        _alongside = alongside.Where(p => p != this).ToList();
        try
        {
            ClickGui(text);
        }
        finally
        {
            _alongside = [];
        }
    }

    protected override void RunFrame(float delta)
    {
        base.RunFrame(delta);
        foreach (var other in _alongside)
        {
            other.Frame();
        }
    }

    public void Close() => Game.Shutdown();
}

/// <summary>A directory and the peers of one test, pumped together.</summary>
public sealed class Session : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public Session()
    {
        Directory = new HostDirectoryService(new MemoryLog(), () => _clock.Elapsed.TotalSeconds);
        Assert.True(Directory.Start(0));
        DirectoryEndPoint = new IPEndPoint(IPAddress.Loopback, Directory.Port);
    }

    public HostDirectoryService Directory { get; }

    /// <summary>The lossy line the suite also runs on: 5 % of packets lost and 100 ms of delay each way; none when clean.</summary>
    public static NetworkConditions? Line(bool lossy) => lossy ? new NetworkConditions(0.05, 100, Seed: 9) : null;

    public IPEndPoint DirectoryEndPoint { get; }

    public List<NetPeerGame> Peers { get; } = new();

    public NetPeerGame this[int i] => Peers[i];

    public NetPeerGame Add(NetworkConditions? conditions = null)
    {
        var peer = new NetPeerGame(DirectoryEndPoint, conditions, Peers.Count + 1);
        Peers.Add(peer);
        return peer;
    }

    /// <summary>Hosts on a free port through the lobby's own path.</summary>
    public NetPeerGame Host(NetworkConditions? conditions = null)
    {
        var host = Add(conditions);
        host.Manager.HostPort = 0;
        host.Manager.StartHost("Zembla", 3, "Map", "Mode");
        Assert.True(Pump(() => host.Manager.isConnected && host.Lobby.PlayerList.Count == 1));
        return host;
    }

    public NetPeerGame Join(NetworkConditions? conditions = null)
    {
        var client = Add(conditions);
        client.Manager.Connect(new IPEndPoint(IPAddress.Loopback, Peers[0].Layer.LocalPort));
        var count = Peers.Count;
        Assert.True(Pump(() => Peers.All(p => !p.Manager.isConnected || p.Lobby.PlayerList.Count == count) && client.Lobby.PlayerList.Count == count, 15), "the newcomer was not registered everywhere");
        return client;
    }

    /// <summary>Every client readies, the host (the first peer) starts, and every peer's leader is bound.</summary>
    public void StartMatch()
    {
        var host = Peers[0];
        foreach (var client in Peers.Skip(1))
        {
            client.Lobby.ToggleReady();
        }

        Assert.True(Pump(() => host.Lobby.AllUsersReady()), "the clients' ready marks did not reach the host");
        host.Lobby.StartGame();
        Assert.True(Pump(() => Peers.All(p => p.OwnLeader is not null && p.Match.GameFields.GameStarted)), "the match did not start everywhere");
    }

    /// <summary>A host and one ready client in a running match, both with leaders.</summary>
    public (NetPeerGame Host, NetPeerGame Client) Match()
    {
        var host = Host();
        var client = Join();
        client.Lobby.ToggleReady();
        Assert.True(Pump(() => host.Lobby.AllUsersReady()));
        host.Lobby.PressStart();
        Assert.True(Pump(() => client.OwnLeader is not null && host.OwnLeader is not null));
        return (host, client);
    }

    /// <summary>
    /// Runs every peer's frames until the condition holds; false after <paramref name="seconds"/> of wall time. Paced,
    /// the frames keep to the real clock, as they must wherever the host's view of a moving leader counts.
    /// </summary>
    public bool Pump(Func<bool> until, double seconds = 10, bool paced = false)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Frame();
            if (until())
            {
                return true;
            }

            var ahead = paced ? (++frames * NetPeerGame.FrameTime) - watch.Elapsed.TotalSeconds : 0.001;
            if (ahead > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }

        return false;
    }

    /// <summary>Runs at least <paramref name="seconds"/> of game time on every peer, at the real pace.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / NetPeerGame.FrameTime);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            Frame();
            var ahead = ((i + 1) * NetPeerGame.FrameTime) - watch.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
    }

    public void Frame()
    {
        Directory.Poll();
        foreach (var p in Peers)
        {
            p.Frame();
        }
    }

    /// <summary>Puts a peer's own leader on top of a follower, as if it had driven there.</summary>
    public static void Touch(NetPeerGame peer, int followerId)
    {
        var leader = peer.OwnLeader!;
        leader.Transform.Position = peer.Match.GetFollower(followerId)!.Transform.Position;
    }

    /// <summary>A corner of the field, inside its walls, where no follower starts: a leader parked there touches nothing.</summary>
    public static Vector3 Far => new(27.5f, 0f, 27.5f);

    /// <summary>Parks a peer's leader in a corner of its own, so no chain trails past another player's leader.</summary>
    public void Park(NetPeerGame peer)
    {
        var i = Peers.IndexOf(peer);
        peer.OwnLeader!.Transform.Position = new Vector3(i % 2 == 0 ? Far.X : -Far.X, 0f, i < 2 ? Far.Z : -Far.Z);
    }

    public void Dispose()
    {
        foreach (var p in Peers)
        {
            p.Close();
        }

        Directory.Dispose();
    }
}
